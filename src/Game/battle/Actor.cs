namespace Game.Battle;

/// <summary>
/// One soldier: the local player's, a bot or a remote player. It owns team, health, balance,
/// weapons, seat, ragdoll state and animation, and asks its <see cref="ActorController"/> for
/// every decision. The same object serves every life of the soldier.
/// </summary>
public partial class Actor : Hurtable
{
    public enum TargetType
    {
        Infantry = 0,
        InfantryGroup = 1,
        Unarmored = 2,
        Armored = 3,
        Air = 4,
    }

    public const float MOVEMENT_LERP_SPEED = 5f;
    public const float TURN_MOVEMENT_FORWARD_SLERP = 2f;
    public const float CLAMP_FACING_ANGLE = 50f;
    public const float OFFSET_RETURN_SPEED = 2f;
    public const float PROJECT_TO_GROUND_THRESHOLD = 1.5f;
    public const float PROJECT_TO_GROUND_RADIUS = 0.3f;
    public const float RAGDOLL_DRIVE_SPRING = 700f;
    public const float RAGDOLL_DRIVE_DAMPING = 3f;
    public const float RAGDOLL_DEAD_DRIVE_SPRING = 50f;
    public const float RAGDOLL_DEAD_DRIVE_DAMPING = 1f;
    public const float BALANCE_GAIN_PER_SECOND = 10f;
    public const float LQ_CAMERA_DISTANCE = 12000f;
    public const float LQ_UPDATE_RATE = 0.2f;
    public const int AIM_ANIMATION_LAYER = 1;
    public const int CROUCH_ANIMATION_LAYER = 2;
    public const int RAGDOLL_ANIMATION_LAYER = 3;
    public const float SWIM_SPEED = 30f;

    /// <summary>Multiplied into Euler angles it drops the pitch.</summary>
    public static readonly Vector3 removePitchEuler = new(0f, 1f, 1f);

    /// <summary>Multiplied into a vector it drops the vertical part.</summary>
    public static readonly Vector3 removeY = new(1f, 0f, 1f);

    /// <summary>The body armour: a soldier carrying it in slot 3 spawns with 200 health.</summary>
    public const string BODY_ARMOUR_ENTRY = "防弹衣";

    public const float MAX_HEALTH = 100f;
    public const float ARMOURED_HEALTH = 200f;
    public const float MAX_BALANCE = 100f;
    public const float MIN_BALANCE = -100f;

    /// <summary>The first fall-over request of a soldier without control is swallowed; never set again.</summary>
    public bool firstFall = true;

    public Material? team0;
    public Material? team1;

    /// <summary>Display name, handed out by the registry; shown in kill texts.</summary>
    public string id = "";

    /// <summary>Dense index handed out by the registry when the soldier first registers; -1 before. Keys the bots' per-target caches.</summary>
    [NonSerialized] public int rosterSlot = -1;

    public ActorController? controller;
    public ActiveRaggy? ragdoll;
    public bool isRemote;
    public Animator? animator;

    /// <summary>True: the soldier places its own rigid body each frame (bots). False: a parent rig carries it.</summary>
    public bool autoMoveActor;

    public RigidBody? hipRigidbody;
    public RigidBody? headRigidbody;
    public bool HasControl;

    /// <summary>Online shot counter of the local player.</summary>
    public int validMask;

    /// <summary>Game time of death; a double, since a float of absolute time loses whole milliseconds after some hours.</summary>
    public double deathTimestamp;
    public float health = MAX_HEALTH;
    public float balance = MAX_BALANCE;
    [NonSerialized] public bool dead = true;

    /// <summary>The soldier whose hit killed it at its last death; none for a death without a firer.</summary>
    [NonSerialized] public Actor? killer;
    [NonSerialized] public bool fallenOver;
    [NonSerialized] public Collider[] hitboxColliders = Array.Empty<Collider>();
    [NonSerialized] public ActorIk? ik;
    [NonSerialized] public Vector2 movement;
    [NonSerialized] public Vector3 parentOffset;
    [NonSerialized] public SceneObject? originalParent;

    [NonSerialized] public Action fallAction = new(3f);
    [NonSerialized] public Action stopFallAction = new(0.5f);
    [NonSerialized] public Action getupAction = new(1.5f);
    [NonSerialized] public Action highlightAction = new(4f);
    [NonSerialized] public Action hurtAction = new(0.6f);

