namespace Platform;

/// <summary>A renderer of a mesh bent by bones (a soldier's body); its bounds follow the root bone when one is set.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Persist] private Mesh? sharedMesh;
    [Persist] private Transform? rootBone;
    [Persist] private Transform?[] bones = Array.Empty<Transform?>();
    [Persist] private bool updateWhenOffscreen;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    public Transform? RootBone
    {
        get => rootBone;
        set => rootBone = value;
    }

    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = (Transform?[])(value ?? Array.Empty<Transform?>()).Clone();
    }

    public bool UpdateWhenOffscreen
    {
        get => updateWhenOffscreen;
        set => updateWhenOffscreen = value;
    }

    protected override Transform BoundsTransform => rootBone.Exists() ? rootBone : Transform;

    protected override Bounds? DefaultLocalBounds() => sharedMesh?.Bounds;
}
