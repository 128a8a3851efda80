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
    private readonly ulong[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly OpenSet open = new();
    private int searchId;

    public PathSearch(NavGraph graph)
    {
        this.graph = graph;
        int n = graph.NodeCount;
        cost = new ulong[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    /// <summary>Nodes the last search took off the open set.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the cheapest node path from start to goal and appends it (start first) to <paramref name="path"/>.
    /// Returns false when the goal cannot be reached.
    /// </summary>
    public bool Run(int start, int goal, in SearchCosts costs, List<int> path, out ulong totalCost)
    {
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchId = 1;
        }
        int id = searchId;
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

        open.Clear();
        cost[start] = 0;
        parent[start] = -1;
        seen[start] = id;
        open.Push(Heuristic(positions[start], goalPos), 0, start);
        int expanded = 0;
        while (open.Count > 0)
        {
            int node = open.Pop();
            if (closed[node] == id)
            {
                continue;
            }
            closed[node] = id;
            expanded++;
            if (node == goal)
            {
                LastExpanded = expanded;
                totalCost = cost[node];
                int first = path.Count;
                for (int i = node; i >= 0; i = parent[i])
                {
                    path.Add(i);
                }
                path.Reverse(first, path.Count - first);
                return true;
            }
            ulong g = cost[node];
            for (int c = linkStart[node]; c < linkStart[node + 1]; c++)
            {
                int t = linkTarget[c];
                if (closed[t] == id || !walkable[t] || (traversable & (1 << tags[t])) == 0)
                {
                    continue;
                }
                ulong ng = g + linkCost[c] + penalties[t] + transient[t] + tagPenalties[tags[t]];
                if (seen[t] != id || ng < cost[t])
                {
                    seen[t] = id;
                    cost[t] = ng;
                    parent[t] = node;
                    open.Push(ng + Heuristic(positions[t], goalPos), ng, t);
                }
            }
        }
        LastExpanded = expanded;
        totalCost = 0;
        return false;
    }

    // Straight-line distance at the same rate as link costs, so the estimate never exceeds the true cost.
    private static ulong Heuristic(Vector3 a, Vector3 b) => (ulong)(Vector3.Distance(a, b) * PathCosts.PerMetre);
}
