namespace Game.Battle;

/// <summary>
/// A weapon fixed on a vehicle seat. The seat hands it to whoever sits down; it keeps its own
/// ammunition reserve, always shoots along its muzzle and stays visible whoever mans it. The
/// shot sequence its kinds share lives here.
/// </summary>
public class MountedWeapon : Weapon
{
    /// <summary>The shot operation of the vehicle message.</summary>
    public const byte SHOT_OPERATION = 8;

    /// <summary>The weapon's own reserve; the seated soldier's reserves are not used.</summary>
    [NonSerialized] public int spareAmmo;

    protected override void OnWake()
    {
        base.OnWake();
        spareAmmo = configuration.spareAmmo;
    }

    /// <summary>A mounted weapon always shoots along its muzzle.</summary>
    public override void Fire(Vector3 direction, bool useMuzzleDirection) => base.Fire(direction, true);

    public override void Show()
    {
    }

    public override void Hide()
    {
    }

    public override int RemoveSpareAmmo(int count)
    {
        if (HasInfiniteSpareAmmo()) return count;
        int taken = Math.Clamp(count, 0, Math.Max(0, spareAmmo));
        spareAmmo -= taken;
        return taken;
    }

    public override int GetSpareAmmo() => spareAmmo;

    /// <summary>Put away where it stands: the weapon stays on the vehicle, visible.</summary>
    public override void Holster()
    {
        unholstered = false;
        reloading = false;
        CancelAllCalls();
    }

    public override void Unholster()
    {
        base.Unholster();
        if (!HasLoadedAmmo() && configuration.forceAutoReload) Reload(true);
    }

    // The shot sequence ------------------------------------------------------------------------

    /// <summary>Whether the user is the person on this machine.</summary>
    protected bool UserIsLocalPlayer() => user != null && !user.aiControlled && user.HasControl;

    /// <summary>Highlight, muzzle direction, time and animation: the start of every shot and every replay.</summary>
    protected Vector3 BeginShot(Vector3 direction, bool useMuzzleDirection)
    {
        if (configuration.loud) user?.Highlight();
        if (useMuzzleDirection && configuration.muzzle.Exists()) direction = configuration.muzzle.Forward;
        lastFired = Clock.Time;
        if (AnimatorActive) animator!.SetTrigger("fire");
        return direction;
    }

    /// <summary>Flash, ammunition, recoil, casing and sounds: the end of every shot and every replay.</summary>
    protected void EndShot()
    {
        if (QualityLevelSettings.IsNotLowLevel() && configuration.muzzleFlash.Exists()) configuration.muzzleFlash.Play(true);

        // The magazine never falls to -1, which would read as an infinite one.
        if (ammo != -1) ammo = Math.Max(0, ammo - ShotCost());

        user?.ApplyRecoil(new Vector3(0f, 0f, -configuration.kickback) + Rng.InsideUnitSphere * configuration.randomKick);
        AmmoChanged();

        bool player = user != null && !user.aiControlled;
        if (player && configuration.casing.Exists() && QualityLevelSettings.IsNotLowLevel()) configuration.casing.Play(false);

        if (!configuration.auto) audio?.Play();
        else if (ammo == 0) StopFireLoop();

        if (player && reverbAudio.Exists()) PlayReverbAudio();
    }

    /// <summary>
    /// Cartridges one shot costs. Online a remote user's copy pays once for being remote and once
    /// more without local control, so replays wear the copy down faster than the gun itself.
    /// </summary>
    public int ShotCost()
    {
        var u = user;
        if (u == null) return 0;
        if (BattleServer.isnetwork)
        {
            int cost = u.isRemote ? 1 : 0;
            if (!u.HasControl || !SuperKey.IsInfiniteAmmo) cost++;
            return cost;
        }
        if (u.isRemote) return 0;
        if (u.aiControlled || !u.HasControl) return 1;
        return SuperKey.IsInfiniteAmmo ? 0 : 1;
    }

    /// <summary>The full sequence for the kinds that spawn at the muzzle and report nothing.</summary>
    protected void LocalShot(Vector3 direction, bool useMuzzleDirection)
    {
        direction = BeginShot(direction, useMuzzleDirection);
        for (int i = 0; i < configuration.projectilesPerShot; i++) SpawnProjectile(direction);
        EndShot();
    }

