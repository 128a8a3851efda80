namespace Game.Player;

/// <summary>
/// The driver of the soldier the person on the phone plays. It sits on the player's rig next to
/// the first-person mover and the character mover; the soldier it drives hangs below. Each frame
/// it turns the touch controls into movement and look for the mover and into the answers the
/// soldier polls, owns the player's first- and third-person cameras, and reacts to what happens
/// to the soldier (hits, seats, ragdoll, death, spawn).
/// </summary>
public partial class FpsActorController : ActorController
{
    public const float DEATH_TO_LOADOUT_TIME = 2f;

    /// <summary>The seat layer (11) only.</summary>
    public const int USE_LAYER_MASK = 1 << Seat.LAYER;

    public const float MAX_USE_DISTANCE = 3f;
    public const float SEAT_CAMERA_OFFSET_UP = 0.85f;
    public const float SEAT_CAMERA_OFFSET_FORWARD = 0.2f;
    public const float EXIT_VEHICLE_PAD_UP = 0.8f;
    public const float HELICOPTER_FOV = 75f;
    public const float HELICOPTER_ZOOM_FOV = 50f;
    public const float DEFAULT_ZOOM_FOV = 45f;
    public const float CAMERA_RETURN_SPEED = 400f;
    public const float FINE_AIM_FOV = 30f;
    public const float CROUCH_HEIGHT = 0.5f;
    public const float STAND_HEIGHT = 1.8f;
    public const float UNCROUCH_SPHERECAST_RADIUS = 0.3f;
    public const float UNCROUCH_SPHERECAST_DISTANCE = 2.1f;

    /// <summary>Solid world: layers 0 and 12.</summary>
    public const int UNCROUCH_SPHERECAST_MASK = 4097;

    public const int CAMERA_LAYER_MASK = 4097;

    /// <summary>Declared with the class; the look sensitivity comes from the options.</summary>
    public const float BASE_SENSITIVITY = 4f;

    /// <summary>Declared with the class; the hip field of view comes from the view rig.</summary>
    public const float DEFAULT_FOV = 60f;

    /// <summary>The cheat panel's fast movement multiplies the player's speed by this.</summary>
    public const float FAST_MOVEMENT_SCALE = 5f;

    public const float SELF_DAMAGE = 200f;
    public const float DEAFEN_TIME = 5f;
    public const float THIRD_PERSON_DISTANCE = 3f;
    public const float THIRD_PERSON_PIVOT_UP = 0.5f;
    public const float THIRD_PERSON_RADIUS = 0.3f;
    public const float THIRD_PERSON_WALL_PAD = 0.15f;

    public const string CAPTURE_POINT_PARENT_NAME = "Capture Point";

    public static FpsActorController? instance;

    /// <summary>Team of the local player; -1 until a controller starts. The online join reply overwrites it.</summary>
    public static int playerTeam = -1;

    [NonSerialized] public SkinnedMeshRenderer? playSkinnedMeshRenderer;
    public Camera? fpCamera;
    [NonSerialized] public Transform? fpCameraParent;
    public Camera? tpCamera;
    public PlayerFpParent? fpParent;
    public Transform? weaponParent;
    [NonSerialized] public NoiseAndGrainEffect? fpNoise;
    [NonSerialized] public NoiseAndGrainEffect? tpNoise;
    [NonSerialized] public CharacterMover? characterController;
    [NonSerialized] public FirstPersonController? controller;
    [NonSerialized] public Vector3 fpCameraParentOffset;
    [NonSerialized] public Vector3 actorLocalOrigin;
    [NonSerialized] public bool inputEnabled = true;
    [NonSerialized] public bool crouching;
    [NonSerialized] public bool mouseViewLocked;
    [NonSerialized] public Action sprintCannotFireAction = new(0.2f);
    [NonSerialized] public Vector2 inputTmpForHelicopter;
    [NonSerialized] public bool hassend;
    public int autoShotMask = Physics.DefaultMask;
    [NonSerialized] public bool AutoShot;
    [NonSerialized] public float autoShotTime;
    [NonSerialized] public bool stareSwitch;

    static FpsActorController() => Host.ProcessReset += () =>
    {
        instance = null;
        playerTeam = -1;
    };

    public Camera? FpCamera => fpCamera;

    public Camera? ActiveCamera => actor.Exists() && actor.fallenOver ? tpCamera : fpCamera;

    protected override void OnWake()
    {
        instance = this;
        if (actor != null) actor.HasControl = true;
        controller = GetComponent<FirstPersonController>();
        characterController = GetComponent<CharacterMover>();
        fpCameraParent = fpCamera != null ? fpCamera.Transform.Parent : null;
        if (fpCameraParent != null) fpCameraParentOffset = fpCameraParent.LocalPosition;
        fpNoise = fpCamera != null ? fpCamera.GetComponent<NoiseAndGrainEffect>() : null;
        tpNoise = tpCamera != null ? tpCamera.GetComponent<NoiseAndGrainEffect>() : null;
        ForceEndCrouch();
    }

    protected override void OnStart()
    {
        ReLife();
        if (actor != null) playerTeam = actor.team;
        var scenery = SceneryCamera.instance;
        if (scenery.Exists() && scenery.camera != null) scenery.camera.Enabled = true;
        if (actor != null) actorLocalOrigin = actor.Transform.LocalPosition;
        DisableInput();
        if (BattleServer.isnetwork)
        {
            sync = Owner.AddComponent<SyncablePlayer>();
            sync.HasLocalControl = actor != null && actor.HasControl;
        }
        playSkinnedMeshRenderer = GetComponentInChildren<SkinnedMeshRenderer>(true);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
