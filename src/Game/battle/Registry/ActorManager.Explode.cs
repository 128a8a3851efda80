namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>
    /// Applies an explosion to the soldiers within its balance range: the dead (ragdolls) are
    /// only pushed; the living are hurt by the fall-off curves when control is true (the machine
    /// that owns the explosion), and only counted otherwise. True when a living soldier was reached.
    /// </summary>
    public static bool Explode(Vector3 point, ExplodingProjectile.ExplosionConfiguration configuration, bool control, Actor? source)
    {
        bool reached = false;
        foreach (var actor in ActorsInRange(point, configuration.balanceRange))
        {
            var centre = actor.CenterPosition();
            var d = centre - point;
            float m = d.Length();
            var direction = Mathx.SafeNormalize(d);
            float f = configuration.DamageFactor(m);
            float g = configuration.BalanceFactor(m);
            var push = direction * configuration.force * g;

            if (actor.dead)
            {
                actor.ApplyRigidbodyForce(push);
                continue;
            }
            reached = true;
            if (!control) continue;
            actor.Damage(f * configuration.damage, g * configuration.balanceDamage, false, centre, direction, push,
                source, 0, false, KillType.killType.fragger);
        }
        return reached;
    }
}
