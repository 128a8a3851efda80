/*
 * Holds a triangle mesh in its own local space inside a bounding tree and answers queries given in
 * world space. SetMesh builds the tree, and SetPose stores the matrices in both directions and
 * derives the world bounds. Bounds are worked out only in SetPose, so a pose must be set after the
 * mesh for them to match it. Rays are taken into local space for the tree, while sphere casts
 * gather world triangles through CollectTriangles and test them one by one. Without a mesh there
 * are no triangles and every cast misses.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A static triangle mesh; triangles are tested from their front side unless two-sided.</summary>
internal sealed class MeshShape : TriangleSurfaceShape
{
    private TriangleBvh? bvh;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Reused by each CollectTriangles call, so two calls on the same shape must not overlap.
    /// </summary>
    private readonly List<int> scratch = new();

    public override ShapeKind Kind => ShapeKind.Mesh;

    public int TriangleCount => bvh?.TriangleCount ?? 0;

    /// <summary>
    /// Checks run before the tree is replaced, so a rejected mesh leaves the previous one in place.
    /// The arrays are cloned, which keeps later changes by the caller out of the tree.
    /// </summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        // The cast to uint turns a negative index into a huge one, so one comparison covers both
        // ends of the range.
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("A triangle index is outside the vertex list.", nameof(indices));
        bvh = new TriangleBvh((Vector3[])vertices.Clone(), (int[])indices.Clone());
    }

    public override void SetPose(in Pose pose)
    {
        localToWorld = Mathx.TranslationRotationScale(pose.Position, pose.Rotation, pose.Scale);
        Mathx.Invert(localToWorld, out worldToLocal);
        Bounds = bvh is null ? Aabb.FromCenter(pose.Position, Vector3.Zero) : TransformBox(bvh.Bounds, localToWorld);
    }

    /// <summary>
    /// Maps all eight corners and boxes them again. The result encloses the turned box, so it may
    /// be larger than needed but does not cut anything off.
    /// </summary>
    private static Aabb TransformBox(in Aabb box, in Matrix4x4 m)
    {
        var result = Aabb.Empty;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose min or max per axis: i = 5 takes max X, min Y and max Z.
            var p = new Vector3((i & 1) != 0 ? box.Max.X : box.Min.X, (i & 2) != 0 ? box.Max.Y : box.Min.Y, (i & 4) != 0 ? box.Max.Z : box.Min.Z);
            result.Encapsulate(Mathx.TransformPoint(p, m));
        }
        return result;
    }

    public override void CollectTriangles(in Aabb region, TriangleList into)
    {
        if (bvh is null || !region.Overlaps(Bounds)) return;
        scratch.Clear();
        bvh.Collect(TransformBox(region, worldToLocal), scratch);
        foreach (int t in scratch)
        {
            bvh.Triangle(t, out var a, out var b, out var c);
            var wa = Mathx.TransformPoint(a, localToWorld);
            var wb = Mathx.TransformPoint(b, localToWorld);
            var wc = Mathx.TransformPoint(c, localToWorld);
            var box = new Aabb(Vector3.Min(wa, Vector3.Min(wb, wc)), Vector3.Max(wa, Vector3.Max(wb, wc)));
            // The local search box grows when the region is turned, so the tree can return
            // triangles outside the region; this world-space test drops them.
            if (box.Overlaps(region)) into.Add(wa, wb, wc);
        }
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (bvh is null) return false;
        // An affine map keeps the ray parameter: local o + t d is the image of world o + t dir.
        var lo = Mathx.TransformPoint(origin, worldToLocal);
        // The direction must not be normalized here. At scale 2 a unit direction becomes 0.5 long,
        // so a surface 5 local units away is met at 10, the world distance.
        var ld = Mathx.TransformVector(dir, worldToLocal);
        if (!bvh.Raycast(lo, ld, TwoSided, maxDistance, out distance, out int tri)) return false;
        bvh.Triangle(tri, out var a, out var b, out var c);
        var wa = Mathx.TransformPoint(a, localToWorld);
        var wb = Mathx.TransformPoint(b, localToWorld);
        var wc = Mathx.TransformPoint(c, localToWorld);
        // Built from world vertices, because a normal carried through an uneven scale would no
        // longer stand upright on the triangle.
        normal = Vector3.Normalize(Vector3.Cross(wb - wa, wc - wa));
        // A triangle hit from behind still reports a normal that faces the ray's start.
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        return true;
    }

    public override bool SphereCast(Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = float.MaxValue;
        normal = default;
        point = default;
        // The box covers the whole path of the sphere, its radius included, so no triangle it
        // could touch is left out.
        var region = Aabb.FromSegment(origin, origin + dir * maxDistance, radius);
        var list = TriangleList.Scratch;
        list.Clear();
        CollectTriangles(region, list);
        bool hit = false;
        for (int i = 0; i < list.Count; i++)
        {
            list.Get(i, out var a, out var b, out var c);
            // The best distance so far limits each later test, and the strict comparison keeps the
            // earlier triangle on a tie. After a miss the distance stays at float.MaxValue.
            if (SphereSweeps.Triangle(origin, dir, radius, a, b, c, TwoSided, MathF.Min(maxDistance, distance), out float t, out var n, out var p) && t < distance)
            {
                distance = t;
                normal = n;
                point = p;
                hit = true;
            }
        }
        return hit;
    }
}
