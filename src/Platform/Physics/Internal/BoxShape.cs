/*
 * Keeps a box collider as an oriented box in world space and answers casts, overlaps and closest
 * points from it. SetPose must run after a change to the local centre or size, because the queries
 * read only the world data it derives. Sphere and box overlaps have direct tests here, and other
 * query cores go to the base class.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

internal sealed class BoxShape : ConvexShape
{
    public Vector3 LocalCenter;
    public Vector3 LocalSize = Vector3.One;

    public Obb Box;

    public override ShapeKind Kind => ShapeKind.Box;

    public override void SetPose(in Pose pose)
    {
        // The absolute scale keeps the half size from turning negative under a mirrored scale.
        // Core and Bounds are both taken from Box, so it is set first.
        Box = new Obb(pose.TransformPoint(LocalCenter), pose.Rotation, LocalSize * 0.5f * Vector3.Abs(pose.Scale));
        Core = ConvexCore.FromBox(Box);
        Bounds = Box.Bounds;
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Box(origin, dir, Box, maxDistance, out distance, out normal);

    public override bool SphereCast(Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 normal, out Vector3 point) =>
        SphereSweeps.Box(origin, dir, radius, Box, maxDistance, out distance, out normal, out point);

    public override bool Overlaps(in ConvexCore query)
    {
        // A point core with a radius is a sphere: it overlaps when the box's nearest point lies
        // within that radius.
        if (query.Kind == CoreKind.Point)
            return Vector3.DistanceSquared(Box.ClosestPoint(query.A), query.A) <= query.Radius * query.Radius;
        if (query.Kind == CoreKind.Box)
            return BoxesOverlap(Box, query.Box);
        return base.Overlaps(query);
    }

    public override Vector3 ClosestPoint(Vector3 point) => Box.ClosestPoint(point);

    /// <summary>
    /// Separating axis test: two boxes are apart only if one of 15 axes shows a gap, namely three
    /// face normals of each and the nine cross products of their edges.
    /// </summary>
    public static bool BoxesOverlap(in Obb a, in Obb b)
    {
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a.Axis(i), a, b, d)) return false;
            if (Separated(b.Axis(i), a, b, d)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                // Nearly parallel edges give a cross product too short to be a usable axis, and
                // the face normals already cover that case.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(axis, a, b, d)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, in Obb a, in Obb b, Vector3 d) =>
        MathF.Abs(Vector3.Dot(d, axis)) > a.ProjectedRadius(axis) + b.ProjectedRadius(axis);
}
