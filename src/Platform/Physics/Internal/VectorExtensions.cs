/*
 * Helpers for picking vector axes by index, building directions without dividing by a near-zero
 * length, and rotating by quaternions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.PhysicsInternal;

internal static class VectorExtensions
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Component(this Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Changes the by-value copy of v, so the caller's vector is untouched.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WithComponent(this Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    public static Vector3 NormalizedOr(this Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        // A NaN length also fails this comparison and yields the fallback.
        return l > 1e-9f ? v / l : fallback;
    }

    /// <summary>Any unit vector perpendicular to n.</summary>
    public static Vector3 AnyPerpendicular(this Vector3 n)
    {
        // For unit n, |X| of at least 0.57 leaves |Y| at most about 0.82, so the chosen axis is
        // never parallel to n.
        var a = MathF.Abs(n.X) < 0.57f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(n, a));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>
    /// The conjugate equals the inverse only for a unit quaternion.
    /// </summary>
    public static Vector3 InverseRotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, Quaternion.Conjugate(q));

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
