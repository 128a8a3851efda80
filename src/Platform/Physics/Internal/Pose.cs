using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A world placement of a shape: position, rotation and the (lossy) world scale.</summary>
internal readonly struct Pose
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Vector3 Scale;

    public Pose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Pose(Vector3 position, Quaternion rotation) : this(position, rotation, Vector3.One) { }

    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static Pose At(Vector3 position) => new(position, Quaternion.Identity, Vector3.One);

    /// <summary>A local point (already in the scaled frame) to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation)) / Scale;
}
