namespace Game.Battle;

/// <summary>A multi-barrel mounted gun (the helicopter's): the barrels fire in turn, and online its shots are reported and replayed.</summary>
public class AlternatingMountedWeapon : MountedWeapon
{
    /// <summary>The weapon byte of its shot reports.</summary>
    public const byte SHOT_REPORT_WEAPON = 1;

    /// <summary>The barrels, fired in turn.</summary>
    public Transform[] muzzles = Array.Empty<Transform>();

    /// <summary>The barrel that fires next.</summary>
    [NonSerialized] public int currentMuzzle;

    public override Vector3 MuzzlePosition()
    {
        var barrel = CurrentBarrel();
        return barrel != null ? barrel.Position : base.MuzzlePosition();
    }

    private Transform? CurrentBarrel()
    {
        if (muzzles.Length == 0) return null;
        if (currentMuzzle < 0 || currentMuzzle >= muzzles.Length) currentMuzzle = 0;
        var barrel = muzzles[currentMuzzle];
        return barrel.Exists() ? barrel : null;
    }

    /// <summary>Takes the next barrel in turn: the one that fires now.</summary>
    private Vector3 NextBarrelPosition()
    {
        var position = MuzzlePosition();
        if (muzzles.Length > 0) currentMuzzle = (currentMuzzle + 1) % muzzles.Length;
        return position;
    }

    public override void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        if (ShotComesByReplay()) return;
        direction = BeginShot(direction, useMuzzleDirection);
        for (int i = 0; i < configuration.projectilesPerShot; i++)
        {
            var projectile = SpawnProjectile(direction);
            if (BattleServer.isnetwork && projectile != null) SendShotReport(SHOT_REPORT_WEAPON, useMuzzleDirection, projectile, direction);
        }
        EndShot();
    }

    public override Projectile? SpawnProjectile(Vector3 direction) => SpawnAt(NextBarrelPosition(), direction);

    /// <summary>Replays a shot received from the gunner's machine: the projectiles start where his did.</summary>
    public void SyncShoot(Vector3 direction, bool useMuzzleDirection, Vector3 pos, Quaternion rot) =>
        ReplayShot(direction, useMuzzleDirection, pos, rot);

    /// <summary>The barrels keep taking turns.</summary>
    protected override void BeforeReplayedProjectile() => NextBarrelPosition();
}
