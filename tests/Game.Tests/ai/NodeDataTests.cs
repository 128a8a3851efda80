/*
 * Checks the tags and penalties that the cover bake writes to navigation nodes, and how
 * CoverPlacer behaves when run again or on unsuitable graphs. The tests share one terrain of flat,
 * 20° and 40° strips, so the x of a cell decides its slope and whether water covers it. Each test
 * builds the level or sets a graph first, then bakes, then reads nodes from graph slots 0 and 2 or
 * the log.
 */
using Game.Content;
using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class NodeDataTests
{
    /// <summary>
    /// Rise per metre: about 0.364 at 20° and 0.839 at 40°, so the ground stands at 1.46 where the
    /// steeper part begins at x = 8.
    /// </summary>
    private static readonly float Tan20 = MathF.Tan(20f * MathF.PI / 180f);
    private static readonly float Tan40 = MathF.Tan(40f * MathF.PI / 180f);

    /// <summary>Flat for x below 4, a 20° rise from 4 to 8, a 40° rise beyond.</summary>
    public static HeightField Slopes() => HeightField.FromSampler(Vector3.Zero, 1f, CoverLevel.Size + 1, CoverLevel.Size + 1,
        (x, _) => x <= 4f ? 0f : x <= 8f ? (x - 4f) * Tan20 : 4f * Tan20 + (x - 8f) * Tan40);

    /// <summary>
    /// Looks up the triangle with y = 0 even where the ground is higher, at a fixed z, so a test
    /// varies only x. Finding none throws, which keeps a missing node from passing as a wrong
    /// value.
    /// </summary>
    private static NavNode NodeAt(NavGraph graph, float x) =>
        ((NavMeshGraph)graph).TriangleAt(new Vector3(x, 0f, 6.3f)) ?? throw new InvalidOperationException("no node");

    [Theory]
    // a cell on the ground (its x), the water height; the tag and penalty its nodes get on graphs 0 and 2
    [InlineData(2.5f, -1f, 1, 0u)]
    [InlineData(6.5f, -1f, 1, 60u)] // 20°: |normal.y| = 0.940 > 0.88, (1 - 0.940) × 1000 = 60.3
    [InlineData(10.5f, -1f, 0, 234u)] // 40°: 0.766, 234.0
    [InlineData(2.5f, 0.5f, 1, 100000u)] // a corner below the water
    [InlineData(4.5f, 0.5f, 1, 100060u)]
    [InlineData(6.5f, 0.5f, 1, 60u)]
    public void SlopeAndWaterGiveTagAndPenalty(float x, float waterHeight, int tag, uint penalty)
    {
        using var host = new Host();
        CoverLevel.Build([], ground: Slopes());
        // Slot 1 gets a mesh with penalty 7 instead of 0, so that a bake which merely reset its
        // nodes would be caught too.
        var untouched = AiNavFixtures.MeshFromMap(["...."]);
        foreach (var node in untouched.Nodes)
        {
            node.Penalty = 7;
        }
        NavWorld.Current.SetGraph(1, untouched);

        CoverBake.Bake(waterHeight);

        foreach (int slot in new[] { 0, 2 })
        {
            var node = NodeAt(NavWorld.Current.GetGraph(slot)!, x);
            // Slope and water penalties add up: the cell at 4.5 has its low corner at height 0,
            // under water at 0.5, giving 100000 + 60. The cell at 6.5 starts at x = 6, height
            // 0.73, and stays dry with 60.
            Assert.Equal((tag, penalty), (node.Tag, node.Penalty));
        }
        Assert.All(untouched.Nodes, n => Assert.Equal((0, 7u), (n.Tag, n.Penalty)));
    }

    /// <summary>The scene's water surface decides over the height the bake was given.</summary>
    [Theory]
    [InlineData(0.5f, -1f, 100000u)]
    [InlineData(-1f, 0.5f, 0u)]
    public void ASceneWaterLevelSetsTheWaterHeight(float surface, float given, uint penalty)
    {
        using var host = new Host();
        CoverLevel.Build([], ground: Slopes());
        var water = new SceneObject("Water");
        // The two heights lie on opposite sides of the flat ground at 0, so the penalty shows
        // which one was used.
        water.Transform.Position = new Vector3(0f, surface, 0f);
        water.AddComponent<WaterLevel>();
        using var log = new LogCapture();

        CoverBake.Bake(given);

        Assert.Contains("Water height: " + surface, log.Texts(LogLevel.Info));
        Assert.Equal(penalty, NodeAt(NavWorld.Current.GetGraph(0)!, 2.5f).Penalty);
    }

    [Fact]
    public void RerunReplacesItsPointsAndCountsAfresh()
    {
        using var host = new Host();
        CoverLevel.Build([CoverLevel.Wall(3f, 9f, 6f, 1f)], ground: Slopes());
        var obj = new SceneObject("Pathfinding");
        obj.AddComponent<LevelPathfinding>();
        var placer = obj.AddComponent<CoverPlacer>();
        placer.waterHeight = 0.5f;
        placer.ScanAndGenerate();

        using var log = new LogCapture();
        // Copied because the next run replaces the points; the old ones are needed later to check
        // that they were destroyed.
        var first = placer.newCoverPoints.ToArray();
        placer.Generate();
        var firstLines = log.Texts(LogLevel.Info).ToArray();
        log.Clear();
        placer.Generate();

        // Equal log lines on a second run over the same graphs show that the counters restart;
        // totals carried over would print larger numbers.
        Assert.Equal(firstLines, log.Texts(LogLevel.Info));
        Assert.Contains("--- Infantry Graph ---", firstLines);
        Assert.Contains("--- Car Graph ---", firstLines);
        Assert.Contains("Underwater: " + placer.nUnderWater, firstLines);
        Assert.True(placer.nUnderWater > 0);
        Assert.NotEmpty(first);
        Assert.All(first, p => Assert.False(p.Exists()));
        // The component count under the object equals the list, so no point of an earlier run is
        // left in the scene.
        Assert.Equal(placer.newCoverPoints.Count, obj.GetComponentsInChildren<CoverPoint>().Length);
        Assert.Equal(first.Length, placer.newCoverPoints.Count);
    }

    [Fact]
    public void LevelWithoutTheExpectedMeshesIsReportedNotCrashed()
    {
        LogGuard.Expect("is not a navigation mesh");
        using var host = new Host();
        // Slot 0 holds a grid and nothing is put in slot 2. The first is reported as an error, the
        // second only as a warning.
        NavWorld.Current.SetGraph(0, AiNavFixtures.GridFromMap(["...", "..."]));
        var obj = new SceneObject("Pathfinding");
        obj.AddComponent<LevelPathfinding>();
        var placer = obj.AddComponent<CoverPlacer>();
        using var log = new LogCapture();

        placer.Generate();

        Assert.Empty(placer.newCoverPoints);
        Assert.Contains(log.Errors, e => e.Text.Contains("graph 0 is not a navigation mesh"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("graph 2 is not a navigation mesh"));
    }
}
