using System.Numerics;

namespace Platform.Navigation;

/// <summary>A cell of a grid graph; its position is the cell's centre at ground height.</summary>
public sealed class GridNode : NavNode
{
    internal GridNode(GridGraph graph, int index)
        : base(graph, index)
    {
        X = index % graph.Width;
        Z = index / graph.Width;
    }

    public int X { get; }

    public int Z { get; }

    public override Vector3 ClosestPointOnNode(Vector3 point)
    {
        var grid = (GridGraph)Graph;
        float half = grid.NodeSize * 0.5f;
        var c = Position;
        return new Vector3(Math.Clamp(point.X, c.X - half, c.X + half), c.Y, Math.Clamp(point.Z, c.Z - half, c.Z + half));
    }
}
