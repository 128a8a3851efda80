/*
 * Finds nearest points between simple shapes for the collision code. The pair routines return the
 * squared distance, so callers compare it with a squared radius, and hand back the points through
 * out parameters. OnSegment and OnTriangle are the base: SegmentTriangle combines OnTriangle with
 * SegmentSegment for each edge, and SegmentBox alternates OnSegment with the box's own closest
 * point. The methods keep no state.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>Closest-point routines between points, segments, triangles and boxes.</summary>
internal static class ClosestPoints
{
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // The clamp holds the result between the ends. A segment of almost no length counts as the
        // point a, which avoids dividing by zero.
        t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b) => OnSegment(p, a, b, out _);

    public static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, OnSegment(p, a, b));

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2,
        out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        const float eps = 1e-12f;
        // Both segments are points, so there is nothing to project and neither length can be a
        // divisor.
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= eps)
        {
            s = 0f;
            // The first segment is a point, so this projects p1 onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest parameter on the first segment to the second one's infinite line.
                // Parallel segments have a denominator near zero and many equally near pairs, so s
                // starts at 0 and t is worked out from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Projects the chosen point onto the second segment. If t leaves 0 to 1 it is
                // clamped, and s must then be solved again for that end. For (0,0,0)-(2,0,0) and
                // (1,1,0)-(1,3,0), s is 0.5 and t is -0.5; t becomes 0, s stays 0.5 and the
                // squared distance is 1.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Closest point of triangle abc to p, with its barycentric weights.</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 bary)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The regions are tried in turn: corners, then edges, then the face. Here p lies behind
        // both edges leaving a, so the corner itself is nearest.
        if (d1 <= 0f && d2 <= 0f) { bary = new Vector3(1, 0, 0); return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { bary = new Vector3(0, 1, 0); return b; }
        float vc = d1 * d4 - d3 * d2;
        // vc is the unscaled weight of c. When it is not positive, p is on the outer side of edge
        // ab, and the signs of d1 and d3 place its projection between the ends.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // With a at the origin, b = (4,0,0), c = (0,4,0) and p = (1,-1,0), d1 is 4 and d3 is
            // -12, so v is 0.25 and the result is (1,0,0).
            float v = d1 / (d1 - d3);
            bary = new Vector3(1 - v, v, 0);
            return a + ab * v;
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { bary = new Vector3(0, 0, 1); return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float w = d2 / (d2 - d6);
            bary = new Vector3(1 - w, 0, w);
            return a + ac * w;
        }
        float va = d3 * d6 - d5 * d4;
        // Edge bc: both differences measure progress along it, one from b and the other from c, so
        // their share of the sum is the weight of c.
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            float w = (d4 - d3) / ((d4 - d3) + (d5 - d6));
            bary = new Vector3(0, 1 - w, w);
            return b + (c - b) * w;
        }
        // Only the face is left: dividing by the sum makes the three weights add up to 1.
        float denom = 1f / (va + vb + vc);
        float vv = vb * denom, ww = vc * denom;
        bary = new Vector3(1 - vv - ww, vv, ww);
        return a + ab * vv + ac * ww;
    }

    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c) => OnTriangle(p, a, b, c, out _);

    /// <summary>Closest points between segment pq and triangle abc.</summary>
    public static float SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c,
        out Vector3 onSegment, out Vector3 onTriangle)
    {
        // A crossing of the triangle's interior is distance zero.
        var n = Vector3.Cross(b - a, c - a);
        float dp = Vector3.Dot(p - a, n), dq = Vector3.Dot(q - a, n);
        // Opposite signs mean the ends lie on different sides of the triangle's plane. An end
        // exactly on the plane gives zero and is left to the distance tests below.
        if (dp * dq < 0f)
        {
            // Where the segment meets the plane: dp = 3 and dq = -1 give t = 0.75.
            float t = dp / (dp - dq);
            var x = p + (q - p) * t;
            var onTri = OnTriangle(x, a, b, c);
            // The plane point is inside the triangle when its closest triangle point is
            // practically itself.
            if (Vector3.DistanceSquared(onTri, x) < 1e-10f)
            {
                onSegment = onTriangle = x;
                return 0f;
            }
        }
        float best = float.MaxValue;
        onSegment = p;
        onTriangle = a;
        // Without a crossing, the nearest pair involves an end of the segment or an edge of the
        // triangle, so two ends and three edges cover the cases.
        Consider(p, OnTriangle(p, a, b, c), ref best, ref onSegment, ref onTriangle);
        Consider(q, OnTriangle(q, a, b, c), ref best, ref onSegment, ref onTriangle);
        ConsiderEdge(p, q, a, b, ref best, ref onSegment, ref onTriangle);
        ConsiderEdge(p, q, b, c, ref best, ref onSegment, ref onTriangle);
        ConsiderEdge(p, q, c, a, ref best, ref onSegment, ref onTriangle);
        return best;
    }

    private static void Consider(Vector3 s, Vector3 t, ref float best, ref Vector3 bs, ref Vector3 bt)
    {
        float d = Vector3.DistanceSquared(s, t);
        // The strict comparison keeps the earlier candidate on a tie.
        if (d < best) { best = d; bs = s; bt = t; }
    }

    private static void ConsiderEdge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 bs, ref Vector3 bt)
    {
        float d = SegmentSegment(p, q, e0, e1, out _, out _, out var c1, out var c2);
        if (d < best) { best = d; bs = c1; bt = c2; }
    }

    /// <summary>Closest points between a segment and a box (iterative clamping, exact for convex pairs).</summary>
    public static float SegmentBox(Vector3 p, Vector3 q, in Obb box, out Vector3 onSegment, out Vector3 onBox)
    {
        // Alternate projections converge quickly; a few rounds suffice at game scales.
        float t = 0.5f;
        onSegment = Mathx.LerpUnclamped(p, q, t);
        onBox = box.ClosestPoint(onSegment);
        for (int i = 0; i < 8; i++)
        {
            // Each round projects the box point onto the segment and that point back onto the box,
            // so the gap cannot grow.
            var s = OnSegment(onBox, p, q, out t);
            var b = box.ClosestPoint(s);
            // Settled once the segment point moves less than about 1e-6. The new pair is stored
            // before the loop ends, so both points come from the same round.
            bool settled = Vector3.DistanceSquared(s, onSegment) < 1e-12f;
            onSegment = s;
            onBox = b;
            if (settled) break;
        }
        float best = Vector3.DistanceSquared(onSegment, onBox);
        // Endpoints guard against the iteration stalling on an edge.
        var bp = box.ClosestPoint(p);
        float dp = Vector3.DistanceSquared(bp, p);
        if (dp < best) { best = dp; onSegment = p; onBox = bp; }
        var bq = box.ClosestPoint(q);
        float dq = Vector3.DistanceSquared(bq, q);
        if (dq < best) { best = dq; onSegment = q; onBox = bq; }
        return best;
    }
}
