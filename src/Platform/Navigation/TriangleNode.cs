using System.Numerics;

namespace Platform.Navigation;

/// <summary>A triangle of a navigation mesh; its position is the centroid.</summary>
public sealed class TriangleNode : NavNode
{
    internal TriangleNode(NavMeshGraph graph, int index)
        : base(graph, index)
    {
    }

    private NavMeshGraph Mesh => (NavMeshGraph)Graph;

    public int VertexCount => 3;

    /// <summary>Corner i (0..2) in the mesh's winding order.</summary>
    public Vector3 GetVertex(int i)
    {
        if ((uint)i > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(i));
        }
        return Mesh.vertices[Mesh.triangles[Index * 3 + i]];
    }

    /// <summary>Index of corner i in the mesh's vertex list; neighbours share two of them.</summary>
    public int GetVertexIndex(int i)
    {
        if ((uint)i > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(i));
        }
        return Mesh.triangles[Index * 3 + i];
    }

    /// <summary>Unit normal of the triangle (cross of edge 0-1 with edge 0-2).</summary>
    public Vector3 Normal
    {
        get
        {
            var n = Vector3.Cross(GetVertex(1) - GetVertex(0), GetVertex(2) - GetVertex(0));
            float len = n.Length();
            return len > 0f ? n / len : Vector3.UnitY;
        }
    }

    public override Vector3 ClosestPointOnNode(Vector3 point) =>
        TriangleGeometry.ClosestPoint(point, GetVertex(0), GetVertex(1), GetVertex(2));

    /// <summary>True when the point lies over the triangle, seen from above.</summary>
    public bool ContainsXZ(Vector3 point) =>
        TriangleGeometry.ContainsXZ(point, GetVertex(0), GetVertex(1), GetVertex(2));
}
