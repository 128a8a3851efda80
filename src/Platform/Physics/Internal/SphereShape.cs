/*
 * Places a local sphere in the world and answers shape queries on it; SetPose refreshes Center,
 * Radius, Core and Bounds together, and the queries read those cached values, so it must run after
 * every change of placement or of the local fields.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

internal sealed class SphereShape : ConvexShape
{
    public Vector3 LocalCenter;
    public float LocalRadius = 0.5f;

    public Vector3 Center;
    public float Radius;

    public override ShapeKind Kind => ShapeKind.Sphere;

    public override void SetPose(in Pose pose)
    {
        Center = pose.TransformPoint(LocalCenter);
        var s = Vector3.Abs(pose.Scale);
        // A sphere cannot stretch, so the largest absolute scale wins: radius 0.5 under scale (1,
        // -3, 2) becomes 1.5.
        Radius = LocalRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        Core = ConvexCore.Sphere(Center, Radius);
        Bounds = Aabb.FromCenter(Center, new Vector3(Radius));
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Sphere(origin, dir, Center, Radius, maxDistance, out distance, out normal);

    public override bool SphereCast(Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 normal, out Vector3 point) =>
        SphereSweeps.Sphere(origin, dir, radius, Center, Radius, maxDistance, out distance, out normal, out point);

    public override bool Overlaps(in ConvexCore query)
    {
        // A point core with a radius is itself a sphere, so comparing squared centre distance is
        // enough; exact touching counts as overlap.
        if (query.Kind == CoreKind.Point)
        {
            float r = Radius + query.Radius;
            return Vector3.DistanceSquared(query.A, Center) <= r * r;
        }
        return base.Overlaps(query);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - Center;
        float l = d.Length();
        // Points inside come back unchanged, which also keeps a point at the centre (l = 0) out of
        // the division.
        return l <= Radius ? point : Center + d * (Radius / l);
    }
}
