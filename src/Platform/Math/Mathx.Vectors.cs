using System.Numerics;

namespace Platform;

public static partial class Mathx
{
    /// <summary>Vectors shorter than this have no usable direction.</summary>
    public const float ZeroLength = 1e-5f;

    /// <summary>The unit vector along v, or zero when v is (nearly) zero.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > ZeroLength ? v / length : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > ZeroLength ? v / length : Vector2.Zero;
    }

    /// <summary>Steps current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + delta * (maxDistanceDelta / distance);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + delta * (maxDistanceDelta / distance);
    }

    /// <summary>Smooth-damps over this frame's <see cref="Clock.DeltaTime"/>, without a speed limit.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Clock.DeltaTime);

    /// <summary>
    /// The vector form of <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>:
    /// maxSpeed limits the speed along the path, and the result never passes the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 goal = current - change;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 result = goal + (change + temp) * decay;

        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The unsigned angle between two directions in degrees, 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to) => AngleRadians(from, to) * Rad2Deg;

    public static float Angle(Vector2 from, Vector2 to) =>
        MathF.Atan2(MathF.Abs(Cross(from, to)), Vector2.Dot(from, to)) * Rad2Deg;

    /// <summary>
    /// The angle from one direction to another in degrees, signed the way <see cref="AngleAxis"/>
    /// turns about axis: about world up, a turn from forward towards right (a positive yaw) is positive.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>The angle from one 2D direction to another in degrees, positive from +x towards +y.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(Cross(from, to), Vector2.Dot(from, to)) * Rad2Deg;

    /// <summary>v with its component along normal removed; v itself for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float lengthSquared = normal.LengthSquared();
        if (lengthSquared < 1e-12f) return v;
        return v - normal * (Vector3.Dot(v, normal) / lengthSquared);
    }

    /// <summary>The component of v along onNormal; zero for a zero onNormal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < 1e-12f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / lengthSquared);
    }

    /// <summary>v shortened to maxLength when longer; zero when maxLength is not positive.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        if (!(maxLength > 0f)) return Vector3.Zero;
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        if (!(maxLength > 0f)) return Vector2.Zero;
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    /// <summary>
    /// Turns a towards b through the angle between them while their lengths blend linearly;
    /// t is clamped to [0, 1]. Falls back to a straight blend when either is zero.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float lengthA = a.Length(), lengthB = b.Length();
        if (lengthA <= ZeroLength || lengthB <= ZeroLength) return a + (b - a) * t;
        Vector3 dirA = a / lengthA, dirB = b / lengthB;
        float angle = AngleRadians(dirA, dirB);
        Vector3 direction = Vector3.Transform(dirA, Quaternion.CreateFromAxisAngle(TurnAxis(dirA, dirB), angle * t));
        return direction * LerpUnclamped(lengthA, lengthB, t);
    }

    /// <summary>
    /// Turns current towards target by at most maxRadiansDelta and moves its length towards the
    /// target's by at most maxMagnitudeDelta; reaches target exactly once within both limits. A
    /// negative angle turns away, no further than the opposite direction. With a zero vector on
    /// either side it moves straight, as <see cref="MoveTowards(Vector3, Vector3, float)"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lengthCurrent = current.Length(), lengthTarget = target.Length();
        if (lengthCurrent <= ZeroLength || lengthTarget <= ZeroLength)
            return MoveTowards(current, target, maxMagnitudeDelta);

        Vector3 dirCurrent = current / lengthCurrent, dirTarget = target / lengthTarget;
        float angle = AngleRadians(dirCurrent, dirTarget);
        float length = MoveTowards(lengthCurrent, lengthTarget, maxMagnitudeDelta);
        if (maxRadiansDelta >= angle)
            return length == lengthTarget ? target : dirTarget * length;

        float step = MathF.Max(maxRadiansDelta, angle - MathF.PI);
        Vector3 direction = Vector3.Transform(dirCurrent, Quaternion.CreateFromAxisAngle(TurnAxis(dirCurrent, dirTarget), step));
        return direction * length;
    }

    /// <summary>The 2D cross product a.x * b.y - a.y * b.x.</summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float AngleRadians(Vector3 from, Vector3 to) =>
        MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to));

    /// <summary>The unit axis that turns unit vector a towards unit vector b; any perpendicular one when they are parallel.</summary>
    private static Vector3 TurnAxis(Vector3 a, Vector3 b)
    {
        Vector3 axis = Vector3.Cross(a, b);
        float lengthSquared = axis.LengthSquared();
        return lengthSquared > 1e-12f ? axis / MathF.Sqrt(lengthSquared) : Perpendicular(a);
    }

    /// <summary>
    /// A unit vector perpendicular to unit vector v. Prefers world up, so that a half turn of a
    /// level direction stays level.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 v)
    {
        Vector3 reference = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(reference - v * Vector3.Dot(v, reference));
    }
}
