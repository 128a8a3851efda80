namespace Game.Battle;

/// <summary>A body-part collider of a soldier: turns a physical hit into a damage call on its soldier.</summary>
public class Hitbox : Behaviour, ITriggerHandler
{
    /// <summary>Hitboxes of a standing soldier.</summary>
    public const int LAYER = 8;

    public const int RAGDOLL_LAYER = 10;

    /// <summary>Hitboxes of a seated soldier.</summary>
    public const int SEATED_LAYER = 16;

    public const float RIGIDBODY_HIT_FORCE = 0.01f;

    public const float RAM_HEALTH_DAMAGE = 20f;
    public const float RAM_BALANCE_DAMAGE = 200f;
    public const float KILL_ZONE_DAMAGE = 300f;

    public bool isHead;
    public Hurtable? parent;

    /// <summary>Factor on projectile damage for this body part.</summary>
    public float multiplier = 1f;

    public static bool IsHitboxLayer(int layer) => layer is LAYER or RAGDOLL_LAYER or SEATED_LAYER;

    public bool ProjectileHit(Projectile p, Vector3 position, Actor? firer)
    {
        if (!parent.Exists()) return false;
        var forward = p.Transform.Forward;
        return parent.Damage(p.Damage() * multiplier, p.BalanceDamage(), p.configuration.piercing, position, forward,
            forward * p.configuration.impactForce, firer, p.damageServerMask, isHead, KillType.killType.normal);
    }

    /// <summary>A vehicle rams the soldier.</summary>
    public bool RigidbodyHit(RigidBody r, Vector3 position, Actor? fire)
    {
        if (!parent.Exists()) return false;
        var velocity = r.Velocity;
        return parent.Damage(RAM_HEALTH_DAMAGE, RAM_BALANCE_DAMAGE, false, position, Mathx.SafeNormalize(velocity),
            velocity * r.Mass * RIGIDBODY_HIT_FORCE, fire, 0);
    }

    public void OnTriggerEnter(Collider other)
    {
        var zone = other.GetComponent<Death>();
        if (!parent.Exists() || zone == null) return;
        if (parent is Actor actor)
        {
            zone.Strike(actor);
            return;
        }
        // A kill zone has no firer: the victim must not be credited with killing himself.
        parent.Damage(KILL_ZONE_DAMAGE, 0f, true, other.Transform.Position, Vector3.One, Vector3.One, null, 0);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
