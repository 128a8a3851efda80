/*
 * Bakes a small walled level in one host, carries only the resulting data into a second host, and
 * checks what a scene load restores from it: cover points, node tags and penalties. One helper
 * builds and bakes the level and returns the records and node values to compare against; the other
 * registers a scene that applies the data, loads it, steps the host and starts the game. The
 * damage tests alter one of the two byte payloads between the hosts and expect the other to load
 * regardless. The last test needs no level and sends hand-made records through save and load.
 */
using Game.Content;
using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class LevelSaveTests
{
    private static readonly ObstacleBox[] Walls = [CoverLevel.Wall(1f, 3.5f, 3f, 1f), CoverLevel.Wall(1f, 3f, 9f, 2.5f)];

    /// <summary>
    /// Needs a live host, because it reads the graph from NavWorld.Current. Tags and penalties are
    /// copied into an array of tuples at once, so the comparison does not depend on nodes of a host
    /// that has since been disposed.
    /// </summary>
    private static (LevelPathfindingData Data, List<CoverPointRecord> Points, (int, uint)[] Nodes) BakeLevel()
    {
        CoverLevel.Build(Walls, ground: NodeDataTests.Slopes());
        var data = CoverBake.Bake(waterHeight: 0.2f);
        var nodes = NavWorld.Current.GetGraph(0)!.Nodes.Select(n => (n.Tag, n.Penalty)).ToArray();
        return (data, CoverPointData.Load(data.CoverPoints), nodes);
    }

    private static int LoadLevel(Host host, LevelPathfindingData data)
    {
        // The data is applied to LevelPathfinding before PathfindingManager and CoverManager are
        // added. StartGame comes only after two steps, as CoverManager.instance must be set by
        // then.
        int index = Scenes.Register("Level", _ =>
        {
            var obj = new SceneObject("Pathfinding");
            data.ApplyTo(obj.AddComponent<LevelPathfinding>());
            obj.AddComponent<PathfindingManager>();
            new SceneObject("Managers").AddComponent<CoverManager>();
        });
        Scenes.Load(index);
        host.Step(2);
        CoverManager.instance!.StartGame();
        return index;
    }

    [Fact]
    public void LevelLoadsTheCoverPointsAndNodeDataItWasSavedWith()
    {
        LevelPathfindingData data;
        List<CoverPointRecord> baked;
        (int, uint)[] nodes;
        using (new Host())
        {
            (data, baked, nodes) = BakeLevel();
        }
        // Both kinds of point must occur in the bake, or comparing types after the load would
        // prove little.
        Assert.Contains(baked, p => p.Type == CoverPoint.Type.Crouch);
        Assert.Contains(baked, p => p.Type != CoverPoint.Type.Crouch);

        using var host = new Host();
        LoadLevel(host, data);

        var loaded = CoverManager.instance!.coverPoints;
        Assert.Equal(baked.Count, loaded.Length);
        for (int i = 0; i < baked.Count; i++)
        {
            var cover = loaded[i];
            Assert.Equal(CoverPoint.OBJECT_NAME, cover.Owner.Name);
            Assert.Equal(baked[i].Type, cover.type);
            Assert.Equal(baked[i].Position, cover.Transform.Position);
            // Rotations are compared by where they turn UnitZ, within 1e-5, so rounding in the
            // stored or applied rotation does not fail the test.
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, baked[i].Rotation), cover.Transform.Forward) < 1e-5f);
            Assert.False(cover.taken);
        }
        var graph = NavWorld.Current.GetGraph(0);
        // Compares in node order, so the same values on differently ordered nodes would fail as
        // well.
        Assert.Equal(nodes, graph!.Nodes.Select(n => (n.Tag, n.Penalty)).ToArray());
        Assert.Same(graph, PathfindingManager.instance!.infantryRecastGraph);
        Assert.NotNull(CoverManager.instance.ClosestVacantCoveringDirection(new Vector3(2f, 0f, 1f), Vector3.UnitZ));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("bit flipped")]
    [InlineData("not cover data")]
    public void DamagedCoverDataIsLoggedAndTheGraphsStillLoad(string damage)
    {
        LogGuard.Expect("Cover point data: ");
        LevelPathfindingData data;
        using (new Host())
        {
            data = BakeLevel().Data;
        }
        var covers = data.CoverPoints.ToArray();
        switch (damage)
        {
            case "cut short":
                // Drops the last seven bytes and leaves the start of the data intact.
                covers = covers[..^7];
                break;
            case "bit flipped":
                // Flips a single bit and keeps the length, so a length check alone could not
                // notice this damage.
                covers[20] ^= 0x10;
                break;
            default:
                covers = "hello"u8.ToArray();
                break;
        }

        using var host = new Host();
        using var log = new LogCapture();
        // Only the cover bytes are swapped; the graph cache stays as baked, which is why graph 0
        // must still have nodes below.
        LoadLevel(host, data with { CoverPoints = covers });

        Assert.Empty(CoverManager.instance!.coverPoints);
        Assert.Contains(log.Errors, e => e.Text.Contains("Cover point data:"));
        Assert.True(NavWorld.Current.GetGraph(0)!.NodeCount > 0);
    }

    [Fact]
    public void DamagedGraphCacheIsLoggedAndTheCoverPointsStillLoad()
    {
        LogGuard.Expect("Navigation cache: checksum mismatch");
        LevelPathfindingData data;
        using (new Host())
        {
            data = BakeLevel().Data;
        }
        var graphs = data.GraphCache.ToArray();
        // Inverting all eight bits changes the byte whatever value it held, so the damage never
        // depends on the bake.
        graphs[^10] ^= 0xFF;

        using var host = new Host();
        using var log = new LogCapture();
        LoadLevel(host, data with { GraphCache = graphs });

        Assert.NotEmpty(CoverManager.instance!.coverPoints);
        Assert.Contains(log.Errors, e => e.Text.Contains("checksum"));
        // A cache that fails its checksum leaves slot 0 empty instead of yielding a partly read
        // graph.
        Assert.Null(NavWorld.Current.GetGraph(0));
    }

    [Fact]
    public void PointThatMakesNoSenseIsLeftOutAndTheOthersKept()
    {
        LogGuard.Expect("Cover point data: point");
        using var host = new Host();
        var records = new List<CoverPointRecord>
        {
            new(new Vector3(1f, 0f, 2f), Quaternion.Identity, CoverPoint.Type.LeanLeft),
            new(new Vector3(float.NaN, 0f, 2f), Quaternion.Identity, CoverPoint.Type.Crouch),
            new(new Vector3(3f, 0f, 2f), default, CoverPoint.Type.Crouch),
            new(new Vector3(4f, 0f, 2f), Quaternion.Identity, (CoverPoint.Type)9),
            new(new Vector3(5f, 0f, 2f), new Quaternion(0f, 2f, 0f, 0f), CoverPoint.Type.LeanRight),
        };
        using var log = new LogCapture();

        var loaded = CoverPointData.Load(CoverPointData.Save(records));

        // The first and last records survive, in their order. The three between them fall out for
        // a NaN position, an all-zero rotation and the type value 9.
        Assert.Equal([1f, 5f], loaded.Select(p => p.Position.X));
        // The rotation was saved with length 2 and comes back at unit length: (0, 2, 0, 0) / 2 =
        // (0, 1, 0, 0). A wrong length is repaired, while a zero length cannot be.
        Assert.Equal(new Quaternion(0f, 1f, 0f, 0f), loaded[1].Rotation);
        // One error for each record left out.
        Assert.Equal(3, log.Errors.Count());
    }
}
