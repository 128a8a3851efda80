using System.Numerics;

namespace Platform.Navigation;

/// <summary>Small triangle and ground-plane helpers shared by the mesh, the builder and the funnel.</summary>
internal static class TriangleGeometry
{
    /// <summary>Signed area (doubled) of a, b, c seen from above; positive when c is left of a→b (x right, z forward).</summary>
    public static float Side(Vector3 a, Vector3 b, Vector3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static bool ContainsXZ(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = Side(a, b, p);
        float d2 = Side(b, c, p);
        float d3 = Side(c, a, p);
        bool hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        bool hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>The point of triangle abc nearest to p, by Voronoi regions of its corners and edges.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        }
        float denom = 1f / (va + vb + vc);
        if (!float.IsFinite(denom))
        {
            // Degenerate triangle: fall back to the nearest corner.
            return NearestOf(p, a, b, c);
        }
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    private static Vector3 NearestOf(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float da = Vector3.DistanceSquared(p, a), db = Vector3.DistanceSquared(p, b), dc = Vector3.DistanceSquared(p, c);
        return da <= db && da <= dc ? a : db <= dc ? b : c;
    }
}
