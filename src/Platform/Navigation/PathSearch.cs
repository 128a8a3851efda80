using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Navigation;

/// <summary>
/// A* over one graph. Entering a node costs its link cost (1000 per metre) plus the node's penalty,
/// the modifiers' extra penalty on it and the request's penalty for its tag. The scratch arrays and
/// the open set belong to this search object and are reused, so a search allocates nothing but its
/// result. One search object serves one search at a time; a search may be carried on over several
/// calls, a bounded number of nodes each.
/// </summary>
internal sealed class PathSearch
{
    private readonly NavGraph graph;
    private readonly NodeState[] state;
    private readonly OpenSet open = new();
    private uint searchId;
    private int[]? checkedTargets, checkedStarts;

    public PathSearch(NavGraph graph)
    {
        this.graph = graph;
        state = new NodeState[graph.NodeCount];
        open.Reset(graph.NodeCount);
    }

    /// <summary>The node count of the graph this search was made for.</summary>
    public int NodeCount => state.Length;

    /// <summary>Nodes the current (or last) search has taken off the open set.</summary>
    public int LastExpanded { get; private set; }

    private int goal;
    private uint queued, closed;
    private uint[] tagPenalties = [];
    private int traversable;
    private bool running;

    /// <summary>
    /// Finds the cheapest node path from start to goal and appends it (start first) to <paramref name="path"/>.
    /// Returns false when the goal cannot be reached.
    /// </summary>
    public bool Run(int start, int goal, in SearchCosts costs, List<int> path, out ulong totalCost)
    {
        Begin(start, goal, costs);
        return Continue(int.MaxValue, path, out totalCost) == SearchProgress.Found;
    }

    /// <summary>Starts a search that <see cref="Continue"/> carries on, a bounded number of nodes at a time.</summary>
    public void Begin(int start, int goal, in SearchCosts costs)
    {
        // Stamps instead of clearing: a node whose mark is from an older search counts as unseen.
        if (++searchId >= uint.MaxValue / 2)
        {
            Array.Clear(state);
            searchId = 1;
        }
        queued = searchId * 2;
        closed = queued + 1;
        var nodes = state;
        CheckShape(graph.connectionTarget);
        if ((uint)start >= (uint)nodes.Length || (uint)goal >= (uint)nodes.Length)
        {
            running = false;
            throw new ArgumentOutOfRangeException(nameof(start), $"Search from {start} to {goal} on a graph of {nodes.Length} nodes.");
        }
        this.goal = goal;
        tagPenalties = costs.TagPenalties;
        traversable = costs.TraversableTags;
        open.Reset(nodes.Length);
        ref var first = ref nodes[start];
        first.Cost = 0;
        first.Parent = -1;
        first.Mark = queued;
        open.Push(Heuristic(graph.positions[start], graph.positions[goal]), 0, start);
        LastExpanded = 0;
        running = true;
    }

