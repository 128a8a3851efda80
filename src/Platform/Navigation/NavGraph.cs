using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A navigation graph: nodes with position, tag, penalty and walkable flag, and the links between
/// them. Node data is kept in flat arrays (structure of arrays) so that searches stay cache friendly.
/// </summary>
public abstract class NavGraph
{
    internal Vector3[] positions = [];
    internal uint[] penalties = [];
    internal byte[] tags = [];
    internal bool[] walkable = [];

    // Links in compressed rows: node i links to connectionTarget[connectionStart[i] .. connectionStart[i + 1]).
    internal int[] connectionStart = [0];
    internal int[] connectionTarget = [];
    internal uint[] connectionCost = [];

    // Extra cost laid on nodes by path modifiers; kept apart from the penalties the game owns.
    internal uint[] transientPenalty = [];

    private NavNode[] nodes = [];
    private int[] areas = [];
    private bool areasDirty = true;
    private PathSearch? search;

    /// <summary>Position in the world's graph list (the bit a graph mask tests); -1 when not in a list.</summary>
    public int Index { get; internal set; } = -1;

    public string Name { get; set; } = "";

    /// <summary>Radius of the agent the graph was built for; tools that probe around nodes use it.</summary>
    public float CharacterRadius { get; set; } = 0.5f;

    /// <summary>Physics layers the graph was built against; tools that probe around nodes use it.</summary>
    public int CollisionMask { get; set; } = -1;

    public int NodeCount => nodes.Length;

    public IReadOnlyList<NavNode> Nodes => nodes;

    public NavNode GetNode(int index) => nodes[index];

    /// <summary>Box around all nodes; a zero box at the origin for an empty graph.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Visits every node in index order (the order is stable across saves and loads).</summary>
    public void ForEachNode(Action<NavNode> action)
    {
        foreach (var node in nodes)
        {
            action(node);
        }
    }

    /// <summary>The node nearest to the point that meets the constraint (graph mask is not tested here).</summary>
    public NearestNodeHit GetNearest(Vector3 point, NearestNodeConstraint? constraint = null) =>
        FindNearest(point, constraint ?? NearestNodeConstraint.None, -1);

    internal abstract NearestNodeHit FindNearest(Vector3 point, NearestNodeConstraint constraint, int area);

    internal abstract NavNode CreateNode(int index);

    internal abstract GraphKind Kind { get; }

    internal PathSearch Search => search ??= new PathSearch(this);

    private readonly Stack<PathSearch> spareSearches = new();

    /// <summary>A search object of this graph's for one job; main thread only.</summary>
    internal PathSearch RentSearch() => spareSearches.Count > 0 ? spareSearches.Pop() : new PathSearch(this);

    /// <summary>Takes a job's search object back for the next job; main thread only.</summary>
    internal void ReturnSearch(PathSearch used)
    {
        // One made before the graph got new nodes cannot serve it again.
        if (used.NodeCount == NodeCount) spareSearches.Push(used);
    }

    /// <summary>
    /// Makes the search's scratch arrays now (a few hundred kilobytes on a level), so that a match does
    /// not allocate them at its first path on this graph.
    /// </summary>
    internal void PrepareSearch() => _ = Search;

    /// <summary>Sets up node storage; links are set with <see cref="SetConnections"/>.</summary>
    internal void InitNodes(Vector3[] nodePositions)
    {
        int n = nodePositions.Length;
        positions = nodePositions;
        penalties = new uint[n];
        tags = new byte[n];
        walkable = new bool[n];
        Array.Fill(walkable, true);
        transientPenalty = new uint[n];
        nodes = new NavNode[n];
        for (int i = 0; i < n; i++)
        {
            nodes[i] = CreateNode(i);
        }
        connectionStart = new int[n + 1];
        connectionTarget = [];
        connectionCost = [];
        areasDirty = true;
        search = null;
        spareSearches.Clear();
    }

    internal void SetConnections(int[] start, int[] target, uint[] cost)
    {
        connectionStart = start;
        connectionTarget = target;
        connectionCost = cost;
        areasDirty = true;
    }

    internal void SetWalkable(int index, bool value)
    {
        if (walkable[index] != value)
        {
            walkable[index] = value;
            areasDirty = true;
        }
    }

    /// <summary>Connected area of a node (walkable nodes reachable from each other share one); 0 when not walkable.</summary>
    internal int AreaOf(int index)
    {
        if (areasDirty)
        {
            ComputeAreas();
        }
        return areas[index];
    }

    private void ComputeAreas()
    {
        int n = nodes.Length;
        if (areas.Length != n)
        {
            areas = new int[n];
        }
        else
        {
            Array.Clear(areas);
        }
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (!walkable[seed] || areas[seed] != 0)
            {
                continue;
            }
            next++;
            areas[seed] = next;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                for (int c = connectionStart[i]; c < connectionStart[i + 1]; c++)
                {
                    int t = connectionTarget[c];
                    if (walkable[t] && areas[t] == 0)
                    {
                        areas[t] = next;
                        stack.Push(t);
                    }
                }
            }
        }
        areasDirty = false;
    }

    /// <summary>True when the node passes the constraint's walkable, tag and area tests.</summary>
    internal bool Accepts(int index, NearestNodeConstraint constraint, int area)
    {
        if (constraint.WalkableOnly && !walkable[index])
        {
            return false;
        }
        if ((constraint.TagMask & (1 << tags[index])) == 0)
        {
            return false;
        }
        return area < 0 || AreaOf(index) == area;
    }

    internal static uint CostBetween(Vector3 a, Vector3 b) =>
        (uint)MathF.Round(Vector3.Distance(a, b) * PathCosts.PerMetre);
}
