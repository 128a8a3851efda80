/*
 * Assembles each weapon as a tree of objects in code and returns its root, on which the caller
 * finds the weapon component again. Base makes the parts shared by all kinds, Gun and Melee add to
 * it, Scoped extends Gun, Javelin and Binoculars extend Scoped, and Wrench and Sword extend Melee;
 * Thrown and Toggled use Base directly. The methods link parts into fields of the weapon and its
 * configuration. WeaponContent.Build calls one of them and only then applies the catalogue's
 * tuning, which leaves the muzzle, flash and casing set here alone.
 */
namespace Game.Content;

/// <summary>
/// Builds weapon templates by kind: the weapon component on the root with its sound and, for the
/// player, its animator; a first-person model with arms, a third-person model, the muzzle with
/// its flash, the casing and the distant echo; and the parts a kind needs (scope, sight, blade
/// figure, overlay canvas).
/// </summary>
public static class WeaponTemplates
{
    public const string FIRST_PERSON_NAME = "First Person";
    public const string THIRD_PERSON_NAME = "Third Person";
    /// <summary>
    /// Sits under the first-person object, not under the root, so a search among the root's direct
    /// children does not find it.
    /// </summary>
    public const string ARMS_NAME = "Arms";
    public const string MUZZLE_NAME = "Muzzle";
    public const string SCOPE_NAME = "Scope";

    /// <summary>Where a bot holds a weapon's third-person model.</summary>
    private static readonly Vector3 BotHoldOffset = new(0f, 0.05f, 0.1f);

    /// <summary>
    /// Also the first step for scoped weapons, launchers and binoculars. A caller that wants no
    /// casing either passes withCasing: false or clears the link afterwards, as Javelin does.
    /// </summary>
    public static SceneObject Gun<T>(string name, AnimatorController controller, float length, bool withCasing = true) where T : Weapon, new()
    {
        var (root, weapon) = Base<T>(name, controller, length);
        // Base has always assigned the muzzle by now, which is what the null-forgiving mark relies
        // on.
        var muzzle = weapon.configuration.muzzle!;
        // A child of the muzzle, so the flash stays at the barrel's end when the muzzle is moved.
        weapon.configuration.muzzleFlash = Effect(Child(muzzle.Owner, "Muzzle Flash"), new Color(1f, 0.8f, 0.4f), 6);
        if (withCasing) weapon.configuration.casing = Effect(Child(root, "Casing"), new Color(0.8f, 0.6f, 0.2f), 1);
        // Needs its own object and source because the root's AudioSource already holds the shot
        // clip. The echo runs 1.2 against the shot's 0.4.
        var echo = Child(root, "Reverb").AddComponent<AudioSource>();
        echo.Clip = new AudioClip(name + " Echo", 1.2f);
        // A blend of 1 makes the sound fully positional, so it fades with distance from the
        // weapon.
        echo.SpatialBlend = 1f;
        echo.MaxDistance = 500f;
        weapon.reverbAudio = echo;
        return root;
    }

    /// <summary>A gun with a scope overlay shown while aiming.</summary>
    public static SceneObject Scoped<T>(string name, AnimatorController controller, float length) where T : ScopedWeapon, new()
    {
        var root = Gun<T>(name, controller, length);
        // Gun returns only the root, so the component is looked up again; it is there because Base
        // added exactly a T.
        var weapon = root.GetComponent<T>()!;
        var scope = Child(root, SCOPE_NAME);
        scope.AddComponent<MeshRenderer>().SharedMaterial = new Material("UI/Overlay", "Scope Overlay");
        weapon.scope = scope;
        return root;
    }

