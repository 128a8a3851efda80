/*
 * Describes a box by centre, rotation and half sizes, with its three world axes worked out once in
 * the constructor. Points and directions move between world and box space by dot products with
 * these axes, and the closest-point and containment tests work on the local coordinates. Bounds,
 * Support, Corner and ProjectedRadius combine the axes and half sizes directly. The rotation must
 * be a unit quaternion, or the axes would not be of unit length and the conversions would not undo
 * each other.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>An oriented box in world space.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 Half;
    public readonly Vector3 AxisX, AxisY, AxisZ;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        Rotation = rotation;
        // Negative half sizes, as a mirrored scale can give, are made positive; the clamp in
        // ClosestPoint and the comparisons in Contains rely on that.
        Half = Vector3.Abs(half);
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>
    /// The axes are perpendicular unit vectors, so three dot products undo the rotation without
    /// inverting it.
    /// </summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToLocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Aabb Bounds
    {
        get
        {
            // Each world extent adds up what the three axes reach along it. A cube with half size
            // 1 turned 45 degrees about Z reaches 0.707 + 0.707 = 1.414 along X.
            var e = new Vector3(
                MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
                MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
                MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
            return Aabb.FromCenter(Center, e);
        }
    }

    /// <summary>
    /// A point inside the box is not changed by the clamp, so it comes back as itself apart from
    /// rounding.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var l = ToLocal(p);
        l = Vector3.Clamp(l, -Half, Half);
        return ToWorld(l);
    }

    public bool Contains(Vector3 p)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y && MathF.Abs(l.Z) <= Half.Z;
    }

    /// <summary>
    /// The farthest corner along dir, which need not have unit length. An axis at right angles to
    /// dir takes its positive side, so ties resolve the same way each time.
    /// </summary>
    public Vector3 Support(Vector3 dir) =>
        Center
        + AxisX * (Vector3.Dot(dir, AxisX) >= 0f ? Half.X : -Half.X)
        + AxisY * (Vector3.Dot(dir, AxisY) >= 0f ? Half.Y : -Half.Y)
        + AxisZ * (Vector3.Dot(dir, AxisZ) >= 0f ? Half.Z : -Half.Z);

    /// <summary>Corner i (bit 0: +x, bit 1: +y, bit 2: +z).</summary>
    public Vector3 Corner(int i) =>
        Center
        + AxisX * ((i & 1) != 0 ? Half.X : -Half.X)
        + AxisY * ((i & 2) != 0 ? Half.Y : -Half.Y)
        + AxisZ * ((i & 4) != 0 ? Half.Z : -Half.Z);

    /// <summary>Radius of the box projected on an axis.</summary>
    public float ProjectedRadius(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(axis, AxisX)) * Half.X +
        MathF.Abs(Vector3.Dot(axis, AxisY)) * Half.Y +
        MathF.Abs(Vector3.Dot(axis, AxisZ)) * Half.Z;
}