    /// <summary>
    /// Takes up to <paramref name="budget"/> more nodes off the open set. On <see cref="SearchProgress.Found"/>
    /// the node path is appended (start first) to <paramref name="path"/>.
    /// </summary>
    public SearchProgress Continue(int budget, List<int> path, out ulong totalCost)
    {
        totalCost = 0;
        if (!running) throw new InvalidOperationException("No search is running.");
        var nodes = state;
        var positions = graph.positions;
        var penalties = graph.penalties;
        var transient = graph.transientPenalty;
        var tags = graph.tags;
        var walkable = graph.walkable;
        var linkStart = graph.connectionStart;
        var linkTarget = graph.connectionTarget;
        var linkCost = graph.connectionCost;
        var tagCosts = tagPenalties;
        int allowed = traversable;
        uint queued = this.queued, closed = this.closed;
        int goal = this.goal;
        // The graph may have been given new arrays while the search waited.
        CheckShape(linkTarget);
        Vector3 goalPos = positions[goal];

        // The shape check above proves that every link target and node index the loop below takes lies
        // inside the node arrays, so the neighbour loop reads them without bounds checks.
        ref NodeState node0 = ref MemoryMarshal.GetArrayDataReference(nodes);
        ref Vector3 position0 = ref MemoryMarshal.GetArrayDataReference(positions);
        ref uint penalty0 = ref MemoryMarshal.GetArrayDataReference(penalties);
        ref uint transient0 = ref MemoryMarshal.GetArrayDataReference(transient);
        ref byte tag0 = ref MemoryMarshal.GetArrayDataReference(tags);
        ref bool walkable0 = ref MemoryMarshal.GetArrayDataReference(walkable);
        ref int target0 = ref MemoryMarshal.GetArrayDataReference(linkTarget);
        ref uint cost0 = ref MemoryMarshal.GetArrayDataReference(linkCost);

        int expanded = LastExpanded;
        int stopAt = budget >= int.MaxValue - expanded ? int.MaxValue : expanded + budget;
        while (open.Count > 0)
        {
            if (expanded >= stopAt)
            {
                LastExpanded = expanded;
                return SearchProgress.Running;
            }
            int node = open.Pop();
            ref var current = ref Unsafe.Add(ref node0, node);
            current.Mark = closed;
            expanded++;
            if (node == goal)
            {
                LastExpanded = expanded;
                running = false;
                totalCost = current.Cost;
                int from = path.Count;
                for (int i = node; i >= 0; i = nodes[i].Parent)
                {
                    path.Add(i);
                }
                path.Reverse(from, path.Count - from);
                return SearchProgress.Found;
            }
            ulong g = current.Cost;
            for (int c = linkStart[node], end = linkStart[node + 1]; c < end; c++)
            {
                int t = Unsafe.Add(ref target0, c);
                ref var next = ref Unsafe.Add(ref node0, t);
                if (next.Mark == closed || !Unsafe.Add(ref walkable0, t))
                {
                    continue;
                }
                int tag = Unsafe.Add(ref tag0, t);
                if ((allowed & (1 << tag)) == 0)
                {
                    continue;
                }
                ulong ng = g + Unsafe.Add(ref cost0, c) + Unsafe.Add(ref penalty0, t) + Unsafe.Add(ref transient0, t) + tagCosts[tag];
                if (next.Mark != queued)
                {
                    next.Mark = queued;
                    next.Cost = ng;
                    next.Parent = node;
                    open.Push(ng + Heuristic(Unsafe.Add(ref position0, t), goalPos), ng, t);
                }
                else if (ng < next.Cost)
                {
                    // The estimate is worked out again rather than kept: cheaper ways are rare, and
                    // the smaller node record keeps more of a long search in cache.
                    next.Cost = ng;
                    next.Parent = node;
                    open.Decrease(ng + Heuristic(Unsafe.Add(ref position0, t), goalPos), ng, t);
                }
            }
        }
        LastExpanded = expanded;
        running = false;
        return SearchProgress.NoPath;
    }

    // Checks that the graph's arrays fit each other: one entry per node in every node array, link rows
    // in order and inside the link arrays, every target a node. The rows are scanned once per link list.
    private void CheckShape(int[] linkTarget)
    {
        int n = state.Length;
        var linkStart = graph.connectionStart;
        bool fits = graph.positions.Length == n && graph.penalties.Length == n && graph.transientPenalty.Length == n
            && graph.tags.Length == n && graph.walkable.Length == n && linkStart.Length == n + 1
            && graph.connectionCost.Length == linkTarget.Length;
        if (fits && !(ReferenceEquals(linkTarget, checkedTargets) && ReferenceEquals(linkStart, checkedStarts)))
        {
            fits = linkStart[0] == 0 && linkStart[n] <= linkTarget.Length;
            for (int i = 0; fits && i < n; i++)
            {
                fits = linkStart[i] <= linkStart[i + 1];
            }
            for (int c = 0; fits && c < linkTarget.Length; c++)
            {
                fits = (uint)linkTarget[c] < (uint)n;
            }
        }
        if (!fits)
        {
            checkedTargets = null;
            checkedStarts = null;
            throw new InvalidOperationException($"Graph \"{graph.Name}\": its node and link arrays do not fit together.");
        }
        checkedTargets = linkTarget;
        checkedStarts = linkStart;
    }

    // Straight-line distance at the same rate as link costs, so the estimate never exceeds the true cost.
    private static ulong Heuristic(Vector3 a, Vector3 b) => (ulong)(Vector3.Distance(a, b) * PathCosts.PerMetre);

    private struct NodeState
    {
        public ulong Cost;
        public int Parent;
        public uint Mark;
    }
}
