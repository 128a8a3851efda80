using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>
/// The navigation tick spreads long searches over ticks by a node budget and runs them on the
/// host's workers: a path arrives at the tick its budget allows, is the path an unbounded search
/// finds, comes in request order, and neither the path nor the tick depends on the workers.
/// </summary>
public sealed class PathTickTests
{
    private const int Requests = 60;

    private readonly record struct Arrival(int Request, int Frame, ulong Digest);

    /// <summary>Queues the seeded requests in one frame and steps until all arrived; arrivals in delivery order.</summary>
    private static List<Arrival> Deliveries(int workers, int budget, int slots = 0, List<int>? searchedPerTick = null)
    {
        using var host = new Host(new HostOptions { Workers = workers });
        var graphs = NavFixtures.ArmorField();
        var requests = SeededPathRequest.Make(graphs, Requests, seed: 5);
        var world = NavWorld.Current;
        for (int g = 0; g < graphs.Length; g++) world.SetGraph(g, graphs[g]);
        world.NodesPerSearchPerTick = budget;
        world.MaxSearchesPerTick = slots;
        var arrivals = new List<Arrival>();
        for (int i = 0; i < requests.Count; i++)
        {
            int index = i;
            requests[i].Queue(world, r => arrivals.Add(new Arrival(index, Clock.FrameCount, SeededPathRequest.Digest(0, r))));
        }
        for (int frame = 0; frame < 500 && arrivals.Count < requests.Count; frame++)
        {
            host.Step();
            searchedPerTick?.Add(world.SearchesLastTick);
        }
        Assert.Equal(requests.Count, arrivals.Count);
        Assert.Equal(0, world.SearchesInFlight);
        return arrivals;
    }

    [Fact]
    public void ALongSearchArrivesAtTheTickItsBudgetAllowsWithThePathOfAnUnboundedSearch()
    {
        const int budget = 700;
        var arrivals = Deliveries(workers: 1, budget);

        // The same requests planned at once, on fresh graphs: the paths and how many nodes each took.
        var graphs = NavFixtures.ArmorField();
        var requests = SeededPathRequest.Make(graphs, Requests, seed: 5);
        var planner = new PathPlanner();
        foreach (var arrival in arrivals)
        {
            var result = requests[arrival.Request].Plan(planner, graphs);
            int expanded = result.Error || result.NodeIndices.Length <= 1 ? 1 : graphs[result.GraphIndex]!.Search.LastExpanded;
            int ticks = System.Math.Max(1, (expanded + budget - 1) / budget);
            Assert.Equal(SeededPathRequest.Digest(0, result), arrival.Digest);
            Assert.True(ticks == arrival.Frame, $"request {arrival.Request}: {expanded} nodes arrived in frame {arrival.Frame}, not {ticks}");
        }
        Assert.Contains(arrivals, a => a.Frame > 3);

        // Within a tick, in request order.
        foreach (var frame in arrivals.GroupBy(a => a.Frame))
        {
            var order = frame.Select(a => a.Request).ToList();
            Assert.Equal(order.OrderBy(i => i), order);
        }
    }

    [Fact]
    public void TheNumberOfWorkersChangesNeitherAPathNorItsTick()
    {
        var one = Deliveries(workers: 1, budget: 900, slots: 7);
        foreach (int workers in new[] { 2, 5, 16 })
        {
            Assert.Equal(one, Deliveries(workers, budget: 900, slots: 7));
        }
    }

    [Fact]
    public void AtMostTheSlotsOfSearchesGoOnAtATickAndTheOthersWaitWithTheirPathsUnchanged()
    {
        var searched = new List<int>();
        var capped = Deliveries(workers: 3, budget: 700, slots: 4, searched);
        var free = Deliveries(workers: 3, budget: 700);

        Assert.InRange(searched.Max(), 1, 4);
        Assert.Equal(free.OrderBy(a => a.Request).Select(a => a.Digest), capped.OrderBy(a => a.Request).Select(a => a.Digest));
        // Waiting for a slot only ever delays a path.
        var freeFrame = free.ToDictionary(a => a.Request, a => a.Frame);
        Assert.All(capped, a => Assert.True(a.Frame >= freeFrame[a.Request]));
        Assert.True(capped.Max(a => a.Frame) > free.Max(a => a.Frame));
    }
}
