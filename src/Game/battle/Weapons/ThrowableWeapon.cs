namespace Game.Battle;

/// <summary>
/// A thrown item (grenades, packs). The player's throw follows its animation, which calls
/// <see cref="SpawnThrowable"/> at the moment of release; a bot's weapon has no animation and
/// throws as soon as the fire request is accepted.
/// </summary>
public class ThrowableWeapon : Weapon
{
    public override void Unholster()
    {
        base.Unholster();
        // An empty hand drawn with items to spare is loaded at once.
        if (ammo == 0) ReloadDone();
    }

    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CanFire())
        {
            lastFired = Clock.Time;
            if (animator.Exists()) animator.SetTrigger("throw");
            else Shoot(direction, useMuzzleDirection);
        }
        holdingFire = true;
    }

    /// <summary>Called by the throw animation at the moment of release: thrown along the muzzle, then the next one is readied.</summary>
    public void SpawnThrowable()
    {
        Shoot(Vector3.Zero, true);
        Reload(false);
    }

    public override bool CanBeAimed() => base.CanBeAimed() && HasLoadedAmmo();
}
