namespace Game.Content;

/// <summary>A flat square laid on a surface; kept for the decal entry point, which draws none.</summary>
public static class DecalTemplate
{
    public static readonly Color ImpactColor = new(0.1f, 0.1f, 0.1f, 0.9f);
    public static readonly Color BloodColor = new(0.4f, 0.02f, 0.02f, 0.85f);

    public static SceneObject Build(string name, Color color)
    {
        var decal = new SceneObject(name);
        decal.AddComponent<MeshFilter>().SharedMesh = Quad();
        decal.AddComponent<MeshRenderer>().SharedMaterial = new Material("Decal", name) { Color = color, RenderQueue = 2450 };
        return decal;
    }

    /// <summary>A unit square facing +z, the way a decal faces out of the surface it lies on.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("Decal Quad")
        {
            Vertices = new[]
            {
                new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f),
                new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f),
            },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
