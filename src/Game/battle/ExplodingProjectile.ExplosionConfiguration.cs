namespace Game.Battle;

public partial class ExplodingProjectile
{
    /// <summary>
    /// An explosion's strength and reach, set on each explosive template. The fall-off curves map
    /// the distance from the centre, as a fraction of the range, to a factor.
    /// </summary>
    [Serializable]
    public class ExplosionConfiguration
    {
        public float damage = 300f;
        public float balanceDamage = 300f;
        public float force = 500f;

        /// <summary>The distance over which the health damage fades.</summary>
        public float damageRange = 6f;

        /// <summary>A template without an authored curve fades linearly from full at the centre to nothing at the range.</summary>
        public Curve damageFalloff = Curve.Linear(0f, 1f, 1f, 0f);

        /// <summary>Soldiers farther than this are not touched at all.</summary>
        public float balanceRange = 9f;

        public Curve balanceFalloff = Curve.Linear(0f, 1f, 1f, 0f);

        /// <summary>Share of <see cref="damage"/> that reaches a soldier at this distance.</summary>
        public float DamageFactor(float distance) => Falloff(damageFalloff, distance, damageRange);

        /// <summary>Share of <see cref="balanceDamage"/> and <see cref="force"/> that reaches a soldier at this distance.</summary>
        public float BalanceFactor(float distance) => Falloff(balanceFalloff, distance, balanceRange);

        private static float Falloff(Curve? curve, float distance, float range)
        {
            if (curve == null) return 0f;
            // A zero range would divide by zero: everything off the centre counts as at the edge.
            float t = range > 0f ? Math.Clamp(distance / range, 0f, 1f) : distance > 0f ? 1f : 0f;
            return curve.Evaluate(t);
        }
    }
}
