/*
 * Finds the triangles near a box or along a ray without testing the whole mesh. The constructor
 * caches a box and a centroid per triangle, then Build recursively sorts and halves ranges of the
 * order array, appending nodes to one flat list. Collect and Raycast walk that list from the root
 * at index 0 with an explicit stack, skipping subtrees whose box misses. Queries only read the
 * tree, and their input must be in the mesh's own frame.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>A bounding-volume tree over a fixed triangle set, built once in the mesh's own frame.</summary>
internal sealed class TriangleBvh
{
    private struct Node
    {
        public Aabb Box;
        public int Left;   // child index, or -1 for a leaf
        public int Right;
        public int Start;  // leaf: first entry in order
        public int Count;
    }

    private readonly Vector3[] vertices;
    private readonly int[] indices;
    /// <summary>
    /// A permutation of triangle numbers; sorting moves these entries, so a leaf is a contiguous
    /// range here while callers still get the numbers used by the index array.
    /// </summary>
    private readonly int[] order;
    private readonly List<Node> nodes = new();
    private readonly Aabb[] triBoxes;
    private readonly Vector3[] centroids;

    public Aabb Bounds => nodes.Count > 0 ? nodes[0].Box : default;

    public int TriangleCount => order.Length;

    public TriangleBvh(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices;
        this.indices = indices;
        // Integer division ignores leftover indices: 7 indices give 2 triangles.
        int n = indices.Length / 3;
        order = new int[n];
        triBoxes = new Aabb[n];
        centroids = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            order[t] = t;
            Triangle(t, out var a, out var b, out var c);
            var box = new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            triBoxes[t] = box;
            centroids[t] = (a + b + c) / 3f;
        }
        if (n > 0) Build(0, n);
    }

    public void Triangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[indices[t * 3]];
        b = vertices[indices[t * 3 + 1]];
        c = vertices[indices[t * 3 + 2]];
    }

    private int Build(int start, int count)
    {
        var box = Aabb.Empty;
        var cbox = Aabb.Empty;
        for (int k = start; k < start + count; k++)
        {
            box = box.Union(triBoxes[order[k]]);
            cbox.Encapsulate(centroids[order[k]]);
        }
        // The node is added before its children, which puts the root at index 0; it stays a leaf
        // unless the split below fills in its children.
        int index = nodes.Count;
        nodes.Add(new Node { Box = box, Left = -1, Right = -1, Start = start, Count = count });
        if (count <= 4) return index;
        var ext = cbox.Max - cbox.Min;
        // Splits along the axis where the centroids spread widest.
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        Array.Sort(order, start, count, Comparer<int>.Create((p, q) =>
        {
            int c = centroids[p].Component(axis).CompareTo(centroids[q].Component(axis));
            // Array.Sort is not stable, so equal centroids are ordered by triangle number to make
            // the tree repeatable.
            return c != 0 ? c : p.CompareTo(q);
        }));
        // Halving by count, not position, ends even when all centroids coincide: 9 triangles split
        // into 4 and 5, then the 5 into 2 and 3.
        int half = count / 2;
        int left = Build(start, half);
        int right = Build(start + half, count - half);
        // Node is a struct and the list's indexer returns a copy, so the child links must be
        // written back.
        var node = nodes[index];
        node.Left = left;
        node.Right = right;
        nodes[index] = node;
        return index;
    }

    /// <summary>Indices of triangles whose boxes overlap the region (local frame).</summary>
    public void Collect(in Aabb region, List<int> into)
    {
        if (nodes.Count == 0) return;
        // Halving keeps the depth logarithmic and each level leaves at most one sibling waiting,
        // so 64 entries are ample.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var node = nodes[stack[--sp]];
            if (!node.Box.Overlaps(region)) continue;
            if (node.Left < 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                    if (triBoxes[order[k]].Overlaps(region)) into.Add(order[k]);
                continue;
            }
            if (sp + 2 > stack.Length) continue;
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
    }

    /// <summary>Nearest triangle hit by a ray (local frame, direction need not be unit).</summary>
    public bool Raycast(Vector3 o, Vector3 d, bool twoSided, float maxT, out float t, out int triangle)
    {
        // Holds the nearest hit so far; as it shrinks, the box test rejects subtrees lying farther
        // away. On a miss it stays at maxT.
        t = maxT;
        triangle = -1;
        if (nodes.Count == 0) return false;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var node = nodes[stack[--sp]];
            if (!node.Box.Ray(o, d, t, out _, out _)) continue;
            if (node.Left < 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    int tri = order[k];
                    Triangle(tri, out var a, out var b, out var c);
                    // At equal distance the lower triangle number wins, so a hit on a shared edge
                    // does not depend on visiting order.
                    if (RayTests.Triangle(o, d, a, b, c, twoSided, t, out float tt, out _) && (tt < t || triangle < 0 || (tt == t && tri < triangle)))
                    {
                        t = tt;
                        triangle = tri;
                    }
                }
                continue;
            }
            if (sp + 2 > stack.Length) continue;
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
        return triangle >= 0;
    }
}
