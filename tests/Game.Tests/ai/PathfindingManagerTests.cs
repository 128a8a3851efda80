/*
 * Checks that PathfindingManager makes the node nearest a death costly for a minute, so that paths
 * avoid the place, and then takes the cost away again. The nested Level sets up a host with a
 * ring-shaped map in graph slot 0, an optional manager and an agent that asks for routes. Tests
 * register deaths through the static method, advance the clock, and read either the node penalties
 * or which way round the ring the route goes.
 */
using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class PathfindingManagerTests
{
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// The graph is in slot 0 before the manager is added, so the manager finds it when it
        /// comes up; the closing step lets the new objects start.
        /// </summary>
        public Level(string kind, bool withManager = true)
        {
            Host = new Host();
            Graph = AiNavFixtures.FromMap(kind, AiNavFixtures.Ring);
            NavWorld.Current.SetGraph(0, Graph);
            if (withManager)
            {
                Manager = new SceneObject("Pathfinding").AddComponent<PathfindingManager>();
            }
            Requester = new SceneObject("agent").AddComponent<PathRequester>();
            Host.Step();
        }

        public Host Host { get; }

        public NavGraph Graph { get; }

        public PathfindingManager? Manager { get; }

        public PathRequester Requester { get; }

        /// <summary>
        /// Starts a search and expects it to finish within one step, so each call also moves the
        /// clock on by one step.
        /// </summary>
        public List<Vector3> Route()
        {
            var result = Requester.StartPath(AiNavFixtures.RingStart, AiNavFixtures.RingGoal);
            Host.Step();
            Assert.True(result.IsDone);
            Assert.False(result.Error, result.ErrorLog);
            return result.VectorPath;
        }

        /// <summary>
        /// Returns a fresh copy of the penalties, so each call shows the graph as it is at that
        /// moment.
        /// </summary>
        public uint[] Penalties() => Graph.Nodes.Select(n => n.Penalty).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("grid")]
    public void DeathInTheShortCorridorSendsPathsTheLongWayForOneMinute(string kind)
    {
        using var level = new Level(kind);
        // The manager keeps grid and mesh graphs in separate fields, and the kind of map decides
        // which one is filled.
        Assert.Same(level.Graph, kind == "grid" ? level.Manager!.infantryGridGraph : level.Manager!.infantryRecastGraph);
        Assert.False(AiNavFixtures.TakesLongWay(level.Route()));

        PathfindingManager.RegisterDeath(AiNavFixtures.ShortCorridorMiddle);
        // Exactly one node may carry a penalty; its neighbours stay at 0.
        var penalised = Assert.Single(level.Graph.Nodes, n => n.Penalty > 0);
        Assert.Equal(PathfindingManager.DEATH_PENALTY_AMOUNT, penalised.Penalty);
        Assert.Same(level.Graph.GetNearest(AiNavFixtures.ShortCorridorMiddle, NearestNodeConstraint.Walkable).Node, penalised);
        Assert.True(AiNavFixtures.TakesLongWay(level.Route()));

        level.Host.RunFor(58f);
        Assert.True(AiNavFixtures.TakesLongWay(level.Route()));

        // 58 s + 2 s, plus the single steps of the two routes since the death, go just past the
        // minute.
        level.Host.RunFor(2f);
        Assert.Equal(0u, penalised.Penalty);
        Assert.False(AiNavFixtures.TakesLongWay(level.Route()));
        Assert.Equal(0, level.Manager.ActivePenaltyCount);
    }

    [Fact]
    public void TwoDeathsStackAndWearOffOneByOne()
    {
        using var level = new Level("mesh");
        var node = level.Graph.GetNearest(AiNavFixtures.ShortCorridorMiddle, NearestNodeConstraint.Walkable).Node!;
        node.Penalty = 640; // a level's own slope penalty stays underneath
        // Later waits are measured from this moment rather than added up, since every route and
        // RunFor moves the clock.
        float first = Clock.Time;

        PathfindingManager.RegisterDeath(AiNavFixtures.ShortCorridorMiddle);
        Assert.Equal(640u + 200000u, node.Penalty);
        level.Host.RunFor(10f);
        // Slightly off the first spot but nearest to the same node, so the penalties add: 640 + 2
        // × 200000 = 400640.
        PathfindingManager.RegisterDeath(AiNavFixtures.ShortCorridorMiddle + new Vector3(0.05f, 0f, 0.1f));
        Assert.Equal(640u + 400000u, node.Penalty);

        level.Host.RunUntil(() => Clock.Time >= first + 59.5f, 70f);
        Assert.Equal(640u + 400000u, node.Penalty);
        level.Host.RunFor(1f);
        // Just after 60 s the first death's share goes and the second's stays: 400640 - 200000 =
        // 200640, still enough for the long way.
        Assert.Equal(640u + 200000u, node.Penalty);
        Assert.True(AiNavFixtures.TakesLongWay(level.Route()));

        // The second death came 10 s later, so its share lasts until about 70 s; 69.5 s is before
        // that and one second more is after.
        level.Host.RunUntil(() => Clock.Time >= first + 69.5f, 20f);
        Assert.Equal(640u + 200000u, node.Penalty);
        level.Host.RunFor(1f);
        Assert.Equal(640u, node.Penalty);
        Assert.False(AiNavFixtures.TakesLongWay(level.Route()));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutManagerOrInfantryGraphDeathsChangeNothing(bool withManager, bool withGraph)
    {
        using var level = new Level("mesh", withManager: false);
        if (!withGraph)
        {
            // The mesh moves to slot 1 before the manager is created, so slot 0 is empty when the
            // manager looks for its infantry graph.
            NavWorld.Current.SetGraph(0, null);
            NavWorld.Current.SetGraph(1, level.Graph);
        }
        if (withManager)
        {
            new SceneObject("Pathfinding").AddComponent<PathfindingManager>();
            level.Host.Step();
        }
        using var log = new LogCapture();

        PathfindingManager.RegisterDeath(AiNavFixtures.ShortCorridorMiddle);
        // A position that is not a number must be ignored too, without throwing or logging.
        PathfindingManager.RegisterDeath(new Vector3(float.NaN, 0f, 0f));

        Assert.All(level.Penalties(), p => Assert.Equal(0u, p));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void PenaltiesDoNotOutliveTheManager(string how)
    {
        // The navigation world keeps its graphs across scene loads, so a penalty left behind would stay for good.
        using var level = new Level("mesh");
        PathfindingManager.RegisterDeath(AiNavFixtures.ShortCorridorMiddle);
        PathfindingManager.RegisterDeath(AiNavFixtures.RingStart);
        // The two places belong to different nodes, so the clean-up has to reach more than one.
        Assert.Equal(2, level.Penalties().Count(p => p > 0));

        if (how == "destroyed")
        {
            World.DestroyImmediate(level.Manager!.Owner);
        }
        else
        {
            level.Manager!.Owner.SetActive(false);
        }

        // Checked without a step in between: the penalties must go as the manager is removed or
        // switched off.
        Assert.All(level.Penalties(), p => Assert.Equal(0u, p));
        // Runs past the minute in case an expiry is still pending; taking 200000 from a uint at 0
        // a second time would not leave 0.
        level.Host.RunFor(61f);
        Assert.All(level.Penalties(), p => Assert.Equal(0u, p));
    }

    [Fact]
    public void PenaltyNeverWrapsRound()
    {
        using var level = new Level("mesh");
        var node = level.Graph.GetNearest(AiNavFixtures.ShortCorridorMiddle, NearestNodeConstraint.Walkable).Node!;
        // Leaves room for only 1000, so the full 200000 would overflow and turn the costliest node
        // into a cheap one.
        node.Penalty = uint.MaxValue - 1000;

        PathfindingManager.RegisterDeath(AiNavFixtures.ShortCorridorMiddle);
        Assert.Equal(uint.MaxValue, node.Penalty);
        level.Host.RunFor(61f);
        // Only the 1000 that was really added is taken back. Subtracting 200000 would leave the
        // node below the penalty it started with.
        Assert.Equal(uint.MaxValue - 1000, node.Penalty);
    }
}
