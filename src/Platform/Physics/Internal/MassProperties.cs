using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>Volume, centre and inertia per unit mass of the solid shapes.</summary>
internal static class MassProperties
{
    /// <summary>
    /// A capsule is a cylinder plus two half balls: radius 1 and core length 2 give pi * (2 + 4/3),
    /// about 10.47.
    /// </summary>
    public static float Volume(Shape shape) => shape switch
    {
        SphereShape s => 4f / 3f * MathF.PI * s.Radius * s.Radius * s.Radius,
        CapsuleShape c => MathF.PI * c.Radius * c.Radius * (Vector3.Distance(c.PointA, c.PointB) + 4f / 3f * c.Radius),
        BoxShape b => 8f * b.Box.Half.X * b.Box.Half.Y * b.Box.Half.Z,
        _ => 0f,
    };

    public static Vector3 Center(Shape shape) => shape switch
    {
        SphereShape s => s.Center,
        CapsuleShape c => (c.PointA + c.PointB) * 0.5f,
        BoxShape b => b.Box.Center,
        _ => shape.Bounds.Center,
    };

    /// <summary>Inertia about the shape's own centre per unit mass, in the frame given by toBody.</summary>
    public static Mat3 UnitInertia(Shape shape, Quaternion toBody)
    {
        switch (shape)
        {
            case SphereShape s:
                return Mat3.Diagonal(new Vector3(0.4f * s.Radius * s.Radius));
            case BoxShape b:
                {
                    var size = b.Box.Half * 2f;
                    var d = new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y) / 12f;
                    return Mat3.Rotated(Mat3.Diagonal(d), toBody * b.Box.Rotation);
                }
            case CapsuleShape c:
                {
                    float r = c.Radius, h = Vector3.Distance(c.PointA, c.PointB);
                    float vc = MathF.PI * r * r * h, vs = 4f / 3f * MathF.PI * r * r * r;
                    // The unit mass is split between cylinder and caps by their share of the
                    // volume, so mc + ms is 1.
                    float mc = vc / (vc + vs), ms = vs / (vc + vs);
                    float axial = mc * r * r / 2f + ms * 2f * r * r / 5f;
                    // The h terms of the caps come from the parallel axis rule, as each half ball
                    // has its centre of mass 3/8 r beyond the cylinder's end.
                    float perp = mc * (h * h / 12f + r * r / 4f) + ms * (2f * r * r / 5f + h * h / 4f + 3f * h * r / 8f);
                    // Build in a frame whose y axis is the capsule axis.
                    var axis = h > 1e-6f ? Vector3.Normalize(c.PointB - c.PointA) : Vector3.UnitY;
                    var frame = FromToRotation(Vector3.UnitY, axis);
                    return Mat3.Rotated(Mat3.Diagonal(new Vector3(perp, axial, perp)), toBody * frame);
                }
            default:
                return Mat3.Diagonal(new Vector3(0.1f));
        }
    }

    /// <summary>
    /// Both vectors must have unit length, since the dot product is read as the cosine of the
    /// angle.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have no usable cross product, so any perpendicular axis serves for the
        // half turn.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(from.AnyPerpendicular(), MathF.PI);
        var axis = Vector3.Cross(from, to);
        // Normalizing (sin, 1 + cos) halves the angle, as a quaternion needs: at 90 degrees both
        // parts are 1 and become 0.707.
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