    /// <summary>The launcher with its line of sight, cross-hair and lock pictures.</summary>
    public static SceneObject Javelin(string name, AnimatorController controller)
    {
        var root = Scoped<Javelin>(name, controller, 1.2f);
        var javelin = root.GetComponent<Javelin>()!;
        // Scoped has no switch for the casing, so Gun has made one. Clearing the link leaves the
        // "Casing" child in the tree but unused by the configuration.
        javelin.configuration.casing = null;
        javelin.pointSampler = Child(root, "Point Sampler").Transform;
        javelin.crosshair = Child(root, "Crosshair").AddComponent<MeshRenderer>();
        var sight = Child(root, "Sight");
        sight.AddComponent<Canvas>();
        javelin.lockImage = Child(sight, "Lock").AddComponent<Image>();
        javelin.targetImage = Child(sight, "Target").AddComponent<Image>();
        javelin.lockingTexture = Picture("Locking");
        javelin.lockedTexture = Picture("Locked");
        // Both pictures start disabled, so the sight shows neither until the weapon's own logic
        // enables them.
        javelin.lockImage.Enabled = false;
        javelin.targetImage.Enabled = false;
        return root;
    }

    public static SceneObject Binoculars(string name, AnimatorController controller)
    {
        var root = Scoped<Binoculars>(name, controller, 0.2f);
        var binoculars = root.GetComponent<Binoculars>()!;
        // Built on Gun for the scope and aiming, then unlinked from the casing and flash, which
        // make no sense for an item that does not shoot.
        binoculars.configuration.casing = null;
        binoculars.configuration.muzzleFlash = null;
        // Hangs under the scope overlay, so the readout belongs to the aiming view. This needs
        // Scoped to have assigned scope.
        var readout = Child(binoculars.scope!, "Range");
        binoculars.rangeCanvas = readout.AddComponent<Canvas>();
        binoculars.rangeText = Child(readout, "Range Text").AddComponent<Text>();
        // The marker is a root of its own, not a child of the binoculars, so it does not move
        // along with them.
        var marker = Templates.Build(() =>
        {
            var m = new SceneObject("Ordered Point");
            Effect(m, new Color(1f, 0.2f, 0.2f), 20);
            // Outlasts the particles by far: the effect runs 0.1 and its particles live 0.3.
            m.AddComponent<Lifetime>().lifetime = 5f;
            return m;
        });
        binoculars.effectPrefab = marker;
        return root;
    }

    /// <summary>
    /// Adds no flash, casing or echo; those configuration fields keep their defaults.
    /// </summary>
    public static SceneObject Melee<T>(string name, AnimatorController controller, float length) where T : MeleeWeapon, new()
    {
        var (root, weapon) = Base<T>(name, controller, length);
        weapon.hitSound = new AudioClip(name + " Hit", 0.3f);
        return root;
    }

    public static SceneObject Wrench<T>(string name, AnimatorController controller) where T : Wrench, new()
    {
        var root = Melee<T>(name, controller, 0.4f);
        var wrench = root.GetComponent<T>()!;
        wrench.repairSound = new AudioClip(name + " Repair", 0.5f);
        // One method serves both tools: the test looks at the component actually built, so a plain
        // Wrench skips the gold material and the cash effect.
        if (wrench is SuperWrench super)
        {
            super.goldMaterial = new Material("Standard", "Gold") { Color = new Color(1f, 0.84f, 0f) };
            super.cashParticles = Effect(Child(root, "Cash"), new Color(0.2f, 0.8f, 0.2f), 25);
        }
        return root;
    }

    public static SceneObject Sword(string name, AnimatorController controller)
    {
        var root = Melee<OrlekSword>(name, controller, 1.1f);
        var sword = root.GetComponent<OrlekSword>()!;
        var figure = Child(root, "Skewered Soldier");
        sword.skeweredSoldierMeshRenderer = figure.AddComponent<SkinnedMeshRenderer>();
        // Hides the whole figure from the start, whereas the glow below stays an active object
        // with only its Light disabled.
        figure.SetActive(false);
        sword.skeweredSoldier = figure;
        sword.skewerSound = new AudioClip("Skewer", 0.4f);
        sword.tossSound = new AudioClip("Toss", 0.4f);
        sword.ramSound = new AudioClip("Ram", 0.4f);
        var glow = Child(root, "Glow").AddComponent<Light>();
        glow.Type = LightType.Point;
        glow.Color = new Color(1f, 0.3f, 0.1f);
        glow.Enabled = false;
        sword.light = glow;
        return root;
    }

