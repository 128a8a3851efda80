namespace Game.Player;

/// <summary>Copies each vertex colour's red into its alpha, once, when it wakes.</summary>
public sealed class VertexRedToAlpha : Behaviour
{
    protected override void OnWake()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return;
        var colors = mesh.Colors;
        for (int i = 0; i < colors.Length; i++) colors[i].A = colors[i].R;
        mesh.Colors = colors;
    }
}
