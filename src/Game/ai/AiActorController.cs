using Platform.Navigation;

namespace Game.AI;

/// <summary>
/// The brain of a bot soldier. The soldier asks it every frame where to look, how to move and
/// whether to fire; the answers are fields that seven staggered timed routines fill in while the
/// bot lives. One object serves all the bot's lives: routines start at each spawn and stop at death.
/// </summary>
public partial class AiActorController : ActorController
{
    /// <summary>Parameter set for difficulty 0.</summary>
    public AiParameters PARAMETERS_EASY = AiParameters.Easy;

    /// <summary>Parameter set for any other difficulty.</summary>
    public AiParameters PARAMETERS_NORMAL = AiParameters.Normal;

    /// <summary>Where the bot sees from; its right-hand axis offsets the sight rays. Found on the face when not set.</summary>
    public Transform? eyeTransform;

    /// <summary>The object the bot's weapons hang from. Found in the right hand when not set.</summary>
    public SceneObject? weaponParent;

    [NonSerialized] public Quaternion facingDirection = Quaternion.Identity;
    [NonSerialized] public Quaternion targetFacingDirection = Quaternion.Identity;
    [NonSerialized] public Actor? target;
    [NonSerialized] public bool hasPath;
    [NonSerialized] public bool calculatingPath;
    [NonSerialized] public PathResult? path;
    [NonSerialized] public int waypoint;
    [NonSerialized] public bool skipNextScan;
    [NonSerialized] public bool fire;
    [NonSerialized] public float randomTimeOffset;
    [NonSerialized] public float fatigue;
    [NonSerialized] public Vector3 acquireTargetOffset;
    [NonSerialized] public Action acquireTargetAction = new(1f);
    [NonSerialized] public CoverPoint? cover;
    [NonSerialized] public bool inCover;
    [NonSerialized] public Action stayInCoverAction = new(3f);
    [NonSerialized] public float lean;
    [NonSerialized] public Action takingFireAction = new(3f);
    [NonSerialized] public Vector3 takingFireDirection;
    [NonSerialized] public Vehicle? targetVehicle;
    [NonSerialized] public bool forceAntiStuckReverse;
    [NonSerialized] public bool waitForPlayer;
    [NonSerialized] public int recentAntiStuckEvents;
    [NonSerialized] public bool canTurnCarTowardsWaypoint = true;
    [NonSerialized] public List<Vehicle> avoidedVehicles = new();
    [NonSerialized] public bool aquatic;
    [NonSerialized] public bool flying;
    [NonSerialized] public bool hasFlightTarget;
    [NonSerialized] public float helicopterTargetFlightHeight;
    [NonSerialized] public Vector3 flightTargetPosition;
    [NonSerialized] public Action helicopterAttackAction = new(4f);
    [NonSerialized] public Action helicopterAttackCooldownAction = new(8f);
    [NonSerialized] public Action helicopterTakeoffAction = new(2f);
    [NonSerialized] public Action helicopterNewOrderAction = new(10f);
    [NonSerialized] public Action sprintAction = new(1f);
    [NonSerialized] public Action sprintCooldownAction = new(4f);
    [NonSerialized] public Action ragdollAutokillAction = new(60f);
    [NonSerialized] public Action moveTimeoutAction = new(3f);
    [NonSerialized] public float smoothNoisePhase;
    [NonSerialized] public Squad? squad;
    [NonSerialized] public Vector3 lastWaypoint;
    [NonSerialized] public Vector3 lastGotoPoint;
    [NonSerialized] public bool blockerAhead;
    [NonSerialized] public Vector3 blockerPosition;
    [NonSerialized] public TargetCache<CacheInfo> HasEffectiveWeaponAgainstCache = new();
    [NonSerialized] public float cacheTime;
    [NonSerialized] public Vector3 cache;
    [NonSerialized] public TargetCache<CacheInfoType<bool>> cache_false = new();
    [NonSerialized] public TargetCache<CacheInfoType<bool>> cache_true = new();

    public static readonly Vector3 Zero = Vector3.Zero;

    [NonSerialized] private PathRequester? pathRequester;
    [NonSerialized] private RadiusModifier? radiusModifier;
    [NonSerialized] private AlternativePathModifier? alternativePathModifier;

    /// <summary>The driven soldier; the template sets it, a bare object finds its own.</summary>
    private Actor Soldier => actor!;

    /// <summary>The soldier is there and alive.</summary>
    private bool Alive => actor.Exists() && !actor.dead;

