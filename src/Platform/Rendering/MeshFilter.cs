namespace Platform;

/// <summary>Holds the mesh of a mesh renderer's object; shared by default, copied for this object on access.</summary>
public sealed class MeshFilter : Component
{
    [Persist] private Mesh? sharedMesh;
    private Mesh? ownMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ownMesh = null;
        }
    }

    /// <summary>This object's own copy of the mesh, made on first access so edits stay local.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (sharedMesh == null) return null;
            if (ownMesh != sharedMesh)
            {
                ownMesh = sharedMesh.Clone();
                sharedMesh = ownMesh;
            }
            return ownMesh;
        }
        set
        {
            sharedMesh = value;
            ownMesh = value;
        }
    }
}
