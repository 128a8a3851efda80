using System.Numerics;

namespace Platform;

public static partial class Mathx
{
    /// <summary>Shortcut to <see cref="Angles.ToQuaternion(float, float, float)"/>.</summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) => Angles.ToQuaternion(pitch, yaw, roll);

    public static Quaternion Euler(Vector3 eulerDegrees) => Angles.ToQuaternion(eulerDegrees);

    /// <summary>Shortcut to <see cref="Angles.ToEuler(Quaternion)"/>: each angle in [0, 360).</summary>
    public static Vector3 EulerAngles(Quaternion rotation) => Angles.ToEuler(rotation);

    /// <summary>The rotation that looks along forward with world up (+y) as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation that turns +z onto forward and +y as close to up as it can, keeping +x to the
    /// right. A zero forward gives the identity; an up parallel to forward (or zero) gives the
    /// shortest turn from +z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = SafeNormalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 right = Vector3.Cross(SafeNormalize(up), f);
        float rightSquared = right.LengthSquared();
        if (rightSquared < 1e-10f) return FromToRotation(Vector3.UnitZ, f);
        right /= MathF.Sqrt(rightSquared);
        Vector3 u = Vector3.Cross(f, right);

        // Row-vector matrix: its rows are where x, y and z go.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// The shortest rotation that turns the direction of from onto the direction of to; identity
    /// when either is zero. Opposite directions turn half way round a perpendicular axis
    /// (world up for level directions).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = SafeNormalize(from), b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (1f + dot < 1e-6f) return new Quaternion(Perpendicular(a), 0f);
        return Quaternion.Normalize(new Quaternion(Vector3.Cross(a, b), 1f + dot));
    }

    /// <summary>A turn of degrees about axis (right-hand rule); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = SafeNormalize(axis);
        return unit == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(unit, degrees * Deg2Rad);
    }

    /// <summary>The angle in degrees, in [0, 180], of the turn that takes one rotation to the other.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion relative = Quaternion.Conjugate(Normalized(a)) * Normalized(b);
        float sine = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(sine, MathF.Abs(relative.W)) * Rad2Deg;
    }

    /// <summary>Spherical interpolation the short way round, with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(Normalized(a), Normalized(b), Clamp01(t)));

    /// <summary>
    /// Turns from towards to by at most maxDegrees, the short way round; gives to once within reach.
    /// A negative limit turns away, no further than the opposite rotation.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        Quaternion a = Normalized(from), b = Normalized(to);
        // The turn that follows a to reach b, taken the short way round.
        Quaternion delta = Quaternion.Concatenate(Quaternion.Conjugate(a), b);
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sine = axis.Length();
        float angle = 2f * MathF.Atan2(sine, delta.W) * Rad2Deg;
        if (maxDegrees >= angle) return b;
        // Rotations that coincide leave no direction to turn away along.
        if (sine < 1e-6f) return a;
        float step = MathF.Max(maxDegrees, angle - 180f);
        return Quaternion.Normalize(Quaternion.Concatenate(a, Quaternion.CreateFromAxisAngle(axis / sine, step * Deg2Rad)));
    }

    /// <summary>The unit form of q; identity for a zero or non-finite q.</summary>
    private static Quaternion Normalized(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared)) return Quaternion.Identity;
        return lengthSquared is > 0.9999999f and < 1.0000001f ? q : Quaternion.Normalize(q);
    }
}
