using System.Collections;

namespace Game.Battle;

/// <summary>
/// A weapon that strikes at arm's length: a short while after the shot a sphere is swept from the
/// muzzle and the first soldier it meets is hurt. It fires through the ordinary shot sequence but
/// creates no projectile.
/// </summary>
public class MeleeWeapon : Weapon
{
    /// <summary>The hitbox layers: 8, 10 and 16.</summary>
    public const int HIT_MASK = 66816;

    public float radius = 0.4f;
    public float range = 2f;

    /// <summary>Seconds from the shot to the sweep.</summary>
    public float swingTime = 0.15f;

    public float damage = 55f;
    public float balanceDamage = 150f;

    /// <summary>Impact force per unit of the sweep direction.</summary>
    public float force = 100f;

    /// <summary>Played when the sweep strikes anything.</summary>
    public AudioClip? hitSound;

    public override void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        base.Shoot(direction, useMuzzleDirection);
        StartRoutine(Swing());
    }

    // Holstering deactivates the weapon, which ends the routine: a put-away knife strikes nobody.
    private IEnumerator Swing()
    {
        yield return new WaitSeconds(swingTime);
        ShootMeleeRay();
    }

    /// <summary>Melee weapons create no projectile, so the shot spawns and reports nothing.</summary>
    public override Projectile? SpawnProjectile(Vector3 direction) => null;

    protected Transform MuzzleTransform => configuration.muzzle.Exists() ? configuration.muzzle : Transform;

    /// <summary>Sweeps a sphere of <see cref="radius"/> along the muzzle for <see cref="range"/>.</summary>
    protected bool Sweep(int mask, out RayHit hit)
    {
        var muzzle = MuzzleTransform;
        return Physics.SphereCast(muzzle.Position, radius, muzzle.Forward, out hit, range, mask);
    }

    public virtual void ShootMeleeRay()
    {
        if (!Sweep(HIT_MASK, out var hit)) return;
        var collider = hit.Collider;
        HitSomething(collider);
        PlayClip(hitSound);

        // A body on these layers that is no soldier's (a loose ragdoll, say) only makes the sound.
        var hitbox = collider.GetComponent<Hitbox>();
        if (hitbox == null || hitbox.parent is not Actor victim) return;

        var direction = MuzzleTransform.Forward;
        var impact = direction * force;
        if (BattleServer.isnetwork)
        {
            if (victim.DamageNetwork(damage, balanceDamage, false, hit.Point, direction, impact, user, 0)) HitMark();
            return;
        }
        if (ReferenceEquals(victim, user)) return;
        if (victim.Damage(damage, balanceDamage, false, hit.Point, direction, impact, user, 0, false, KillType.killType.normal))
            HitMark();
    }

    /// <summary>The hit mark belongs to the local player: a bot's blow that lands shows nothing.</summary>
    private void HitMark()
    {
        if (user != null && !user.aiControlled) IngameUi.Hit();
    }

    /// <summary>A hook for subclasses, called with whatever a sweep strikes.</summary>
    public virtual void HitSomething(Collider collider)
    {
    }

    protected void PlayClip(AudioClip? clip)
    {
        if (clip != null && audio != null) audio.PlayOneShot(clip);
    }
}
