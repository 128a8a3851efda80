namespace Game.Battle;

public partial class Weapon
{
    /// <summary>How far below a thrown pack its landing point is looked for when it is reported.</summary>
    public const float PACK_DROP_PROBE_DISTANCE = 100f;

    /// <summary>One fire request per frame while fire is held.</summary>
    public virtual void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CanFire())
        {
            if (configuration.auto && (audio == null || !audio.IsPlaying || FireLoopFading)) StartFireLoop();
            Shoot(direction, useMuzzleDirection);
        }
        holdingFire = true;
    }

    /// <summary>Fire released.</summary>
    public void StopFire()
    {
        if (configuration.auto) StopFireLoop();
        holdingFire = false;
    }

    /// <summary>A semi-automatic weapon fires once per press, an automatic one at most once per cool-down.</summary>
    public virtual bool CanFire() =>
        unholstered
        && !reloading
        && (ammo > 0 || configuration.ammo == -1)
        && (configuration.auto || !holdingFire)
        && !CoolingDown();

    public bool CoolingDown() => Clock.Time - lastFired < configuration.cooldown;

    public virtual void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        if (configuration.loud) user?.Highlight();
        if (useMuzzleDirection && configuration.muzzle.Exists()) direction = configuration.muzzle.Forward;

        lastFired = Clock.Time;
        if (AnimatorActive) animator!.SetTrigger("fire");

        // A remote player's copy only shows the shot: his own client reports what it hits.
        if (!BattleServer.isnetwork || (user != null && user.HasControl))
        {
            for (int i = 0; i < configuration.projectilesPerShot; i++) SpawnProjectile(direction);
        }

        if (QualityLevelSettings.IsNotLowLevel() && configuration.muzzleFlash.Exists()) configuration.muzzleFlash.Play(true);

        if (ammo != -1 && user != null && !user.isRemote)
        {
            bool controllingPlayer = !user.aiControlled && user.HasControl;
            if (!controllingPlayer || !SuperKey.IsInfiniteAmmo) ammo--;
        }

        user?.ApplyRecoil(new Vector3(0f, 0f, -configuration.kickback) + Rng.InsideUnitSphere * configuration.randomKick);
        AmmoChanged();

        bool player = user != null && !user.aiControlled;
        if (player && configuration.casing.Exists() && QualityLevelSettings.IsNotLowLevel()) configuration.casing.Play(false);

        if (!configuration.auto) audio?.Play();
        else if (ammo == 0) StopFireLoop();

        if (player) PlayReverbAudio();
    }

    /// <summary>Creates one pellet at the muzzle with its own deviation and, online, reports it for validation.</summary>
    public virtual Projectile? SpawnProjectile(Vector3 direction)
    {
        var deviation = Rng.InsideUnitSphere * configuration.spread;
        var rotation = Mathx.LookRotation(direction + deviation, Vector3.UnitY);
        if (!configuration.projectilePrefab.Exists())
        {
            Log.Warning($"Weapon {Owner.Name} has no projectile to fire.");
            return null;
        }
        var copy = Projectile.Spawn(configuration.projectilePrefab, MuzzlePosition(), rotation);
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

        if (!BattleServer.isnetwork) return projectile;
        var sync = user != null && user.HasControl ? user.controller?.sync : null;
        if (!sync.Exists()) return projectile;

        user!.validMask++;
        projectile.damageServerMask = user.validMask;
        ReportProjectile(projectile, sync);
        return projectile;
    }

    /// <summary>Tells the battle server about a projectile so that the damage it causes can be validated.</summary>
    private void ReportProjectile(Projectile projectile, SyncablePlayer sync)
    {
        var activeSlot = user!.activeWeapon.Exists() ? user.activeWeapon.slot : slot;
        int mask = projectile.damageServerMask;
        var position = projectile.Transform.Position;
        switch (projectile)
        {
            case Medipack or Ammobox:
                var type = projectile is Medipack ? SyncableSceneObject.Type.medicpack : SyncableSceneObject.Type.ammopack;
                var dropPoint = Physics.Raycast(position, -Vector3.UnitY, out var hit, PACK_DROP_PROBE_DISTANCE, projectile.sceneObjectRayMask)
                    ? hit.Point
                    : position;
                sync.SendSpawnProjectSceneObject(mask, activeSlot, dropPoint, type, projectile);
                break;
            case GrenadeProjectile:
                sync.SendSpawnProjectSceneObject(mask, activeSlot, position, SyncableSceneObject.Type.grenade, projectile);
                break;
            default:
                sync.SendSpawnProject(mask, activeSlot, position, projectile.Transform.Forward, 0);
                break;
        }
    }
}
