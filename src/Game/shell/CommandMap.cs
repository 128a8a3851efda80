namespace Game.Shell;

/// <summary>Draws the connections of the scene's map data as a mesh of flat quads.</summary>
public sealed class CommandMap : Behaviour
{
    [NonSerialized] public CommandMapData? data;

    protected override void OnWake() => data = World.FindFirst<CommandMapData>();

    protected override void OnStart() => CreateConnectionLines();

    public void CreateConnectionLines()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        if (data.Exists())
        {
            foreach (var connection in data.levelConnections)
            {
                if (connection == null || !connection.l1.Exists() || !connection.l2.Exists()) continue;
                AppendQuad(vertices, triangles, connection.l1.Transform.Position, connection.l2.Transform.Position, data.nodeRadius, data.connectionWidth);
            }
        }
        var mesh = new Mesh("CommandMap") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var filter = GetComponent<MeshFilter>() ?? Owner.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
    }

    /// <summary>
    /// One line as a quad from p1 to p2, shortened by the node radius at both ends. Ends that share a
    /// place, or a vertical line, give a zero side vector and so a degenerate quad, never NaN.
    /// </summary>
    public static void AppendQuad(List<Vector3> vertices, List<int> triangles, Vector3 p1, Vector3 p2, float nodeRadius, float width)
    {
        var d = Mathx.SafeNormalize(p2 - p1);
        var s = Mathx.SafeNormalize(Vector3.Cross(d, Vector3.UnitY)) * width;
        var a = p1 + d * nodeRadius;
        var b = p2 - d * nodeRadius;
        var k = vertices.Count;
        vertices.Add(a - s);
        vertices.Add(a + s);
        vertices.Add(b + s);
        vertices.Add(b - s);
        triangles.AddRange([k, k + 1, k + 2, k + 2, k + 3, k]);
    }
}
