/*
 * Answers overlap, sweep and penetration queries by handing Core to the GJK-based helpers, with
 * the query passed as the moving core in a sweep.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A shape that is one rounded convex core in world space.</summary>
internal abstract class ConvexShape : Shape
{
    /// <summary>
    /// The queries read this on each call, so it must be current in world space beforehand.
    /// </summary>
    public ConvexCore Core;

    public override bool Overlaps(in ConvexCore query) => Gjk.Overlap(Core, query);

    public override bool Sweep(in ConvexCore moving, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out Vector3 point) =>
        ConvexSweep.Sweep(moving, Core, dir, maxDistance, out distance, out normal, out point);

    public override bool Penetration(in ConvexCore query, out Vector3 normal, out float depth) =>
        PhysicsInternal.Penetration.Compute(query, Core, out normal, out depth);
}
