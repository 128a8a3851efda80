namespace Game.Player;

/// <summary>
/// Fits the local player's rig (the "Player Fps Actor gai" template: character mover, the soldier
/// below it and a third-person camera) with what a person needs to play it: the first-person mover,
/// the local player's controller, the turning camera parent with the first-person camera, and the
/// first-person view rig carrying the weapon parent. The capsule is centred on the rig's origin.
/// </summary>
public static class FpsPlayerRig
{
    public const string CAMERA_PARENT_NAME = "FPS Camera Parent";
    public const string CAMERA_NAME = "FPS Camera";
    public const string VIEW_RIG_NAME = "FP Parent";
    public const string WEAPON_PARENT_NAME = "Weapon Parent";

    /// <summary>Eye height above the feet.</summary>
    public const float EYE_HEIGHT = 1.6f;

    /// <summary>Narrow enough for the crouched capsule to be as low as asked (a capsule is never shorter than its width).</summary>
    public const float CAPSULE_RADIUS = 0.25f;

    /// <summary>What auto fire and the crosshair see: level geometry, hitboxes and vehicles.</summary>
    public const int AUTO_SHOT_MASK = (1 << 0) | (1 << Hitbox.LAYER) | (1 << Vehicle.LAYER);

    public const float SIGHT_SIZE = 32f;

    public static readonly Vector3 WeaponParentOffset = new(0.12f, -0.22f, 0.3f);

    /// <summary>Builds the fitted rig; call inside template space.</summary>
    public static SceneObject Build()
    {
        var rig = PlayerTemplate.Build(null);
        Equip(rig);
        return rig;
    }

    /// <summary>Fits a rig built by <see cref="PlayerTemplate.Build"/>; call inside template space.</summary>
    public static void Equip(SceneObject rig)
    {
        float halfHeight = FpsActorController.STAND_HEIGHT / 2f;
        var mover = rig.GetComponent<CharacterMover>() ?? rig.AddComponent<CharacterMover>();
        mover.Height = FpsActorController.STAND_HEIGHT;
        mover.Radius = CAPSULE_RADIUS;
        mover.Center = Vector3.Zero;

        var soldier = rig.GetComponentInChildren<Actor>(true);
        if (soldier != null) soldier.Transform.LocalPosition = new Vector3(0f, -halfHeight, 0f);

        var tpCamera = rig.Transform.Find(Actor.THIRD_PERSON_CAMERA_NAME)?.Owner.GetComponent<Camera>();
        if (tpCamera != null)
        {
            tpCamera.Transform.LocalPosition += new Vector3(0f, -halfHeight, 0f);
            tpCamera.Owner.Tag = Camera.MainCameraTag;
            tpCamera.Owner.AddComponent<NoiseAndGrainEffect>().Enabled = false;
        }

        var cameraParent = Child(rig.Transform, CAMERA_PARENT_NAME, new Vector3(0f, EYE_HEIGHT - halfHeight, 0f));
        var cameraObject = Child(cameraParent, CAMERA_NAME, Vector3.Zero);
        cameraObject.Owner.Tag = Camera.MainCameraTag;
        var fpCamera = cameraObject.Owner.AddComponent<Camera>();
        fpCamera.NearClipPlane = 0.05f;
        fpCamera.Enabled = false;
        cameraObject.Owner.AddComponent<AudioListener>();
        cameraObject.Owner.AddComponent<NoiseAndGrainEffect>().Enabled = false;

        var viewRig = Child(cameraParent, VIEW_RIG_NAME, Vector3.Zero);
        var fpParent = viewRig.Owner.AddComponent<PlayerFpParent>();
        fpParent.fpCamera = fpCamera;
        var weaponParent = Child(viewRig, WEAPON_PARENT_NAME, WeaponParentOffset);

        AddSight(rig);

        rig.AddComponent<AudioSource>();
        // The driver comes first: each frame it hands the mover that frame's input before the mover runs.
        var driver = rig.AddComponent<FpsActorController>();
        driver.fpCamera = fpCamera;
        driver.tpCamera = tpCamera;
        driver.fpParent = fpParent;
        driver.weaponParent = weaponParent;
        driver.autoShotMask = AUTO_SHOT_MASK;
        var mover1p = rig.AddComponent<FirstPersonController>();
        mover1p.cameraParent = cameraParent;
        mover1p.m_Camera = fpCamera;

        if (soldier != null)
        {
            driver.actor = soldier;
            soldier.controller = driver;
        }
    }

    /// <summary>The crosshair canvas the controller colours and labels when it rests on an enemy.</summary>
    private static void AddSight(SceneObject rig)
    {
        var canvas = new SceneObject(FpsActorController.SIGHT_CANVAS_NAME);
        canvas.Transform.SetParent(rig.Transform, false);
        canvas.AddComponent<Canvas>();
        RectLayout.For(canvas).Stretch();

        var sight = new SceneObject(FpsActorController.FRONT_SIGHT_NAME);
        sight.Transform.SetParent(canvas.Transform, false);
        RectLayout.For(sight).Size = new Vector2(SIGHT_SIZE, SIGHT_SIZE);
        var image = sight.AddComponent<Image>();
        image.RaycastTarget = false;

        var label = new SceneObject(FpsActorController.SIGHT_TEXT_NAME);
        label.Transform.SetParent(canvas.Transform, false);
        var layout = RectLayout.For(label);
        layout.Size = new Vector2(400f, 40f);
        layout.AnchoredPosition = new Vector2(0f, -SIGHT_SIZE);
        var text = label.AddComponent<Text>();
        text.RaycastTarget = false;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }
}
