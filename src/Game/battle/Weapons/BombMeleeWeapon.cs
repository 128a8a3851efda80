using System.Collections;

namespace Game.Battle;

/// <summary>
/// A bomb placed by hand: like a thrown item, except that with an animation the bomb leaves the
/// hand half a second after the throw begins.
/// </summary>
public class BombMeleeWeapon : Weapon
{
    /// <summary>Seconds from the start of the throw to the release.</summary>
    public const float RELEASE_DELAY = 0.5f;

    public override void Unholster()
    {
        base.Unholster();
        if (ammo == 0) ReloadDone();
    }

    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (CanFire())
        {
            lastFired = Clock.Time;
            if (animator.Exists())
            {
                animator.SetTrigger("throw");
                StartRoutine(ReleaseLater(direction, useMuzzleDirection));
            }
            else Shoot(direction, useMuzzleDirection);
        }
        holdingFire = true;
    }

    private IEnumerator ReleaseLater(Vector3 direction, bool useMuzzleDirection)
    {
        yield return new WaitSeconds(RELEASE_DELAY);
        Shoot(direction, useMuzzleDirection);
    }

    /// <summary>Called by the throw animation: thrown along the muzzle, then the next one is readied.</summary>
    public void SpawnThrowable()
    {
        Shoot(Vector3.Zero, true);
        Reload(false);
    }

    public override bool CanBeAimed() => base.CanBeAimed() && HasLoadedAmmo();
}
