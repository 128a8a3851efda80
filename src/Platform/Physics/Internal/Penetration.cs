/*
 * Finds the shortest push that parts two convex cores, each thickened by its radius. Compute asks
 * GJK for the gap between the bare cores and settles the case from that when the gap is wide
 * enough to give a direction. For touching or overlapping cores it hands over to Sat, which
 * gathers candidate axes from AddAxes, Edges and the line between the centres and keeps the axis
 * with the least overlap. Nothing is kept between calls.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// Penetration of two rounded convex cores: from the GJK witness points when the cores are apart,
/// otherwise by the separating-axis test over the candidate axes of both cores.
/// </summary>
internal static class Penetration
{
    /// <summary>The normal points from b towards a: moving a by normal * depth separates them.</summary>
    public static bool Compute(in ConvexCore a, in ConvexCore b, out Vector3 normal, out float depth)
    {
        float d = Gjk.Distance(a, b, out var onA, out var onB);
        float radii = a.Radius + b.Radius;
        if (d > radii)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        // A smaller gap gives no dependable direction and would divide by almost nothing.
        // Otherwise radii of 0.5 each and a gap of 0.8 give a depth of 0.2.
        if (d > 1e-5f)
        {
            normal = (onA - onB) / d;
            depth = radii - d;
            return true;
        }
        return Sat(a, b, out normal, out depth);
    }

    public static bool Sat(in ConvexCore a, in ConvexCore b, out Vector3 normal, out float depth)
    {
        // Two boxes need the most room: 3 + 3 face axes, 9 edge pairs and the centre line make 16.
        Span<Vector3> axes = stackalloc Vector3[24];
        int count = 0;
        AddAxes(a, axes, ref count);
        AddAxes(b, axes, ref count);
        Span<Vector3> edgesA = stackalloc Vector3[3];
        Span<Vector3> edgesB = stackalloc Vector3[3];
        int ea = Edges(a, edgesA), eb = Edges(b, edgesB);
        for (int i = 0; i < ea; i++)
            for (int j = 0; j < eb && count < axes.Length; j++)
            {
                var c = Vector3.Cross(edgesA[i], edgesB[j]);
                // Parallel edges have a cross product near zero and add no direction, so they are
                // skipped.
                if (c.LengthSquared() > 1e-8f) axes[count++] = Vector3.Normalize(c);
            }
        var centerDelta = a.Centroid - b.Centroid;
        // Two cores without faces or edges, such as points, have only this axis; if their centres
        // coincide as well, the up axis below stands in.
        if (centerDelta.LengthSquared() > 1e-10f && count < axes.Length) axes[count++] = Vector3.Normalize(centerDelta);
        if (count == 0) axes[count++] = Vector3.UnitY;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            var axis = axes[i];
            float maxA = Vector3.Dot(a.Support(axis), axis) + a.Radius;
            float minA = Vector3.Dot(a.Support(-axis), axis) - a.Radius;
            float maxB = Vector3.Dot(b.Support(axis), axis) + b.Radius;
            float minB = Vector3.Dot(b.Support(-axis), axis) - b.Radius;
            float pushPositive = maxB - minA; // move a along +axis
            float pushNegative = maxA - minB; // move a along -axis
            // One axis with a gap proves the shapes apart. The normal may then hold a leftover
            // from an earlier axis, so it only counts when the result is true.
            if (pushPositive <= 0f || pushNegative <= 0f)
            {
                depth = 0f;
                return false;
            }
            // If b ends at 1 and a starts at 0.8, moving a by 0.2 along the axis parts them. The
            // strict comparison lets earlier axes win ties, so face axes are preferred to edge
            // pairs.
            if (pushPositive < depth) { depth = pushPositive; normal = axis; }
            if (pushNegative < depth) { depth = pushNegative; normal = -axis; }
        }
        return true;
    }

    /// <summary>
    /// Adds face normals only. A segment has none and takes part through Edges, and a triangle
    /// squashed to a line is left out.
    /// </summary>
    private static void AddAxes(in ConvexCore c, Span<Vector3> axes, ref int count)
    {
        switch (c.Kind)
        {
            case CoreKind.Box:
                axes[count++] = c.Box.AxisX;
                axes[count++] = c.Box.AxisY;
                axes[count++] = c.Box.AxisZ;
                break;
            case CoreKind.Triangle:
                {
                    var n = Vector3.Cross(c.B - c.A, c.C - c.A);
                    if (n.LengthSquared() > 1e-12f) axes[count++] = Vector3.Normalize(n);
                    break;
                }
        }
    }

    /// <summary>
    /// Returns how many directions were written. A box has twelve edges but only three directions,
    /// and lengths do not matter because the cross products are normalized later.
    /// </summary>
    private static int Edges(in ConvexCore c, Span<Vector3> edges)
    {
        switch (c.Kind)
        {
            case CoreKind.Box:
                edges[0] = c.Box.AxisX;
                edges[1] = c.Box.AxisY;
                edges[2] = c.Box.AxisZ;
                return 3;
            case CoreKind.Segment:
                edges[0] = c.B - c.A;
                return edges[0].LengthSquared() > 1e-12f ? 1 : 0;
            case CoreKind.Triangle:
                edges[0] = c.B - c.A;
                edges[1] = c.C - c.B;
                edges[2] = c.A - c.C;
                return 3;
            default:
                return 0;
        }
    }
}
