using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A navigation mesh of triangles. Triangles that share an edge (two vertex indices) are neighbours;
/// a node's position is its triangle's centroid.
/// </summary>
public sealed class NavMeshGraph : NavGraph
{
    internal Vector3[] vertices = [];
    internal int[] triangles = [];
    private Bounds bounds;
    private MeshSpatialIndex? spatial;

    private NavMeshGraph()
    {
    }

    public int VertexCount => vertices.Length;

    public Vector3 GetVertex(int index) => vertices[index];

    public override Bounds Bounds => bounds;

    internal override GraphKind Kind => GraphKind.NavMesh;

    public TriangleNode GetTriangle(int index) => (TriangleNode)GetNode(index);

    /// <summary>
    /// Makes a mesh from vertices and triangle corner indices (three per triangle).
    /// Throws <see cref="ArgumentException"/> for indices out of range or non-finite vertices.
    /// </summary>
    public static NavMeshGraph FromTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangleCorners, string name = "")
    {
        if (triangleCorners.Count % 3 != 0)
        {
            throw new ArgumentException("Triangle corner count must be a multiple of 3.", nameof(triangleCorners));
        }
        var verts = new Vector3[vertices.Count];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Vertex {i} is not a finite point.", nameof(vertices));
            }
            verts[i] = v;
        }
        var tris = new int[triangleCorners.Count];
        for (int i = 0; i < tris.Length; i++)
        {
            int c = triangleCorners[i];
            if ((uint)c >= (uint)verts.Length)
            {
                throw new ArgumentException($"Triangle {i / 3} refers to vertex {c}, but there are {verts.Length}.", nameof(triangleCorners));
            }
            tris[i] = c;
        }
        var mesh = new NavMeshGraph { Name = name };
        mesh.Initialise(verts, tris);
        return mesh;
    }

    internal override NavNode CreateNode(int index) => new TriangleNode(this, index);

    private void Initialise(Vector3[] verts, int[] tris)
    {
        vertices = verts;
        triangles = tris;
        int n = tris.Length / 3;
        var centroids = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            centroids[t] = (verts[tris[t * 3]] + verts[tris[t * 3 + 1]] + verts[tris[t * 3 + 2]]) / 3f;
        }
        InitNodes(centroids);
        BuildConnections();
        bounds = ComputeBounds();
        spatial = n > 0 ? new MeshSpatialIndex(this) : null;
    }

    private Bounds ComputeBounds()
    {
        if (triangles.Length == 0)
        {
            return default;
        }
        Vector3 min = vertices[triangles[0]], max = min;
        foreach (int c in triangles)
        {
            min = Vector3.Min(min, vertices[c]);
            max = Vector3.Max(max, vertices[c]);
        }
        return Bounds.FromMinMax(min, max);
    }

    // Neighbours are listed per triangle in edge order (0-1, 1-2, 2-0), then by triangle index, so links are deterministic.
    // Triangles sharing edge a-b are the triangles at corner a that also have corner b; a list of the
    // triangles at each corner finds them in time proportional to the mesh, whatever the vertex numbering.
    private void BuildConnections()
    {
        int n = triangles.Length / 3;
        var atStart = new int[vertices.Length + 1];
        foreach (int c in triangles)
        {
            atStart[c + 1]++;
        }
        for (int v = 0; v < vertices.Length; v++)
        {
            atStart[v + 1] += atStart[v];
        }
        // Filled in triangle order, so each corner's list is sorted by triangle index (a triangle
        // that uses a corner twice is listed twice there, which the duplicate check absorbs).
        var at = new int[triangles.Length];
        var fill = new int[vertices.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            int c = triangles[i];
            at[atStart[c] + fill[c]++] = i / 3;
        }

        var start = new int[n + 1];
        var target = new List<int>(n * 3);
        var cost = new List<uint>(n * 3);
        for (int t = 0; t < n; t++)
        {
            start[t] = target.Count;
            for (int e = 0; e < 3; e++)
            {
                int a = triangles[t * 3 + e], b = triangles[t * 3 + (e + 1) % 3];
                if (a == b)
                {
                    continue;
                }
                for (int k = atStart[a]; k < atStart[a + 1]; k++)
                {
                    int other = at[k];
                    if (other != t && HasCorner(other, b) && !Contains(target, start[t], other))
                    {
                        target.Add(other);
                        cost.Add(CostBetween(positions[t], positions[other]));
                    }
                }
            }
        }
        start[n] = target.Count;
        SetConnections(start, target.ToArray(), cost.ToArray());
    }

    private bool HasCorner(int t, int v) => triangles[t * 3] == v || triangles[t * 3 + 1] == v || triangles[t * 3 + 2] == v;

    private static bool Contains(List<int> list, int from, int value)
    {
        for (int i = from; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The two corners triangles a and b share, ordered as left then right for travel from a into b.</summary>
    internal bool TryGetPortal(int from, int to, out Vector3 left, out Vector3 right)
    {
        int shared0 = -1, shared1 = -1, opposite = -1;
        for (int i = 0; i < 3; i++)
        {
            int v = triangles[from * 3 + i];
            bool inOther = v == triangles[to * 3] || v == triangles[to * 3 + 1] || v == triangles[to * 3 + 2];
            if (!inOther)
            {
                opposite = v;
            }
            else if (shared0 < 0)
            {
                shared0 = v;
            }
            else
            {
                shared1 = v;
            }
        }
        if (shared0 < 0 || shared1 < 0 || opposite < 0)
        {
            left = right = default;
            return false;
        }
        Vector3 u = vertices[shared0], v1 = vertices[shared1], w = vertices[opposite];
        // Seen from the far corner of the triangle we leave, the corner to the left of the other is the left side.
        if (TriangleGeometry.Side(w, u, v1) > 0f)
        {
            left = v1;
            right = u;
        }
        else
        {
            left = u;
            right = v1;
        }
        return true;
    }

    /// <summary>True when the point lies over triangle t, seen from above; reads the arrays, not the node.</summary>
    internal bool ContainsXZ(int t, Vector3 point)
    {
        var tris = triangles;
        var verts = vertices;
        return TriangleGeometry.ContainsXZ(point, verts[tris[t * 3]], verts[tris[t * 3 + 1]], verts[tris[t * 3 + 2]]);
    }

    /// <summary>Index of the triangle under the point (seen from above); -1 when there is none.</summary>
    internal int TriangleIndexAt(Vector3 point) => spatial?.TriangleAt(point) ?? -1;

    /// <summary>The triangle under the point (seen from above), or null.</summary>
    public TriangleNode? TriangleAt(Vector3 point)
    {
        int t = spatial?.TriangleAt(point) ?? -1;
        return t < 0 ? null : GetTriangle(t);
    }

    /// <summary>True when the straight ground-plane line between the points stays on walkable triangles.</summary>
    public bool IsClear(Vector3 from, Vector3 to) =>
        MeshWalk.Run(this, from, to, new SearchCosts(new uint[PathCosts.TagCount], -1), out _);

    internal override NearestNodeHit FindNearest(Vector3 point, NearestNodeConstraint constraint, int area) =>
        spatial?.Nearest(point, constraint, area) ?? NearestNodeHit.Nothing;
}