    [NonSerialized] public bool wasCrouching;
    [NonSerialized] public bool inWater;
    [NonSerialized] public Weapon? activeWeapon;
    [NonSerialized] public Weapon?[] weapons = new Weapon?[5];
    [NonSerialized] public int activeWeaponSlot;
    [NonSerialized] public int[] spareAmmo = new int[5];
    [NonSerialized] public bool wasFiring;
    [NonSerialized] public bool aiming;
    [NonSerialized] public Action aimingAction = new(0.2f);
    [NonSerialized] public bool hasAmmoBox;
    [NonSerialized] public int ammoBoxSlot;
    [NonSerialized] public bool hasMedipack;
    [NonSerialized] public int medipackSlot;
    [NonSerialized] public bool aiControlled;
    [NonSerialized] public bool needsResupply;
    [NonSerialized] public Seat? seat;
    [NonSerialized] public Action cannotEnterVehicleAction = new(1f);
    [NonSerialized] public SkinnedMeshRenderer? skinnedRenderer;
    [NonSerialized] public SkinnedMeshRenderer? skinnedRendererRagdoll;
    [NonSerialized] public bool lqUpdate;
    [NonSerialized] public float lastUpdate;
    [NonSerialized] public float nextLqUpdateTime;
    public float lqUpdatePhase;
    [NonSerialized] public RigidBody? rigidbody;
    [NonSerialized] public int autoSwitchSeatIndex;
    [NonSerialized] public Action cannotSwitchSeat = new(0.3f);

    /// <summary>The person on this machine plays this soldier.</summary>
    public bool IsLocalPlayer => !aiControlled && !isRemote;

    public int ActiveWeaponSlot => activeWeaponSlot;

    protected override void OnWake()
    {
        if (animator != null) animator.Enabled = false;
        var animated = ragdoll != null ? ragdoll.animatedObject : null;
        var physical = ragdoll != null ? ragdoll.ragdollObject : null;
        skinnedRendererRagdoll = physical?.GetComponentInChildren<SkinnedMeshRenderer>(true);
        skinnedRenderer = animated?.GetComponentInChildren<SkinnedMeshRenderer>(true);

        ik = animated?.GetComponent<ActorIk>();
        aiControlled = controller is not FpsActorController;

        parentOffset = Transform.LocalPosition;
        originalParent = Transform.Parent?.Owner;
        dead = true;

        rigidbody = GetComponent<RigidBody>();
        hitboxColliders = animated?.GetComponentsInChildren<Collider>(true) ?? Array.Empty<Collider>();
    }

    /// <summary>Registers once, when the soldier first runs: after the code that created it (the match start) has set up the registry.</summary>
    protected override void OnStart()
    {
        ActorManager.Register(this);
        lastUpdate = Clock.Time;
        if (!aiControlled) health = MAX_HEALTH;
    }

    /// <summary>Whether the ragdoll has taken over (falling, lying, dead); blending back does not count.</summary>
    public bool IsRagdolled => ragdoll != null && ragdoll.state == ActiveRaggy.State.Ragdoll;

    public virtual Vector3 Position() => IsRagdolled ? ragdoll!.Position() : Transform.Position;

    /// <summary>The spine's world position: of the physical skeleton while ragdolled, else of the animated one.</summary>
    public virtual Vector3 CenterPosition()
    {
        Transform? spine = null;
        if (IsRagdolled) spine = ragdoll!.HumanBoneTransform(HumanBone.Spine);
        else if (animator != null) spine = animator.GetBoneTransform(HumanBone.Spine);
        return spine != null ? spine.Position : Transform.Position;
    }

    public virtual Vector3 Velocity()
    {
        if (seat != null && seat.vehicle.Exists()) return seat.vehicle.Velocity();
        if (IsRagdolled) return ragdoll!.Velocity();
        return controller != null ? controller.Velocity() : Vector3.Zero;
    }

    public bool StandingStill() => Velocity().LengthSquared() < 0.1f;

    public virtual TargetType GetTargetType()
    {
        if (seat != null && seat.vehicle.Exists()) return seat.vehicle.targetType;
        return controller != null && controller.IsGroupedUp() ? TargetType.InfantryGroup : TargetType.Infantry;
    }

    public bool IsAiming() => aiming;

    public bool IsHighlighted() => !highlightAction.TrueDone();

    public void Highlight() => highlightAction.Start();

    public void SetTeam(int team)
    {
        this.team = team;
        var material = team == 0 ? team0 : team1;
        if (material == null) return;
        if (skinnedRenderer != null) skinnedRenderer.SharedMaterial = material;
        if (skinnedRendererRagdoll != null) skinnedRendererRagdoll.SharedMaterial = material;
    }

    public virtual void ApplyRecoil(Vector3 impulse) => controller?.ApplyRecoil(impulse);

    public void EmoteHail() => Emote("hail");

    public void EmoteRegroup() => Emote("regroup");

    public void EmoteMove() => Emote("move");

    public void EmoteHalt() => Emote("halt");

    private void Emote(string trigger)
    {
        if (dead || IsRagdolled || animator == null || !animator.Enabled) return;
        animator.SetTrigger(trigger);
    }

    private void SetLayerWeight(int layer, float weight) => animator?.SetLayerWeight(layer, weight);

    private void SetBool(string name, bool value) => animator?.SetBool(name, value);

    private void SetFloat(string name, float value) => animator?.SetFloat(name, value);
}
