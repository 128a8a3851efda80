namespace Game.Foundation;

public static partial class SMath
{
    /// <summary>Geometry in the plane.</summary>
    public static class V2D
    {
        private const float TwoPi = 6.2831855f;

        /// <summary>
        /// Whether segments p–p2 and q–q2 cross; parallel and collinear segments never do.
        /// <paramref name="intersection"/> is the crossing point, or (0, 0).
        /// </summary>
        public static bool LineSegementsIntersect(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out Vector2 intersection)
        {
            intersection = Vector2.Zero;
            var r = p2 - p;
            var s = q2 - q;
            float c = r.Cross(s);
            if (MathF.Abs(c) < float.Epsilon)
            {
                return false;
            }
            var qp = q - p;
            float t = qp.Cross(s) / c;
            float u = qp.Cross(r) / c;
            if (t < 0f || t > 1f || u < 0f || u > 1f)
            {
                return false;
            }
            intersection = p + t * r;
            return true;
        }

        /// <summary>
        /// Counter-clockwise angle from <paramref name="origin"/> to <paramref name="target"/>
        /// in [0, 2π), for angles such as those of <see cref="Extensions.AtanAngle"/>.
        /// </summary>
        public static float RadiansFromTo(float origin, float target)
        {
            float difference = DeltaAngleDegreesRule(origin, target);
            return difference < 0f ? difference + TwoPi : difference;
        }

        // The signed difference folded into (-180, 180]. For radian inputs below 2π apart the
        // fold never applies; it is kept so that the result matches the degree-based rule.
        private static float DeltaAngleDegreesRule(float current, float target)
        {
            float difference = target - current;
            float repeated = difference - MathF.Floor(difference / 360f) * 360f;
            repeated = Math.Clamp(repeated, 0f, 360f);
            return repeated > 180f ? repeated - 360f : repeated;
        }
    }
}
