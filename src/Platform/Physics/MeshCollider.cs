using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

/// <summary>
/// Static level geometry as triangles in the object's frame. A triangle blocks from its front
/// side, the side cross(b − a, c − a) points to, unless <see cref="TwoSided"/>. Only for level
/// geometry that stands still: a mesh that moves with a rigid body (on its object or below it) is
/// refused as a solid, with an error logged once; it makes no contacts with anything, while
/// queries still see it where its body carries it.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Persist] private Vector3[] vertices = [];
    [Persist] private int[] triangles = [];
    [Persist] private bool twoSided;

    /// <summary>Whether the error for a mesh on a rigid body was logged.</summary>
    internal bool RefusalReported;

    public int TriangleCount => triangles.Length / 3;

    public bool TwoSided
    {
        get => twoSided;
        set { twoSided = value; ShapeChanged(); }
    }

    /// <summary>Sets the mesh: vertices and three indices per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        new MeshShape().SetMesh(vertices, triangles); // validates
        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        ShapeChanged();
    }

    private protected override Shape CreateShape() => new MeshShape();

    private protected override void ApplyShape(Shape shape)
    {
        var m = (MeshShape)shape;
        m.SetMesh(vertices, triangles);
        m.TwoSided = twoSided;
    }
}