    /// <summary>A projectile at the muzzle, spread around the direction.</summary>
    protected Projectile? SpawnAt(Vector3 position, Vector3 direction)
    {
        var rotation = Mathx.LookRotation(direction + Rng.InsideUnitSphere * configuration.spread, Vector3.UnitY);
        return CreateProjectile(position, rotation);
    }

    /// <summary>
    /// Replays a shot received from the gunner's machine: the projectiles start where his did, and
    /// nothing is reported; <see cref="BeforeReplayedProjectile"/> runs before each one.
    /// </summary>
    protected void ReplayShot(Vector3 direction, bool useMuzzleDirection, Vector3 pos, Quaternion rot)
    {
        if (!Finite.Vector(pos) || !Finite.Rotation(rot))
        {
            Log.Warning($"Weapon {Owner.Name}: ignored a received shot that is not one.");
            return;
        }
        BeginShot(direction, useMuzzleDirection);
        for (int i = 0; i < configuration.projectilesPerShot; i++)
        {
            BeforeReplayedProjectile();
            CreateProjectile(pos, Quaternion.Normalize(rot));
        }
        EndShot();
    }

    /// <summary>What a gun does for each projectile of a replayed shot besides creating it.</summary>
    protected virtual void BeforeReplayedProjectile()
    {
    }

    protected Projectile? CreateProjectile(Vector3 position, Quaternion rotation)
    {
        if (!configuration.projectilePrefab.Exists())
        {
            Log.Warning($"Weapon {Owner.Name} has no projectile to fire.");
            return null;
        }
        var copy = Projectile.Spawn(configuration.projectilePrefab, position, rotation);
        var projectile = copy.GetComponent<Projectile>();
        if (projectile == null)
        {
            Log.Error($"The projectile of weapon {Owner.Name} carries no Projectile.");
            World.Destroy(copy);
            return null;
        }
        projectile.source = user;
        // A reused shot must not carry the validation number of its last flight.
        projectile.damageServerMask = 0;
        return projectile;
    }

    /// <summary>
    /// Reports a projectile of the local player's shot so that the other machines replay it; a
    /// vehicle without its network twin reports nothing.
    /// </summary>
    protected void SendShotReport(byte weaponKind, bool useMuzzleDirection, Projectile projectile, Vector3 direction)
    {
        var vehicleSync = GetComponentInParent<SyncableVehicle>();
        var session = BattleServer.ins;
        if (!vehicleSync.Exists() || !session.Exists()) return;
        var t = projectile.Transform;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt)
            .WriteByte(SHOT_OPERATION)
            .WriteInt16((short)vehicleSync.id)
            .WriteByte(weaponKind)
            .WriteInt32(useMuzzleDirection ? 1 : 0);
        // All three coordinates: the stream's vector writer leaves x out.
        WriteFloats(msg, t.Position);
        msg.Write(t.Rotation);
        WriteFloats(msg, direction);
        session.Send(msg, NetTransferrType.Udp);
    }

    private static void WriteFloats(MsgStream msg, Vector3 v) => msg.WriteFloat(v.X).WriteFloat(v.Y).WriteFloat(v.Z);

    /// <summary>Online, a shot of a user controlled elsewhere arrives as a replay instead.</summary>
    protected bool ShotComesByReplay() => BattleServer.isnetwork && user != null && !user.HasControl;

    /// <summary>
    /// The turn a gun's user asks for, x sideways and y up: a driver of our own (bot or remote) by
    /// where it faces relative to the muzzle, the local player by the look pad.
    /// </summary>
    protected Vector2 TurnInput(float facingGain, float touchGain)
    {
        var u = user;
        if (u == null) return Vector2.Zero;
        if (u.aiControlled || !u.HasControl)
        {
            if (u.controller == null) return Vector2.Zero;
            var muzzle = configuration.muzzle.Exists() ? configuration.muzzle : Transform;
            var local = muzzle.InverseTransformDirection(u.controller.FacingDirection());
            var input = new Vector2(local.X, local.Y) * facingGain;
            return float.IsFinite(input.X) && float.IsFinite(input.Y) ? input : Vector2.Zero;
        }
        return InputAimerAixs.GetAixsDelta * touchGain;
    }
}
