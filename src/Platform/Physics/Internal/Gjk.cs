/*
 * Measures how far apart two convex cores are by walking a simplex of Minkowski-difference points
 * towards the origin. Distance drives the loop: ClosestOnSimplex cuts the simplex to the part
 * nearest the origin and sets its weights, then MakeVertex looks for a point further along, until
 * no useful gain is left. Witness turns the same weights into a point on each core. The simplex,
 * its count and its weights are shared by position, so they must change together. RoundedDistance
 * and Overlap add the radii on top of the core result.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// Distance between two convex cores by the GJK iteration (closest point of the Minkowski
/// difference to the origin, with witness points kept per simplex vertex).
/// </summary>
internal static class Gjk
{
    /// <summary>
    /// A difference point W = A - B with the core points that made it, kept together so weights
    /// found on W also apply to A and B.
    /// </summary>
    private struct Vertex
    {
        public Vector3 W, A, B;
    }

    /// <summary>Distance between the cores (radii not subtracted); 0 when they overlap.</summary>
    public static float Distance(in ConvexCore a, in ConvexCore b, out Vector3 onA, out Vector3 onB)
    {
        Span<Vertex> s = stackalloc Vertex[4];
        int count = 1;
        var dir = a.Centroid - b.Centroid;
        // Coinciding centroids give no direction to search in, so an arbitrary axis starts the
        // walk.
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitX;
        s[0] = MakeVertex(a, b, -dir);
        Vector3 closest = s[0].W;
        Span<float> bary = stackalloc float[4];
        bary[0] = 1f;
        float prevDist = float.MaxValue;
        for (int iter = 0; iter < 40; iter++)
        {
            closest = ClosestOnSimplex(s, ref count, bary);
            float dist2 = closest.LengthSquared();
            // The face search leaves at most three vertices, so a count of 4 here means the
            // tetrahedron holds the origin. This exit also keeps count at 3 or less below, so the
            // append fits the four slots.
            if (count == 4 || dist2 < 1e-14f)
            {
                Witness(s, count, bary, out onA, out onB);
                return 0f;
            }
            var v = MakeVertex(a, b, -closest);
            // No progress towards the origin: converged.
            float gain = dist2 - Vector3.Dot(closest, v.W);
            if (gain <= 1e-6f * MathF.Max(dist2, 1e-6f) || dist2 >= prevDist)
                break;
            prevDist = dist2;
            bool duplicate = false;
            for (int i = 0; i < count; i++)
                if (Vector3.DistanceSquared(s[i].W, v.W) < 1e-14f) duplicate = true;
            if (duplicate) break;
            s[count++] = v;
        }
        Witness(s, count, bary, out onA, out onB);
        return MathF.Sqrt(closest.LengthSquared());
    }

    /// <summary>Distance between the rounded shapes (negative never reported: 0 on overlap).</summary>
    public static float RoundedDistance(in ConvexCore a, in ConvexCore b, out Vector3 onA, out Vector3 onB, out Vector3 normal)
    {
        float d = Distance(a, b, out var ca, out var cb);
        var delta = ca - cb;
        // Points from b towards a. Overlapping cores give a zero normal, which leaves both points
        // on the cores. For cores 5 apart with radii 1 and 2, the points move in by 1 and 2 and
        // the result is 2.
        normal = d > 1e-7f ? delta / d : Vector3.Zero;
        onA = ca - normal * a.Radius;
        onB = cb + normal * b.Radius;
        return MathF.Max(0f, d - a.Radius - b.Radius);
    }

    public static bool Overlap(in ConvexCore a, in ConvexCore b)
    {
        float d = Distance(a, b, out _, out _);
        // Shapes that just touch count as overlapping.
        return d <= a.Radius + b.Radius;
    }

    private static Vertex MakeVertex(in ConvexCore a, in ConvexCore b, Vector3 dir)
    {
        var pa = a.Support(dir);
        var pb = b.Support(-dir);
        return new Vertex { W = pa - pb, A = pa, B = pb };
    }

    /// <summary>
    /// Since each W is A - B, weights that sum to 1 and blend the W's into closest give onA - onB =
    /// closest.
    /// </summary>
    private static void Witness(Span<Vertex> s, int count, Span<float> bary, out Vector3 onA, out Vector3 onB)
    {
        onA = Vector3.Zero;
        onB = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            onA += s[i].A * bary[i];
            onB += s[i].B * bary[i];
        }
    }

    /// <summary>Closest point of the simplex to the origin; reduces the simplex to the supporting face.</summary>
    private static Vector3 ClosestOnSimplex(Span<Vertex> s, ref int count, Span<float> bary)
    {
        switch (count)
        {
            case 1:
                bary[0] = 1f;
                return s[0].W;
            case 2:
                {
                    var p = ClosestPoints.OnSegment(Vector3.Zero, s[0].W, s[1].W, out float t);
                    if (t <= 0f) { count = 1; bary[0] = 1f; return s[0].W; }
                    // Survivors must fill the slots from 0, so the far end moves down.
                    if (t >= 1f) { s[0] = s[1]; count = 1; bary[0] = 1f; return s[0].W; }
                    bary[0] = 1f - t;
                    bary[1] = t;
                    return p;
                }
            case 3:
                return ReduceTriangle(s, ref count, bary, 0, 1, 2);
            default:
                {
                    // Tetrahedron: origin inside means overlap; otherwise the closest face wins.
                    if (ContainsOrigin(s[0].W, s[1].W, s[2].W, s[3].W))
                    {
                        count = 4;
                        SolveTetraBary(s, bary);
                        return Vector3.Zero;
                    }
                    Span<Vertex> best = stackalloc Vertex[3];
                    Span<float> bestBary = stackalloc float[3];
                    int bestCount = 0;
                    float bestD = float.MaxValue;
                    Vector3 bestP = Vector3.Zero;
                    Span<Vertex> tmp = stackalloc Vertex[4];
                    Span<float> tb = stackalloc float[4];
                    for (int f = 0; f < 4; f++)
                    {
                        // Face f leaves out vertex f: 1-2-3, 0-2-3, 0-1-3, 0-1-2. ReduceTriangle
                        // packs its input in place, so each face works on a fresh copy in tmp.
                        int i0 = f == 0 ? 1 : 0, i1 = f <= 1 ? 2 : 1, i2 = f <= 2 ? 3 : 2;
                        tmp[0] = s[i0]; tmp[1] = s[i1]; tmp[2] = s[i2];
                        int c = 3;
                        var p = ReduceTriangle(tmp, ref c, tb, 0, 1, 2);
                        float d = p.LengthSquared();
                        if (d < bestD)
                        {
                            bestD = d;
                            bestP = p;
                            bestCount = c;
                            for (int k = 0; k < c; k++) { best[k] = tmp[k]; bestBary[k] = tb[k]; }
                        }
                    }
                    count = bestCount;
                    for (int k = 0; k < count; k++) { s[k] = best[k]; bary[k] = bestBary[k]; }
                    return bestP;
                }
        }
    }

    private static Vector3 ReduceTriangle(Span<Vertex> s, ref int count, Span<float> bary, int i0, int i1, int i2)
    {
        var p = ClosestPoints.OnTriangle(Vector3.Zero, s[i0].W, s[i1].W, s[i2].W, out var b);
        // Copied first because packing overwrites the slots. Weights (0, 0.4, 0.6) put v1 in slot
        // 0 and v2 in slot 1, with count 2.
        Vertex v0 = s[i0], v1 = s[i1], v2 = s[i2];
        count = 0;
        if (b.X > 0f) { s[count] = v0; bary[count++] = b.X; }
        if (b.Y > 0f) { s[count] = v1; bary[count++] = b.Y; }
        if (b.Z > 0f) { s[count] = v2; bary[count++] = b.Z; }
        if (count == 0) { s[0] = v0; bary[0] = 1f; count = 1; }
        return p;
    }

    private static bool ContainsOrigin(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Rounding on a large face can add a fourth vertex in the plane of the other three; such a
        // flat tetrahedron passes every side test yet encloses nothing, so it falls to the face search.
        Vector3 ab = b - a, ac = c - a, ad = d - a;
        // Six times the tetrahedron's volume, compared with the cube of the longest edge from a so
        // the flatness test doesn't depend on scale.
        float volume = MathF.Abs(Vector3.Dot(ab, Vector3.Cross(ac, ad)));
        float span2 = MathF.Max(ab.LengthSquared(), MathF.Max(ac.LengthSquared(), ad.LengthSquared()));
        if (volume <= 1e-6f * span2 * MathF.Sqrt(span2)) return false;
        return SameSide(a, b, c, d) && SameSide(b, c, d, a) && SameSide(c, d, a, b) && SameSide(d, a, b, c);
    }

    private static bool SameSide(Vector3 a, Vector3 b, Vector3 c, Vector3 opposite)
    {
        var n = Vector3.Cross(b - a, c - a);
        float sd = Vector3.Dot(n, opposite - a);
        float so = Vector3.Dot(n, -a);
        // Zero passes, so an origin lying on a face counts as inside. Winding doesn't matter, as
        // flipping n changes both signs.
        return sd * so >= 0f;
    }

    private static void SolveTetraBary(Span<Vertex> s, Span<float> bary)
    {
        var a = s[0].W; var b = s[1].W; var c = s[2].W; var d = s[3].W;
        float vol = Vector3.Dot(b - a, Vector3.Cross(c - a, d - a));
        if (MathF.Abs(vol) < 1e-20f) { bary[0] = 1; bary[1] = bary[2] = bary[3] = 0; return; }
        // Each weight is the signed volume with the origin in that vertex's place, over the whole.
        // With a = (-1,-1,-1) and edges of 4 along the axes, that is 16 / 64 = 0.25.
        bary[1] = Vector3.Dot(-a, Vector3.Cross(c - a, d - a)) / vol;
        bary[2] = Vector3.Dot(b - a, Vector3.Cross(-a, d - a)) / vol;
        bary[3] = Vector3.Dot(b - a, Vector3.Cross(c - a, -a)) / vol;
        bary[0] = 1f - bary[1] - bary[2] - bary[3];
    }
}
