/*
 * Keeps a capsule collider as a world-space segment with a radius around it. SetPose derives the
 * segment, radius, core and bounds from the local settings, and the queries read only those
 * results, so it must run again after a setting changes. Sphere and capsule overlaps reduce to a
 * distance from the segment, and other cores go to the base class.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

internal sealed class CapsuleShape : ConvexShape
{
    public Vector3 LocalCenter;
    public float LocalRadius = 0.5f;
    /// <summary>Full height, end caps included.</summary>
    public float LocalHeight = 2f;
    /// <summary>Axis of the capsule in its frame: 0 x, 1 y, 2 z.</summary>
    public int Direction = 1;

    public Vector3 PointA, PointB;
    public float Radius;

    public override ShapeKind Kind => ShapeKind.Capsule;

    public override void SetPose(in Pose pose)
    {
        var s = Vector3.Abs(pose.Scale);
        float axisScale = s.Component(Direction);
        // The cross-section stays round under uneven scale by taking the larger of the two scales
        // across the axis.
        float radial = Direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        Radius = LocalRadius * radial;
        // Half the distance between the cap centres. Height 2 and radius 0.5 at scale 1 give 0.5;
        // doubling a sideways scale makes the radius 1 and this 0, leaving a sphere. The clamp
        // stops the ends from crossing over when the radius exceeds half the height.
        float half = MathF.Max(0f, LocalHeight * axisScale * 0.5f - Radius);
        var center = pose.TransformPoint(LocalCenter);
        var axis = pose.TransformDirection(Vector3.Zero.WithComponent(Direction, 1f));
        PointA = center - axis * half;
        PointB = center + axis * half;
        Core = ConvexCore.Capsule(PointA, PointB, Radius);
        Bounds = Aabb.FromSegment(PointA, PointB, Radius);
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        RayTests.Capsule(origin, dir, PointA, PointB, Radius, maxDistance, out distance, out normal);

    public override bool SphereCast(Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 normal, out Vector3 point) =>
        SphereSweeps.Capsule(origin, dir, radius, PointA, PointB, Radius, maxDistance, out distance, out normal, out point);

    public override bool Overlaps(in ConvexCore query)
    {
        if (query.Kind == CoreKind.Point)
        {
            // Growing this capsule by the query's radius turns the sphere into a point; comparing
            // squares avoids a root.
            float r = Radius + query.Radius;
            return ClosestPoints.SegmentDistanceSquared(query.A, PointA, PointB) <= r * r;
        }
        if (query.Kind == CoreKind.Segment)
        {
            float r = Radius + query.Radius;
            return ClosestPoints.SegmentSegment(query.A, query.B, PointA, PointB, out _, out _, out _, out _) <= r * r;
        }
        return base.Overlaps(query);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = ClosestPoints.OnSegment(point, PointA, PointB);
        var d = point - c;
        float l = d.Length();
        // A point inside is its own closest point. Otherwise the offset from the segment is
        // shortened to the radius, and l is above zero there as long as the radius is not
        // negative.
        return l <= Radius ? point : c + d * (Radius / l);
    }
}
