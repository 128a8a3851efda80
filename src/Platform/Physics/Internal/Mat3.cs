using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A 3x3 matrix for inertia tensors and effective masses (column vectors: M * v).</summary>
internal struct Mat3
{
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public static Mat3 Zero => default;

    public static Mat3 Identity => Diagonal(new Vector3(1f));

    public static Mat3 Diagonal(Vector3 d) => new() { M11 = d.X, M22 = d.Y, M33 = d.Z };

    public static Mat3 FromQuaternion(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics stores row vectors; transpose into the column-vector convention.
        return new Mat3
        {
            M11 = m.M11, M12 = m.M21, M13 = m.M31,
            M21 = m.M12, M22 = m.M22, M23 = m.M32,
            M31 = m.M13, M32 = m.M23, M33 = m.M33,
        };
    }

    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    public readonly Mat3 Transposed() => new()
    {
        M11 = M11, M12 = M21, M13 = M31,
        M21 = M12, M22 = M22, M23 = M32,
        M31 = M13, M32 = M23, M33 = M33,
    };

    public static Mat3 operator *(in Mat3 a, in Mat3 b) => new()
    {
        M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    public static Mat3 operator +(in Mat3 a, in Mat3 b) => new()
    {
        M11 = a.M11 + b.M11, M12 = a.M12 + b.M12, M13 = a.M13 + b.M13,
        M21 = a.M21 + b.M21, M22 = a.M22 + b.M22, M23 = a.M23 + b.M23,
        M31 = a.M31 + b.M31, M32 = a.M32 + b.M32, M33 = a.M33 + b.M33,
    };

    public static Mat3 operator *(in Mat3 a, float s) => new()
    {
        M11 = a.M11 * s, M12 = a.M12 * s, M13 = a.M13 * s,
        M21 = a.M21 * s, M22 = a.M22 * s, M23 = a.M23 * s,
        M31 = a.M31 * s, M32 = a.M32 * s, M33 = a.M33 * s,
    };

    /// <summary>R * M * R^T: a body-frame tensor seen in world space.</summary>
    public static Mat3 Rotated(in Mat3 m, Quaternion rotation)
    {
        var r = FromQuaternion(rotation);
        return r * m * r.Transposed();
    }

    public readonly float Determinant =>
        M11 * (M22 * M33 - M23 * M32) - M12 * (M21 * M33 - M23 * M31) + M13 * (M21 * M32 - M22 * M31);

    /// <summary>
    /// The inverse, or zero for a singular matrix. Whether it is singular is judged against the
    /// matrix's own size: a 1 g ball's inertia and a 5,000 t body's effective mass are tiny numbers
    /// and still well made, while a matrix too large for its determinant to fit in a float has one.
    /// </summary>
    public readonly Mat3 Inverted()
    {
        float det = Determinant;
        if (MathF.Abs(det) >= 1e-20f && float.IsFinite(det))
        {
            var plain = Adjugate(1f / det);
            if (plain.IsFinite()) return plain;
        }
        // Far from unit size: invert the matrix brought to unit size, then scale back.
        float size = LargestMagnitude();
        if (!(size > 0f) || !float.IsFinite(size)) return Zero;
        var unit = this * (1f / size);
        float unitDet = unit.Determinant;
        if (!(MathF.Abs(unitDet) >= 1e-20f)) return Zero;
        var inverse = unit.Adjugate(1f / unitDet) * (1f / size);
        return inverse.IsFinite() ? inverse : Zero;
    }

    private readonly Mat3 Adjugate(float inv) => new()
    {
        M11 = (M22 * M33 - M23 * M32) * inv,
        M12 = (M13 * M32 - M12 * M33) * inv,
        M13 = (M12 * M23 - M13 * M22) * inv,
        M21 = (M23 * M31 - M21 * M33) * inv,
        M22 = (M11 * M33 - M13 * M31) * inv,
        M23 = (M13 * M21 - M11 * M23) * inv,
        M31 = (M21 * M32 - M22 * M31) * inv,
        M32 = (M12 * M31 - M11 * M32) * inv,
        M33 = (M11 * M22 - M12 * M21) * inv,
    };

    private readonly float LargestMagnitude() =>
        MathF.Max(MathF.Max(MathF.Max(MathF.Abs(M11), MathF.Abs(M12)), MathF.Max(MathF.Abs(M13), MathF.Abs(M21))),
            MathF.Max(MathF.Max(MathF.Abs(M22), MathF.Abs(M23)), MathF.Max(MathF.Max(MathF.Abs(M31), MathF.Abs(M32)), MathF.Abs(M33))));

    public readonly bool IsFinite() =>
        float.IsFinite(M11) && float.IsFinite(M12) && float.IsFinite(M13)
        && float.IsFinite(M21) && float.IsFinite(M22) && float.IsFinite(M23)
        && float.IsFinite(M31) && float.IsFinite(M32) && float.IsFinite(M33);

    /// <summary>The matrix of v x (cross product from the left).</summary>
    public static Mat3 Skew(Vector3 v) => new()
    {
        M12 = -v.Z, M13 = v.Y,
        M21 = v.Z, M23 = -v.X,
        M31 = -v.Y, M32 = v.X,
    };
}