    /// <summary>A thrown item (grenade, pack) or a bomb on a stick; the item is held at the muzzle, that far ahead.</summary>
    public static SceneObject Thrown<T>(string name, AnimatorController controller, float length = 0.2f) where T : Weapon, new()
    {
        // The length becomes the muzzle distance: 0.2 for grenades and packs, 2.4 for the bomb.
        var (root, _) = Base<T>(name, controller, length);
        return root;
    }

    /// <summary>An item switched on and off; it has no animation of its own.</summary>
    public static SceneObject Toggled<T>(string name) where T : ToggleableItem, new()
    {
        // A null controller makes Base leave out the Animator altogether.
        var (root, _) = Base<T>(name, controller: null, 0.1f);
        // Body armour is built as a plain ToggleableItem and skips this block; only the goggles
        // need the overlay and the switching sounds.
        if (root.GetComponent<T>() is NightVision goggles)
        {
            var overlayRoot = Child(root, "Overlay");
            var canvas = Child(overlayRoot, "Canvas");
            canvas.AddComponent<Canvas>();
            goggles.blackOverlay = Child(canvas, "Black Overlay").AddComponent<Image>();
            goggles.blackOverlay.Enabled = false;
            goggles.enableClip = new AudioClip("Night Vision On", 0.3f);
            goggles.disableClip = new AudioClip("Night Vision Off", 0.3f);
        }
        return root;
    }

    /// <summary>
    /// Every kind starts here. It guarantees the muzzle, the third-person model and the picture
    /// that the other methods and WeaponContent.Build rely on.
    /// </summary>
    private static (SceneObject Root, T Weapon) Base<T>(string name, AnimatorController? controller, float length) where T : Weapon, new()
    {
        var root = new SceneObject(name);
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = new AudioClip(name + " Shot", 0.4f);
        // Without this the shot would sound as soon as the weapon came into the scene.
        sound.PlayOnAwake = false;
        var weapon = root.AddComponent<T>();
        if (controller != null) root.AddComponent<Animator>().Controller = controller;

        var firstPerson = Child(root, FIRST_PERSON_NAME);
        firstPerson.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", name);
        var arms = Child(firstPerson, ARMS_NAME).AddComponent<SkinnedMeshRenderer>();
        arms.SharedMaterial = new Material("Standard", "Arms");

        var thirdPerson = Child(root, THIRD_PERSON_NAME);
        thirdPerson.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", name);
        weapon.thirdPersonTransform = thirdPerson.Transform;
        // Default hold for all kinds; WeaponContent.Build replaces it for bombs after this
        // returns.
        weapon.thirdPersonOffset = BotHoldOffset;
        weapon.thirdPersonScale = 1f;

        var muzzle = Child(root, MUZZLE_NAME);
        // Straight ahead along the local z axis, so length is how far in front of the root shots
        // start.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, length);
        weapon.configuration.muzzle = muzzle.Transform;
        weapon.uiSprite = Picture(name);
        return (root, weapon);
    }

    /// <summary>A small picture standing for a weapon's artwork.</summary>
    public static Sprite Picture(string name)
    {
        // Each call makes a new texture, so a weapon's uiSprite and its catalogue entry's image
        // look alike but are separate objects.
        var texture = new Texture2D(8, 8, name);
        texture.Fill(Color.White);
        texture.Apply();
        return new Sprite(name, texture);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Passing false keeps the child's local values instead of its world position, so a new
        // child starts at its parent's origin.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Gives one puff per play: the steady rate is 0 and a single burst at time 0 emits all
    /// particles, 6 for a muzzle flash. It neither loops nor starts by itself, so something must
    /// play it.
    /// </summary>
    private static ParticleSystem Effect(SceneObject where, Color color, int burst)
    {
        var effect = where.AddComponent<ParticleSystem>();
        effect.Loop = false;
        effect.PlayOnAwake = false;
        effect.Duration = 0.1f;
        effect.StartLifetime = 0.3f;
        effect.StartColor = color;
        effect.EmissionRate = 0f;
        effect.Bursts = new[] { new ParticleBurst(0f, burst) };
        return effect;
    }
}
