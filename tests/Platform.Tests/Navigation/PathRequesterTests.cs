/*
 * Drives path requests end to end: a requester component queues a request, a host step searches
 * it, and the result comes back through the request's own callback and the PathCompleted event.
 * Level sets up the host, a graph in slot 0 and a requester, and records deliveries in a list that
 * the assertions read. Time moves only when a test steps the host, so what is asserted before a
 * step describes a request that is still waiting.
 */
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class PathRequesterTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static (Host Host, PathRequester Requester, List<PathResult> Delivered) Level(NavGraph? graph = null)
    {
        var host = new Host();
        NavWorld.Current.SetGraph(0, graph ?? NavFixtures.WallWithTwoGaps());
        var agent = new SceneObject("agent");
        var requester = agent.AddComponent<PathRequester>();
        var delivered = new List<PathResult>();
        // Subscribed before any handler a test adds, so the list already holds a result when the
        // test's own handler runs.
        requester.PathCompleted += delivered.Add;
        return (host, requester, delivered);
    }

    [Fact]
    public void CompletionComesAtTheNextFrameNeverInsideTheRequest()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        int? callbackFrame = null;
        var result = requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall, p => callbackFrame = Clock.FrameCount);
        Assert.Empty(delivered);
        Assert.Null(callbackFrame);
        Assert.Equal(PathState.Pending, result.State);
        Assert.False(requester.IsDone);

        host.Step();
        // The first step of a fresh host is frame 1, so the callback ran in that very step.
        Assert.Equal(1, callbackFrame);
        Assert.Same(result, Assert.Single(delivered));
        Assert.Equal(PathState.Completed, result.State);
        Assert.False(result.Error, result.ErrorLog);
        Assert.True(requester.IsDone);

        // A request made by the callback itself (during the tick) waits for the next tick too.
        PathResult? second = null;
        // The recording handler has run by now, so a count of 2 means the second delivery. The
        // null check and the count keep this handler from making a request on every later
        // delivery.
        requester.PathCompleted += p =>
        {
            if (delivered.Count == 2 && second == null)
            {
                second = requester.StartPath(NavFixtures.NorthOfWall, NavFixtures.SouthOfWall);
            }
        };
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        host.Step();
        Assert.Equal(2, delivered.Count);
        Assert.NotNull(second);
        // The step that delivered its parent is over, yet this request has not been searched.
        Assert.Equal(PathState.Pending, second!.State);
        host.Step();
        Assert.Same(second, delivered[^1]);
    }

    [Fact]
    public void RejectedRequestCarriesItsErrorAtOnceAndIsStillDeliveredLater()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        var result = requester.StartPath(new Vector3(float.NaN, 0f, 0f), NavFixtures.NorthOfWall);
        // The error is set before StartPath returns, with no step in between; only the delivery
        // waits.
        Assert.True(result.Error);
        Assert.Contains("not a finite point", result.ErrorLog);
        Assert.Empty(delivered);
        host.Step();
        Assert.Same(result, Assert.Single(delivered));
    }

    [Fact]
    public void ReplacedAndCancelledRequestsAreNeverDelivered()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        var replacedCallbacks = 0;
        var first = requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall, _ => replacedCallbacks++);
        // A requester holds one current request, so this one turns the first into Replaced at
        // once, while it is still pending.
        var second = requester.StartPath(NavFixtures.NorthOfWall, NavFixtures.SouthOfWall);
        Assert.Equal(PathState.Replaced, first.State);
        // Extra steps give a wrongly kept first request the chance to show up.
        host.Step(3);
        Assert.Same(second, Assert.Single(delivered));
        Assert.Equal(0, replacedCallbacks);
        Assert.Empty(first.VectorPath);
        Assert.Equal(PathState.Replaced, first.State);

        var third = requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        Assert.True(requester.CancelCurrentRequest());
        // The first cancel left nothing current, so the second reports false.
        Assert.False(requester.CancelCurrentRequest());
        host.Step(2);
        // The one entry is still the second request's result from before the cancel.
        Assert.Single(delivered);
        Assert.Equal(PathState.Cancelled, third.State);

        // A destroyed requester gets nothing either.
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        World.DestroyImmediate(requester.Owner);
        host.Step(2);
        Assert.Single(delivered);
    }

    [Fact]
    public void SettingsAreTakenWhenTheRequestIsMadeButPenaltiesWhenItIsSearched()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        var graph = NavWorld.Current.GetGraph(0)!;
        // Taken once as a list, so the same nodes are tagged, penalised and restored throughout
        // the test.
        var gap = NavFixtures.DirectGapNodes(graph).ToList();
        foreach (var node in gap)
        {
            // Ties the direct gap to entry 2 of the tag table, which the second half of the test
            // changes.
            node.Tag = 2;
        }

        // A death penalty laid after the request but before the tick counts.
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        gap.ForEach(n => n.Penalty += 200000);
        host.Step();
        Assert.True(NavFixtures.UsesDetourGap(delivered[^1].VectorPath));
        // Removed again so that the next detour can come only from the tag table.
        gap.ForEach(n => n.Penalty -= 200000);

        // The requester's tag table is copied at the request: a later change does not touch it.
        requester.TagPenalties[2] = 100000;
        var dear = requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        // Set back before the step: if the request shared the table instead of copying it, the
        // search would see 0 and take the direct gap.
        requester.TagPenalties[2] = 0;
        host.Step();
        Assert.Same(dear, delivered[^1]);
        Assert.True(NavFixtures.UsesDetourGap(dear.VectorPath));
        Assert.Equal(100000u, dear.TagPenalties[2]);

        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        host.Step();
        // This request copied a table with 0 for tag 2, so the direct way is the cheapest again.
        Assert.True(NavFixtures.UsesDirectGap(delivered[^1].VectorPath));
    }

    [Fact]
    public void GraphMaskSelectsTheGraphSearched()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        NavWorld.Current.SetGraph(2, NavFixtures.OpenGround());
        // The mask given with the call wins over the requester's GraphMask, and changing that
        // property on the next line does not touch the queued request.
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall, null, 1 << 2);
        requester.GraphMask = 1 << 1;
        host.Step();
        Assert.Equal(2, delivered[^1].GraphIndex);
        // Open ground has nothing to turn round, so only the start and the end remain.
        Assert.Equal(2, delivered[^1].VectorPath.Count);

        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        host.Step();
        Assert.True(delivered[^1].Error);
        // Without a mask argument the requester's 1 << 1 applies, and slot 1 holds no graph. The
        // text names the mask's value, 2, not the slot.
        Assert.Contains("graph mask 2", delivered[^1].ErrorLog);
    }

    [Fact]
    public void ReceiverOwnsTheWaypointList()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        // Marks each delivered list by appending a point, as a receiver that changes its path
        // would.
        requester.PathCompleted += p => p.VectorPath.Add(new Vector3(1f, 2f, 3f));
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        host.Step();
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        host.Step();
        Assert.NotSame(delivered[0].VectorPath, delivered[1].VectorPath);
        // Both lists hold the same path plus one marker. A list reused between requests would have
        // carried the first marker into the second path.
        Assert.Equal(delivered[0].VectorPath, delivered[1].VectorPath);
        Assert.Equal(new Vector3(1f, 2f, 3f), delivered[1].VectorPath[^1]);
    }

    [Fact]
    public void ModifiersApplyWhileEnabled()
    {
        var (host, requester, delivered) = Level();
        using var _ = host;
        var radius = requester.Owner.AddComponent<RadiusModifier>();
        radius.Radius = 1.2f;
        // Switched off for the first request, which gives the unmodified path to compare with.
        radius.Enabled = false;
        // The wall near z = 20 lies between the two points, so the path must turn at its end and
        // has corners the radius can move.
        var from = new Vector3(10f, 0f, 15f);
        var to = new Vector3(10f, 0f, 25f);
        requester.StartPath(from, to);
        host.Step();
        radius.Enabled = true;
        requester.StartPath(from, to);
        host.Step();
        var (plain, wide) = (delivered[0].VectorPath, delivered[1].VectorPath);
        Assert.Equal(plain.Count, wide.Count);
        // Point 1 is the first corner, and it moves by exactly the radius.
        Assert.Equal(1.2f, Vector3.Distance(plain[1], wide[1]), 3);
        Assert.Equal(1.2f, delivered[1].Radius);
    }

    [Fact]
    public void AlternativePathsSpreadRepeatedRequestsAndRepeatExactly()
    {
        // Builds its own host, graph and modifier on each call, so the second run starts from the
        // same state as the first.
        List<List<Vector3>> Run()
        {
            // Open ground with a wide obstacle in the middle.
            var box = new ObstacleBox(new Vector3(20f, 1f, 20f), new Vector3(6f, 2f, 1f));
            var (host, requester, delivered) = Level(NavMeshBuilder.Build(HeightField.Flat(Vector3.Zero, 1f, 41, 41), new[] { box }));
            using var _ = host;
            var alt = requester.Owner.AddComponent<AlternativePathModifier>();
            alt.Penalty = 20000;
            alt.Spread = 5000;
            alt.Seed = 7;
            for (int i = 0; i < 4; i++)
            {
                requester.StartPath(new Vector3(20f, 0f, 5f), new Vector3(20f, 0f, 35f));
                host.Step();
            }
            var graph = NavWorld.Current.GetGraph(0)!;
            // Penalties from the modifier are kept per node index in a table apart from the nodes'
            // own Penalty, and some remain after the last delivery.
            Assert.Contains(graph.Nodes, n => graph.transientPenalty[n.Index] != 0);
            alt.Enabled = false;
            // Disabling the modifier takes its penalties off every node, so none stay behind in
            // the graph.
            Assert.All(graph.Nodes, n => Assert.Equal(0u, graph.transientPenalty[n.Index]));
            return delivered.Select(d => d.VectorPath).ToList();
        }

        var paths = Run();
        // Each request moves off the lanes the previous path took.
        for (int i = 1; i < paths.Count; i++)
        {
            Assert.NotEqual(paths[i - 1], paths[i]);
        }

        var again = Run();
        // The spread is random but seeded, so two runs with seed 7 must match point for point, not
        // just in general shape.
        Assert.Equal(paths, again);
    }

    [Fact]
    public void FailingCallbackDoesNotStopOtherDeliveries()
    {
        LogGuard.Expect("InvalidOperationException: boom");
        var (host, requester, delivered) = Level();
        using var _ = host;
        using var log = new LogCapture();
        var other = new SceneObject("other").AddComponent<PathRequester>();
        PathResult? otherResult = null;
        // Queued ahead of the other requester's request, so that a failure here could hold up the
        // later one in the same step.
        requester.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall, _ => throw new InvalidOperationException("boom"));
        other.StartPath(NavFixtures.SouthOfWall, NavFixtures.NorthOfWall, p => otherResult = p);
        host.Step();
        // The same requester's event still fired although its callback threw.
        Assert.Single(delivered);
        Assert.NotNull(otherResult);
        // The exception goes to the log and does not leave Step.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("boom"));
    }
}
