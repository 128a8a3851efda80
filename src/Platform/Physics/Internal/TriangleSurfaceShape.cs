using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// A shape made of many triangles (terrain, level meshes). Region queries gather the triangles
/// near the query and run the convex tests per triangle.
/// </summary>
internal abstract class TriangleSurfaceShape : Shape
{
    /// <summary>Triangles hit from behind too (open level meshes).</summary>
    public bool TwoSided;

    public abstract void CollectTriangles(in Aabb region, TriangleList into);

    /// <summary>True when the point lies inside the solid the surface bounds (terrain below its surface).</summary>
    public virtual bool IsInsideSolid(Vector3 point) => false;

    public override bool Overlaps(in ConvexCore query)
    {
        if (IsInsideSolid(query.Centroid)) return true;
        var list = TriangleList.Scratch;
        list.Clear();
        CollectTriangles(query.Bounds, list);
        for (int i = 0; i < list.Count; i++)
        {
            list.Get(i, out var a, out var b, out var c);
            if (OffPlane(query, a, b, c)) continue;
            if (Gjk.Overlap(query, ConvexCore.Triangle(a, b, c))) return true;
        }
        return false;
    }

    /// <summary>
    /// True when the convex lies wholly on one side of the triangle's plane, clear of it by a margin
    /// the distance iteration cannot undercut: no overlap, and much cheaper to learn.
    /// </summary>
    private static bool OffPlane(in ConvexCore query, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return false;
        n /= len;
        float clear = query.Radius + 1e-4f;
        if (Vector3.Dot(query.Support(-n) - a, n) > clear) return true;
        return Vector3.Dot(query.Support(n) - a, n) < -clear;
    }

    public override bool Sweep(in ConvexCore moving, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = float.MaxValue;
        normal = default;
        point = default;
        var region = moving.Bounds.Swept(dir * maxDistance);
        var list = TriangleList.Scratch;
        list.Clear();
        CollectTriangles(region, list);
        bool hit = false;
        for (int i = 0; i < list.Count; i++)
        {
            list.Get(i, out var a, out var b, out var c);
            if (!TwoSided)
            {
                // Surfaces block motion into their front side only.
                var n = Vector3.Cross(b - a, c - a);
                if (Vector3.Dot(n, dir) >= 0f) continue;
            }
            if (ConvexSweep.Sweep(moving, ConvexCore.Triangle(a, b, c), dir, MathF.Min(maxDistance, distance), out float t, out var tn, out var tp) && t < distance)
            {
                distance = t;
                normal = tn;
                point = tp;
                hit = true;
            }
        }
        return hit;
    }

    public override bool Penetration(in ConvexCore query, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var list = TriangleList.Scratch;
        list.Clear();
        CollectTriangles(query.Bounds, list);
        bool any = false;
        float best = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            list.Get(i, out var a, out var b, out var c);
            var tri = ConvexCore.Triangle(a, b, c);
            float d = Gjk.Distance(query, tri, out var onQ, out var onT);
            if (d > query.Radius) continue;
            var faceN = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 n;
            float dep;
            if (d > 1e-5f)
            {
                n = (onQ - onT) / d;
                if (!TwoSided && Vector3.Dot(n, faceN) < 0f) { n = faceN; }
                dep = query.Radius - d;
            }
            else
            {
                // Core crosses the triangle: push out along the face by the deepest core point.
                n = TwoSided && Vector3.Dot(query.Centroid - a, faceN) < 0f ? -faceN : faceN;
                dep = query.Radius + MathF.Max(0f, -Vector3.Dot(query.Support(-n) - a, n));
            }
            if (dep > best)
            {
                best = dep;
                normal = n;
                any = true;
            }
        }
        depth = best;
        return any;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var list = TriangleList.Scratch;
        list.Clear();
        for (float reach = 1f; reach <= 4096f; reach *= 4f)
        {
            CollectTriangles(Aabb.FromCenter(point, new Vector3(reach)), list);
            if (list.Count > 0) break;
        }
        var best = point;
        float bestD = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            list.Get(i, out var a, out var b, out var c);
            var p = ClosestPoints.OnTriangle(point, a, b, c);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }
}