    protected override void OnWake()
    {
        if (!actor.Exists()) actor = GetComponent<Actor>();
        if (!actor.Exists()) Log.Error($"AiActorController on {Owner.Name}: no soldier to drive.");

        // A template without the path-finding parts still gets a working bot.
        pathRequester = GetComponent<PathRequester>() ?? Owner.AddComponent<PathRequester>();
        pathRequester.PathCompleted += OnPathComplete;
        randomTimeOffset = Rng.Range(0f, 10f);
        radiusModifier = GetComponent<RadiusModifier>() ?? Owner.AddComponent<RadiusModifier>();
        alternativePathModifier = GetComponent<AlternativePathModifier>() ?? Owner.AddComponent<AlternativePathModifier>();
        radiusModifier.Enabled = false;
        alternativePathModifier.Enabled = false;
        smoothNoisePhase = Rng.Range(0f, 6.2831855f);
        helicopterTargetFlightHeight = Rng.Range(HELICOPTER_TARGET_FLIGHT_HEIGHT_MIN, HELICOPTER_TARGET_FLIGHT_HEIGHT_MAX);

        eyeTransform ??= Transform.FindDeep(FaceParts.EYES_NAME);
        weaponParent ??= Transform.FindDeep(SoldierTemplate.WEAPON_PARENT_NAME)?.Owner;
    }

    protected override void OnDestroyed()
    {
        if (pathRequester.Exists()) pathRequester.PathCompleted -= OnPathComplete;
        LeaveCover();
        squad?.DropMember(this);
        squad = null;
    }

    protected override void OnFrame()
    {
        if (!Alive) return;
        var soldier = Soldier;

        if (!soldier.fallenOver) ragdollAutokillAction.Start();
        else if (ragdollAutokillAction.TrueDone())
        {
            soldier.Damage(100f, 0f, true, soldier.Position(), Vector3.Zero, Vector3.Zero, null, 0);
            if (!Alive) return;
        }

        LeanStep(Clock.DeltaTime);
        AimAtTarget();
        FacingStep(Clock.DeltaTime);
    }

    // Controller operations, in slot order ------------------------------------------------------

    public override bool UseMuzzleDirection() => false;

    public override bool OnGround() => true;

    public override bool Fire() => fire && !FriendInLineOfNextShot();

    public override bool ProjectToGround() => true;

    public override float Lean() => lean;

    public override bool Crouch() => inCover && cover.Exists() && cover.type == CoverPoint.Type.Crouch && (IsReloading() || CoolingDown());

    public override bool Aiming() => false;

    public override bool Reload() => Alive && Soldier.activeWeapon.Exists() && Soldier.activeWeapon.IsEmpty();

    public override SpawnPoint? SelectedSpawnPoint()
    {
        int team = actor.Exists() ? actor.team : 0;
        return Rng.Value < SELECT_NON_FRONTLINE_SPAWN_CHANCE
            ? ActorManager.RandomSpawnPointForTeam(team)
            : ActorManager.RandomFrontlineSpawnPointForTeam(team);
    }

    public override SceneObject? WeaponParent() => weaponParent;

    public override bool IsGroupedUp() => squad != null && squad.groupedUp;

    public override void SwitchedToWeapon(Weapon? weapon)
    {
    }

    public override void DisableInput()
    {
    }

    public override void EnableInput()
    {
    }

    public override void StartRagdoll()
    {
    }

    public override void GettingUp()
    {
    }

    public override void EndRagdoll()
    {
        if (inCover && cover.Exists()) Goto(cover.Transform.Position);
        else if (hasPath) RecalculatePath();
    }

    public override void Die()
    {
        LeaveCover();
        CancelPath();
        squad?.DropMember(this);
        squad = null;
        fire = false;
        StopAllRoutines();
        CancelAllCalls();
    }

    /// <summary>The bot comes to life where the soldier already stands; the position is not used.</summary>
    public override void SpawnAt(Vector3 position)
    {
        target = null;
        targetVehicle = null;
        hasFlightTarget = false;
        takingFireAction.Stop();
        if (radiusModifier.Exists()) radiusModifier.Enabled = false;
        recentAntiStuckEvents = 0;

        // Nothing of the previous life may steer this one: its path, its cover, its trigger.
        LeaveCover();
        CancelPath();
        fire = false;
        lean = 0f;
        blockerAhead = false;

        ragdollAutokillAction.Start();
        moveTimeoutAction.Start();
        StartRoutines();
    }

    public override void StartCrouch()
    {
    }

    public override bool EndCrouch() => true;
}
