/*
 * Builds convex hulls and measures the gap between two convex polygons. Distance first asks
 * Overlap, which looks for an edge normal that separates the projected outlines, and only for
 * separated polygons compares vertices with edges. Each method works on its arguments alone, so
 * calls share no state. Polygons are implicitly closed, the last vertex joining the first.
 */
using System.Numerics;

namespace Platform.Navigation;

/// <summary>Convex polygons on the ground plane (x, z) for the mesh builder's obstacle tests.</summary>
internal static class Footprint
{
    /// <summary>Convex hull, counter-clockwise, by the monotone chain method.</summary>
    public static Vector2[] Hull(ReadOnlySpan<Vector2> input)
    {
        var pts = input.ToArray();
        Array.Sort(pts, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (pts.Length < 3)
        {
            return pts;
        }
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            // Drops the last point while the turn is not strictly left, which also removes
            // collinear and repeated points.
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = pts[i];
        }
        // The way back starts at the second-last point; lower keeps it from popping the end of the
        // finished lower chain.
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = pts[i];
        }
        // The way back ends on the first point again, so that duplicate is cut: a unit square
        // gives k = 5 and four corners.
        return hull[..(k - 1)];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Distance between two convex polygons; 0 when they overlap.</summary>
    public static float Distance(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (Overlap(a, b))
        {
            return 0f;
        }
        float best = float.PositiveInfinity;
        for (int i = 0; i < a.Length; i++)
        {
            for (int j = 0; j < b.Length; j++)
            {
                // The shortest gap between separate convex polygons touches a vertex of one of
                // them, so testing vertices against edges both ways is enough.
                best = MathF.Min(best, PointSegment(a[i], b[j], b[(j + 1) % b.Length]));
                best = MathF.Min(best, PointSegment(b[j], a[i], a[(i + 1) % a.Length]));
            }
        }
        return best;
    }

    // Separating axis test over the edge normals of both polygons.
    private static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) =>
        !HasSeparatingAxis(a, a, b) && !HasSeparatingAxis(b, a, b);

    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var e = edges[(i + 1) % edges.Length] - edges[i];
            var axis = new Vector2(-e.Y, e.X);
            if (axis == Vector2.Zero)
            {
                continue;
            }
            Project(a, axis, out float amin, out float amax);
            Project(b, axis, out float bmin, out float bmax);
            // Strict comparisons make touching polygons count as overlapping, so their distance is
            // 0.
            if (amax < bmin || bmax < amin)
            {
                return true;
            }
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> poly, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in poly)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // The clamp keeps the foot on the segment; a zero-length segment falls back to a.
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
