namespace Platform;

/// <summary>Mesh data that code reads or edits (vertex colours, bounds); nothing is drawn from it.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private int[] triangles = Array.Empty<int>();
    private Vector3[] normals = Array.Empty<Vector3>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Bounds Bounds { get; set; }

    /// <summary>The vertex positions; setting them recomputes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            RecalculateBounds();
        }
    }

    public int VertexCount => vertices.Length;

    /// <summary>One colour per vertex, or none; a list of another length is refused with an error.</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set
        {
            value ??= Array.Empty<Color>();
            if (value.Length != 0 && value.Length != vertices.Length)
            {
                Log.Error($"Mesh '{Name}': {value.Length} colours given for {vertices.Length} vertices; colours unchanged.");
                return;
            }
            colors = (Color[])value.Clone();
        }
    }

    /// <summary>Vertex indices, three per triangle; indices outside the vertex list are refused with an error.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0 || value.Any(i => i < 0 || i >= vertices.Length))
            {
                Log.Error($"Mesh '{Name}': triangle list does not fit {vertices.Length} vertices; triangles unchanged.");
                return;
            }
            triangles = (int[])value.Clone();
        }
    }

    /// <summary>One normal per vertex; empty until recalculated.</summary>
    public Vector3[] Normals => (Vector3[])normals.Clone();

    /// <summary>Each vertex's normal: the normalised sum of its triangles' face normals (zero for degenerate ones).</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++) sums[i] = Mathx.SafeNormalize(sums[i]);
        normals = sums;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy, used when a renderer's object wants its own mesh.</summary>
    public Mesh Clone() =>
        new(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            colors = (Color[])colors.Clone(),
            triangles = (int[])triangles.Clone(),
            normals = (Vector3[])normals.Clone(),
            Bounds = Bounds,
        };

    public override string ToString() => Name;
}
