namespace Platform.Navigation;

/// <summary>
/// The navigation state of one host: the level's graph list and the queue of path requests.
/// Requests are searched and delivered at the navigation tick, an input-phase hook at the start of
/// each frame, in the order they were made; a request made during a tick waits for the next one.
/// Index positions in the graph list matter: graph masks address them, and a slot may be empty.
/// </summary>
public sealed class NavWorld : IHostModule
{
    private readonly List<NavGraph?> graphs = new();
    private readonly List<Func<NavGraph?>?> builders = new();
    private readonly PathPlanner planner = new();
    private List<PathResult> queue = new();
    private List<PathResult> ticking = new();

    /// <summary>The current host's navigation state.</summary>
    public static NavWorld Current => Host.RequireCurrent().Module<NavWorld>();

    public IReadOnlyList<NavGraph?> Graphs => graphs;

    /// <summary>Requests waiting for the next tick.</summary>
    public int PendingCount => queue.Count;

    void IHostModule.Attach(Host host) => host.AddHook(HookPlace.PathDeliveries, Tick);

    /// <summary>The graph in a slot; null for an empty slot or one past the end.</summary>
    public NavGraph? GetGraph(int index) => (uint)index < (uint)graphs.Count ? graphs[index] : null;

    /// <summary>Puts a graph in a slot (null empties it); the list grows with empty slots as needed.</summary>
    public void SetGraph(int index, NavGraph? graph)
    {
        if ((uint)index >= NavCache.MaxGraphs)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Graph slots are 0..{NavCache.MaxGraphs - 1}.");
        }
        if (graph != null && graphs.Contains(graph) && GetGraph(index) != graph)
        {
            throw new ArgumentException("The graph is already in another slot.", nameof(graph));
        }
        while (graphs.Count <= index)
        {
            graphs.Add(null);
        }
        if (graphs[index] is { } old)
        {
            old.Index = -1;
        }
        graphs[index] = graph;
        if (graph != null)
        {
            graph.Index = index;
            graph.PrepareSearch();
        }
    }

    /// <summary>Adds a graph in the next slot and returns its index.</summary>
    public int AddGraph(NavGraph graph)
    {
        int index = graphs.Count;
        SetGraph(index, graph);
        return index;
    }

    public void ClearGraphs()
    {
        foreach (var g in graphs)
        {
            if (g != null)
            {
                g.Index = -1;
            }
        }
        graphs.Clear();
    }

    /// <summary>Registers how the graph of a slot is rebuilt by <see cref="Scan"/>.</summary>
    public void SetBuilder(int index, Func<NavGraph?>? builder)
    {
        if ((uint)index >= NavCache.MaxGraphs)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        while (builders.Count <= index)
        {
            builders.Add(null);
        }
        builders[index] = builder;
    }

    /// <summary>Rebuilds every slot that has a builder; slots without one keep their graph.</summary>
    public void Scan()
    {
        for (int i = 0; i < builders.Count; i++)
        {
            if (builders[i] is { } build)
            {
                SetGraph(i, build());
            }
        }
    }

    /// <summary>The nearest node over all admitted graphs; the lower graph index wins a tie.</summary>
    public NearestNodeHit GetNearest(Vector3 point, NearestNodeConstraint? constraint = null)
    {
        constraint ??= NearestNodeConstraint.None;
        var best = NearestNodeHit.Nothing;
        for (int i = 0; i < graphs.Count; i++)
        {
            var g = graphs[i];
            if (g == null || !constraint.AdmitsGraph(i))
            {
                continue;
            }
            var hit = g.FindNearest(point, constraint, -1);
            if (hit.Found && hit.Distance < best.Distance)
            {
                best = hit;
            }
        }
        return best;
    }

    /// <summary>Visits the nodes of every graph, graph by graph in slot order, nodes in index order.</summary>
    public void ForEachNode(Action<NavNode> action)
    {
        foreach (var g in graphs)
        {
            g?.ForEachNode(action);
        }
    }

    public byte[] SaveCache() => NavCache.Save(graphs);

    /// <summary>Replaces the graph list with a cache's; on a bad cache throws <see cref="NavCacheException"/> and keeps the graphs.</summary>
    public void LoadCache(ReadOnlySpan<byte> data)
    {
        var loaded = NavCache.Load(data);
        ClearGraphs();
        for (int i = 0; i < loaded.Length; i++)
        {
            SetGraph(i, loaded[i]);
        }
    }

    /// <summary>As <see cref="LoadCache"/>, but reports a bad cache as an error text instead of throwing.</summary>
    public bool TryLoadCache(ReadOnlySpan<byte> data, out string error)
    {
        try
        {
            LoadCache(data);
            error = "";
            return true;
        }
        catch (NavCacheException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Queues a request without a requester; the callback gets it at the next tick.</summary>
    public PathResult RequestPath(Vector3 start, Vector3 end, Action<PathResult> callback, int graphMask = -1)
    {
        var result = new PathResult(start, end) { GraphMask = graphMask, Callback = callback };
        Enqueue(result);
        return result;
    }

    internal void Enqueue(PathResult result) => queue.Add(result);

    private void Tick()
    {
        if (queue.Count == 0)
        {
            return;
        }
        (queue, ticking) = (ticking, queue);
        try
        {
            foreach (var result in ticking)
            {
                if (result.State != PathState.Pending)
                {
                    continue;
                }
                var requester = result.Requester;
                if (requester != null && !requester.Exists())
                {
                    result.State = PathState.Cancelled;
                    continue;
                }
                if (!result.Error)
                {
                    planner.Plan(graphs, result);
                }
                result.State = PathState.Completed;
                Deliver(result);
            }
        }
        finally
        {
            ticking.Clear();
        }
    }

    private static void Deliver(PathResult result)
    {
        try
        {
            if (result.Requester != null)
            {
                result.Requester.Deliver(result);
            }
            else
            {
                result.Callback?.Invoke(result);
            }
        }
        catch (Exception e)
        {
            // A failing receiver must not keep the other requests from being delivered.
            Log.Exception(e);
        }
    }
}
