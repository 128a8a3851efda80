namespace Platform;

/// <summary>A renderer of a static mesh; without set bounds it takes them from the object's mesh filter.</summary>
public sealed class MeshRenderer : Renderer
{
    protected override Bounds? DefaultLocalBounds() => GetComponent<MeshFilter>()?.SharedMesh?.Bounds;
}
