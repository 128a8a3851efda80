using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// A collision shape placed in world space. The owner calls <see cref="SetPose"/> when its
/// placement changes; every query then runs on the cached world-space data.
/// </summary>
internal abstract class Shape
{
    public abstract ShapeKind Kind { get; }

    /// <summary>World bounds for the broad phase, valid after <see cref="SetPose"/>.</summary>
    public Aabb Bounds;

    public abstract void SetPose(in Pose pose);

    public abstract bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal);

    public abstract bool SphereCast(Vector3 origin, Vector3 dir, float radius, float maxDistance,
        out float distance, out Vector3 normal, out Vector3 point);

    /// <summary>True when the rounded convex query touches this shape.</summary>
    public abstract bool Overlaps(in ConvexCore query);

    /// <summary>Sweeps a rounded convex along a unit direction; no hit for a start already touching.</summary>
    public abstract bool Sweep(in ConvexCore moving, Vector3 dir, float maxDistance,
        out float distance, out Vector3 normal, out Vector3 point);

    /// <summary>How far, and along which direction, the query must move to stop overlapping.</summary>
    public abstract bool Penetration(in ConvexCore query, out Vector3 normal, out float depth);

    public abstract Vector3 ClosestPoint(Vector3 point);
}
