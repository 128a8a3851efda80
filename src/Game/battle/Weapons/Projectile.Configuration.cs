namespace Game.Battle;

public partial class Projectile
{
    /// <summary>A projectile's tuning, set on its template.</summary>
    [Serializable]
    public class Configuration
    {
        /// <summary>Initial speed along the forward axis; also the speed bots lead with and near-miss warnings use.</summary>
        public float speed = 300f;

        /// <summary>Impulse given to a struck rigid body and to a struck soldier.</summary>
        public float impactForce = 200f;

        /// <summary>Seconds until expiry: packs expire by it, grenades explode after it.</summary>
        public float lifetime = 2f;

        public float damage = 70f;
        public float balanceDamage = 60f;
        public float impactDecalSize = 0.2f;

        /// <summary>A piercing hit reaches a soldier inside an enclosed seat.</summary>
        public bool piercing;

        public bool makesFlybySound;
        public float flybyPitch = 1f;

        /// <summary>The distance that maps to the end of the drop-off curve.</summary>
        public float dropoffEnd = 300f;

        /// <summary>Factor on damage and balance damage over travelled distance / <see cref="dropoffEnd"/>; none is a factor of 1.</summary>
        public Curve? damageDropOff;

        public ProjectileType projectileType = ProjectileType.Normal;

        /// <summary>Tracer and impact effect created at the hit point; it carries a two-point line.</summary>
        public SceneObject? hitPointPrefab;
    }

    public enum ProjectileType
    {
        Normal = 0,
        MedicPack = 1,
        AmmoPack = 2,
    }
}
