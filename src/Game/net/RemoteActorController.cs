namespace Game.Net;

/// <summary>
/// Drives the soldier of a player on another phone from the state the battle server relays:
/// every answer comes from the <see cref="SyncablePlayer"/> snapshot, notifications that only
/// matter to a person or a bot are ignored, and every remote soldier carries the same loadout.
/// </summary>
public sealed class RemoteActorController : ActorController
{
    /// <summary>Seconds a fallen soldier may lie before it is finished off.</summary>
    public const float RAGDOLL_AUTOKILL_TIME = 60f;

    /// <summary>The finishing hit of a soldier left lying.</summary>
    public const float AUTOKILL_DAMAGE = 100f;

    /// <summary>Share of spawns at any spawn point of the team rather than the front line.</summary>
    public const float ANY_SPAWN_POINT_CHANCE = 0.3f;

    public const string PRIMARY = "M1";
    public const string SECONDARY = "S-IND7";
    public const string GEAR1 = "WRENCH";
    public const string GEAR2 = "SPEARHEAD";
    public const string GEAR3 = "FRAG";

    public static readonly Vector3 ZERO = Vector3.Zero;

    /// <summary>The soldier's eye point.</summary>
    public Transform? eyeTransform;

    /// <summary>Where weapons are attached.</summary>
    public SceneObject? weaponParent;

    [NonSerialized] public Actor? target;

    [NonSerialized] public Action ragdollAutokillAction = new(RAGDOLL_AUTOKILL_TIME);

    /// <summary>Set on the controller's first frame.</summary>
    [NonSerialized] public bool start;

    /// <summary>
    /// The finishing hit has been dealt in this spell of lying. Online it changes no health (the
    /// server decides the death), so it is dealt once rather than every frame.
    /// </summary>
    [NonSerialized] public bool autokillDealt;

    private SyncablePlayer.Snapshot? Received => sync.Exists() ? sync.snapshot : null;

    protected override void OnWake()
    {
        if (actor == null) actor = GetComponent<Actor>();
        if (actor != null) actor.isRemote = true;
    }

    protected override void OnFrame()
    {
        start = true;
        if (!actor.Exists() || actor.dead) return;
        if (!actor.fallenOver)
        {
            RestartAutokill();
            return;
        }
        if (!autokillDealt && ragdollAutokillAction.TrueDone())
        {
            autokillDealt = true;
            actor.Damage(AUTOKILL_DAMAGE, 0f, true, actor.Position(), Vector3.Zero, Vector3.Zero, null, 0);
        }
    }

    private void RestartAutokill()
    {
        ragdollAutokillAction.Start();
        autokillDealt = false;
    }

    public override Vector3 FacingDirection() => Received?.facing ?? Vector3.Zero;

    public override bool UseMuzzleDirection() => false;

    public override Vector3 Velocity()
    {
        if (!start || (actor.Exists() && actor.IsSeated()) || !sync.Exists()) return ZERO;
        return sync.speed;
    }

    public override bool OnGround() => true;

    public override bool Fire() => Received?.isFire ?? false;

    public override bool ProjectToGround() => true;

    public override Vector3 SwimInput() => new(-1f, 0f, 0f);

    public override Vector2 BoatInput() => new(-1f, 0f);

    public override Vector2 CarInput() => Received?.joyStick ?? Vector2.Zero;

    /// <summary>The stick; a remote player never has the look input of the last two components.</summary>
    public override Vector4 HelicopterInput()
    {
        var stick = Received?.joyStick ?? Vector2.Zero;
        return new Vector4(stick.X, stick.Y, 0f, 0f);
    }

    public override float Lean() => 0f;

    public override bool Crouch() => Received?.isSquat ?? false;

    /// <summary>A remote soldier aims while it fires.</summary>
    public override bool Aiming() => Received?.isFire ?? false;

    public override bool Reload() => actor.Exists() && actor.HasUnholsteredWeapon() && actor.activeWeapon!.IsEmpty();

    public override bool IsSprinting()
    {
        if (actor.Exists() && actor.IsSeated()) return false;
        return Received?.isRunning ?? false;
    }

    public override SpawnPoint? SelectedSpawnPoint()
    {
        int team = actor.Exists() ? actor.team : 0;
        return Rng.Value < ANY_SPAWN_POINT_CHANCE
            ? ActorManager.RandomSpawnPointForTeam(team)
            : ActorManager.RandomFrontlineSpawnPointForTeam(team);
    }

    public override SceneObject? WeaponParent() => weaponParent;

    /// <summary>The same five weapons for every remote soldier, whatever class its player chose.</summary>
    public override WeaponManager.LoadoutSet? GetLoadout(ActorManager.GameType gameType) => new()
    {
        primary = WeaponManager.EntryNamed(PRIMARY),
        secondary = WeaponManager.EntryNamed(SECONDARY),
        gear1 = WeaponManager.EntryNamed(GEAR1),
        gear2 = WeaponManager.EntryNamed(GEAR2),
        gear3 = WeaponManager.EntryNamed(GEAR3),
    };

    public override bool IsGroupedUp() => false;

    public override void SwitchedToWeapon(Weapon? weapon)
    {
    }

    public override void ReceivedDamage(float damage, float balanceDamage, Vector3 point, Vector3 direction, Vector3 force)
    {
    }

    public override void DisableInput()
    {
    }

    public override void EnableInput()
    {
    }

    public override void StartSeated(Seat seat)
    {
    }

    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
    }

    public override void StartRagdoll() => IsRagdoll = true;

    public override void GettingUp()
    {
    }

    public override void EndRagdoll() => IsRagdoll = false;

    public override void Die()
    {
        StopAllRoutines();
        CancelAllCalls();
    }

    public override void SpawnAt(Vector3 position)
    {
        target = null;
        RestartAutokill();
    }

    public override void ApplyRecoil(Vector3 impulse)
    {
    }

    public override void StartCrouch()
    {
    }

    public override bool EndCrouch() => true;
}
