namespace Game.Battle;

/// <summary>Anything that takes damage; the base accepts nothing.</summary>
public class Hurtable : Behaviour
{
    /// <summary>0 blue, 1 red, -1 neutral.</summary>
    public int team;

    /// <summary>True when the hit counted.</summary>
    public virtual bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask) => false;

    public virtual bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction,
        Vector3 impactForce, Actor? firer, int mask, bool isHead, KillType.killType kT) => false;
}
