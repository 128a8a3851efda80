using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A* over one graph. Entering a node costs its link cost (1000 per metre) plus the node's penalty,
/// the modifiers' extra penalty on it and the request's penalty for its tag. The scratch arrays and
/// the open set belong to the graph and are reused, so a search allocates nothing but its result.
/// Not thread-safe: searches run on the main thread.
/// </summary>
internal sealed class PathSearch
{
    private readonly NavGraph graph;
    private readonly NodeState[] state;
    private readonly OpenSet open = new();
    private uint searchId;

    public PathSearch(NavGraph graph)
    {
        this.graph = graph;
        state = new NodeState[graph.NodeCount];
    }

    /// <summary>Nodes the last search took off the open set.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the cheapest node path from start to goal and appends it (start first) to <paramref name="path"/>.
    /// Returns false when the goal cannot be reached.
    /// </summary>
    public bool Run(int start, int goal, in SearchCosts costs, List<int> path, out ulong totalCost)
    {
        // Stamps instead of clearing: a node whose mark is from an older search counts as unseen.
        if (++searchId >= uint.MaxValue / 2)
        {
            Array.Clear(state);
            searchId = 1;
        }
        uint queued = searchId * 2, closed = queued + 1;
        var nodes = state;
        var positions = graph.positions;
        var penalties = graph.penalties;
        var transient = graph.transientPenalty;
        var tags = graph.tags;
        var walkable = graph.walkable;
        var linkStart = graph.connectionStart;
        var linkTarget = graph.connectionTarget;
        var linkCost = graph.connectionCost;
        var tagPenalties = costs.TagPenalties;
        int traversable = costs.TraversableTags;
        Vector3 goalPos = positions[goal];

        open.Reset(nodes.Length);
        ref var first = ref nodes[start];
        first.Cost = 0;
        first.Parent = -1;
        first.Mark = queued;
        first.Estimate = Heuristic(positions[start], goalPos);
        open.Push(first.Estimate, 0, start);
        int expanded = 0;
        while (open.Count > 0)
        {
            int node = open.Pop();
            ref var current = ref nodes[node];
            current.Mark = closed;
            expanded++;
            if (node == goal)
            {
                LastExpanded = expanded;
                totalCost = current.Cost;
                int from = path.Count;
                for (int i = node; i >= 0; i = nodes[i].Parent)
                {
                    path.Add(i);
                }
                path.Reverse(from, path.Count - from);
                return true;
            }
            ulong g = current.Cost;
            for (int c = linkStart[node], end = linkStart[node + 1]; c < end; c++)
            {
                int t = linkTarget[c];
                ref var next = ref nodes[t];
                if (next.Mark == closed || !walkable[t])
                {
                    continue;
                }
                int tag = tags[t];
                if ((traversable & (1 << tag)) == 0)
                {
                    continue;
                }
                ulong ng = g + linkCost[c] + penalties[t] + transient[t] + tagPenalties[tag];
                if (next.Mark != queued)
                {
                    next.Mark = queued;
                    next.Cost = ng;
                    next.Parent = node;
                    next.Estimate = Heuristic(positions[t], goalPos);
                    open.Push(ng + next.Estimate, ng, t);
                }
                else if (ng < next.Cost)
                {
                    next.Cost = ng;
                    next.Parent = node;
                    open.Decrease(ng + next.Estimate, ng, t);
                }
            }
        }
        LastExpanded = expanded;
        totalCost = 0;
        return false;
    }

    // Straight-line distance at the same rate as link costs, so the estimate never exceeds the true cost.
    private static ulong Heuristic(Vector3 a, Vector3 b) => (ulong)(Vector3.Distance(a, b) * PathCosts.PerMetre);

    private struct NodeState
    {
        public ulong Cost;
        public ulong Estimate;
        public int Parent;
        public uint Mark;
    }
}
