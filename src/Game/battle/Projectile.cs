namespace Game.Battle;

/// <summary>A fired shot; its damage and balance damage scale with the drop-off curve.</summary>
public partial class Projectile : Behaviour
{
    [Serializable]
    public class Configuration
    {
        public float speed = 300f;
        public float impactForce = 200f;
        public float lifetime = 2f;
        public float damage = 70f;
        public float balanceDamage = 60f;
        public bool piercing;
        public float dropoffEnd = 300f;

        /// <summary>Factor on damage over travelled distance / <see cref="dropoffEnd"/>; none means no drop-off.</summary>
        public Curve? damageDropOff;
    }

    public Configuration configuration = new();
    [NonSerialized] public Actor? source;
    [NonSerialized] public float travelDistance;
    [NonSerialized] public int damageServerMask;

    public virtual float Damage() => DamageDropOff() * configuration.damage;

    public virtual float BalanceDamage() => DamageDropOff() * configuration.balanceDamage;

    private float DamageDropOff()
    {
        var curve = configuration.damageDropOff;
        return curve == null ? 1f : curve.Evaluate(travelDistance / configuration.dropoffEnd);
    }
}
