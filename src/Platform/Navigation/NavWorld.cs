namespace Platform.Navigation;

/// <summary>
/// The navigation state of one host: the level's graph list and the queue of path requests.
/// Requests are searched at the navigation tick, an input-phase hook at the start of each frame, on
/// the host's workers, a bounded number of nodes per search and tick; the ones done are delivered
/// on the main thread in the order they were made. A request made during a tick waits for the next
/// one; a long search arrives some ticks later.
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
    public void LoadCache(ReadOnlySpan<byte> data) => UseGraphs(NavCache.Load(data));

    /// <summary>Replaces the graph list with graphs a cache was read into (<see cref="NavCache.Load"/>), slot by slot.</summary>
    public void UseGraphs(IReadOnlyList<NavGraph?> loaded)
    {
        ClearGraphs();
        for (int i = 0; i < loaded.Count; i++)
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

    /// <summary>
    /// Nodes one search may take off its open set per tick. A longer search goes on at the next
    /// tick, so one costly path cannot stall a frame; when a path arrives depends only on the frame
    /// count and this budget.
    /// </summary>
    public int NodesPerSearchPerTick { get; set; } = DefaultNodesPerSearchPerTick;

    public const int DefaultNodesPerSearchPerTick = 4096;

    /// <summary>
    /// Searches carried on at one tick at most, the oldest first; later ones wait for a free slot.
    /// It bounds the search objects a graph keeps (each holds a record per node), so a crowd of
    /// long searches cannot keep allocating new ones.
    /// </summary>
    public int MaxSearchesPerTick { get; set; } = DefaultMaxSearchesPerTick;

    public const int DefaultMaxSearchesPerTick = 16;

    /// <summary>Searches carried on at the last tick.</summary>
    public int SearchesLastTick => searching.Count;

    /// <summary>Requests being searched, in request order: the unfinished ones of earlier ticks first.</summary>
    private readonly List<PathJob> active = new();
    private readonly List<PathJob> searching = new();
    private readonly Stack<PathJob> spareJobs = new();
    private PathPlanner[] workerPlanners = [];
    private Action<int, int>? stepWork;
    private int stepBudget;

    /// <summary>Searches carried over from an earlier tick and not yet delivered.</summary>
    public int SearchesInFlight => active.Count;

    private void Tick()
    {
        if (queue.Count == 0 && active.Count == 0)
        {
            searching.Clear();
            return;
        }
        (queue, ticking) = (ticking, queue);
        try
        {
            // 1. Main thread: drop what was replaced or cancelled, snap the new requests to their nodes.
            DropStale();
            foreach (var result in ticking)
            {
                if (!IsWanted(result))
                {
                    continue;
                }
                var job = spareJobs.Count > 0 ? spareJobs.Pop() : new PathJob();
                job.Result = result;
                job.Done = result.Error || !planner.Prepare(graphs, job);
                active.Add(job);
            }

            // 2. Any worker: the oldest searches go on by the budget; the world is not written meanwhile.
            searching.Clear();
            int slots = MaxSearchesPerTick <= 0 ? int.MaxValue : MaxSearchesPerTick;
            foreach (var job in active)
            {
                if (job.Done) continue;
                if (searching.Count == slots) break;
                job.Search ??= job.Mesh.RentSearch();
                searching.Add(job);
            }
            RunSearches();

            // 3. Main thread, request order: deliver what is done.
            int kept = 0;
            for (int i = 0; i < active.Count; i++)
            {
                var job = active[i];
                if (!job.Done)
                {
                    active[kept++] = job;
                    continue;
                }
                var result = job.Result;
                if (job.Failure != null) Log.Exception(job.Failure);
                // A receiver earlier in this tick may have replaced or cancelled it.
                bool wanted = IsWanted(result);
                Release(job);
                if (!wanted) continue;
                result.State = PathState.Completed;
                Deliver(result);
            }
            active.RemoveRange(kept, active.Count - kept);
        }
        finally
        {
            ticking.Clear();
        }
    }

    private void RunSearches()
    {
        if (searching.Count == 0) return;
        var pool = Host.RequireCurrent().Workers;
        if (workerPlanners.Length < pool.Count)
        {
            var planners = new PathPlanner[pool.Count];
            for (int i = 0; i < planners.Length; i++) planners[i] = i < workerPlanners.Length ? workerPlanners[i] : new PathPlanner();
            workerPlanners = planners;
        }
        stepBudget = NodesPerSearchPerTick <= 0 ? int.MaxValue : NodesPerSearchPerTick;
        stepWork ??= StepOne;
        pool.For(searching.Count, stepWork);
    }

    private void StepOne(int item, int worker)
    {
        var job = searching[item];
        try
        {
            job.Done = workerPlanners[worker].Step(job, stepBudget);
        }
        catch (Exception e)
        {
            job.Failure = e;
            job.Result.Fail("Path search failed: " + e.Message);
            job.Done = true;
        }
    }

    private static bool IsWanted(PathResult result)
    {
        if (result.State != PathState.Pending)
        {
            return false;
        }
        var requester = result.Requester;
        if (requester != null && !requester.Exists())
        {
            result.State = PathState.Cancelled;
            return false;
        }
        return true;
    }

    private void DropStale()
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var job = active[i];
            if (IsWanted(job.Result)) active[kept++] = job;
            else Release(job);
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    private void Release(PathJob job)
    {
        if (job.Search != null) job.Mesh.ReturnSearch(job.Search);
        job.Clear();
        spareJobs.Push(job);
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
