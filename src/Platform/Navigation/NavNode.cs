using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// One node of a graph. Its data lives in the graph's arrays so that searches read it without
/// chasing objects; the node is a view that reads and writes those arrays.
/// </summary>
public abstract class NavNode
{
    private protected NavNode(NavGraph graph, int index)
    {
        Graph = graph;
        Index = index;
    }

    public NavGraph Graph { get; }

    /// <summary>Position in the graph's node list; stable for the life of the graph.</summary>
    public int Index { get; }

    public Vector3 Position => Graph.positions[Index];

    /// <summary>A label in 0..31 that path requests can penalise or exclude.</summary>
    public int Tag
    {
        get => Graph.tags[Index];
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A node tag must lie in 0..31.");
            }
            Graph.tags[Index] = (byte)value;
        }
    }

    /// <summary>Extra cost of entering this node; read by every search that starts after a change.</summary>
    public uint Penalty
    {
        get => Graph.penalties[Index];
        set => Graph.penalties[Index] = value;
    }

    public bool Walkable
    {
        get => Graph.walkable[Index];
        set => Graph.SetWalkable(Index, value);
    }

    public int ConnectionCount => Graph.connectionStart[Index + 1] - Graph.connectionStart[Index];

    public NavConnection GetConnection(int i)
    {
        if ((uint)i >= (uint)ConnectionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(i));
        }
        int c = Graph.connectionStart[Index] + i;
        return new NavConnection(Graph.GetNode(Graph.connectionTarget[c]), Graph.connectionCost[c]);
    }

    /// <summary>Calls the action for each neighbour with the cost of getting there, in link order.</summary>
    public void ForEachConnection(Action<NavNode, uint> action)
    {
        for (int c = Graph.connectionStart[Index]; c < Graph.connectionStart[Index + 1]; c++)
        {
            action(Graph.GetNode(Graph.connectionTarget[c]), Graph.connectionCost[c]);
        }
    }

    /// <summary>The point of this node's surface nearest to the given point.</summary>
    public abstract Vector3 ClosestPointOnNode(Vector3 point);

    public override string ToString() => $"{GetType().Name} {Graph.Index}:{Index} at {Position}";
}
