using Platform.Navigation;

namespace Game.Tests.Levels;

public sealed class BuiltInLevelTests
{
    /// <summary>
    /// Each level loads through the build list as a menu would load it, starts a match, and carries
    /// what a battle needs: graphs 0 and 2 with tags and penalties, cover points the cover manager
    /// knows, five to nine capture points in one chain with owners on both sides, spawn positions
    /// standing on the infantry mesh, a way on foot between every pair of points, and bounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTestKit.Levels), MemberType = typeof(LevelTestKit))]
    public void EachLevelLoadsWithItsNavigationCoverAndPoints(string name)
    {
        using var host = LevelTestKit.OfflineHost();
        using var log = new LogCapture();
        LevelTestKit.Load(host, name);
        host.Step();

        Assert.Equal(name, Scenes.Active.Name);
        Assert.True(Scenes.Active.BuildIndex >= GameManager.FIRST_LEVEL_BUILD_INDEX);
        Assert.True(GameManager.instance!.ingame);

        var world = NavWorld.Current;
        var infantry = Assert.IsType<NavMeshGraph>(world.GetGraph(CoverPlacer.INFANTRY_GRAPH));
        Assert.Null(world.GetGraph(1));
        var vehicle = Assert.IsType<NavMeshGraph>(world.GetGraph(CoverPlacer.VEHICLE_GRAPH));
        Assert.True(infantry.NodeCount > 10000, $"{infantry.NodeCount} infantry nodes");
        Assert.True(vehicle.NodeCount > 5000, $"{vehicle.NodeCount} vehicle nodes");
        Assert.True(infantry.Nodes.Count(n => n.Tag == CoverPlacer.FLAT_TAG) > infantry.NodeCount / 2, "most ground is flat");
        Assert.Contains(infantry.Nodes, n => n.Penalty > 0);
        Assert.Equal(infantry.NodeCount, PathfindingManager.instance!.infantryRecastGraph!.NodeCount);

        var covers = World.FindAll<CoverPoint>();
        Assert.True(covers.Length >= 100, $"{covers.Length} cover points");
        Assert.Equal(covers.Length, CoverManager.instance!.coverPoints.Length);
        Assert.All(covers, c => Assert.False(c.taken));

        var bounds = LevelBounds.instance!.bounds;
        Assert.InRange(bounds.Size.X, 300f, 600f);
        Assert.InRange(bounds.Size.Z, 300f, 600f);

        var points = World.FindAll<CapturePoint>();
        Assert.InRange(points.Length, 5, 9);
        Assert.Equal(points.Length, ActorManager.instance!.spawnPoints.Length);
        Assert.Contains(points, p => p.owner == 0);
        Assert.Contains(points, p => p.owner == 1);
        AssertOneChain(points);
        foreach (var point in points)
        {
            Assert.True(LevelBounds.IsInside(point.Transform.Position), point.Owner.Name);
            Assert.NotNull(point.spawnpointContainer);
            Assert.True(point.spawnpointContainer!.ChildCount >= 4, $"{point.Owner.Name}: {point.spawnpointContainer.ChildCount} spawn positions");
            for (int i = 0; i < point.spawnpointContainer.ChildCount; i++)
            {
                var at = point.spawnpointContainer.GetChild(i).Position;
                Assert.True(infantry.TriangleAt(at) != null, $"{point.Owner.Name}: spawn position {at} is off the infantry mesh");
            }
        }

        foreach (var other in points.Skip(1))
        {
            var path = LevelTestKit.FindPath(host, points[0].Transform.Position, other.Transform.Position);
            Assert.False(path.Error, $"{points[0].Owner.Name} to {other.Owner.Name}: {path.ErrorLog}");
            Assert.True(Vector3.Distance(path.VectorPath[^1], other.Transform.Position) < 3f, $"the way to {other.Owner.Name} stops short");
        }

        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each vehicle spawner stands where its vehicle can go: a car or a tank on the vehicle mesh, a
    /// helicopter there too with nothing of the level in its rotor's sweep, a boat
    /// on deep water inside the bounds, clear of the kill zone; and none of the vehicles that come
    /// dies at the edge on its first steps.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTestKit.Levels), MemberType = typeof(LevelTestKit))]
    public void EachLevelsVehicleSpawnersStandWhereTheirVehiclesCanGo(string name)
    {
        using var host = LevelTestKit.OfflineHost();
        LevelTestKit.Load(host, name);
        host.Step();

        var mesh = Assert.IsType<NavMeshGraph>(NavWorld.Current.GetGraph(CoverPlacer.VEHICLE_GRAPH));
        var bounds = LevelBounds.instance!.bounds;
        float Inside(Vector3 p) => MathF.Min(MathF.Min(p.X - bounds.Min.X, bounds.Max.X - p.X), MathF.Min(p.Z - bounds.Min.Z, bounds.Max.Z - p.Z));
        var terrain = World.FindFirst<HeightFieldCollider>()!;
        var spawners = World.FindFirst<LevelVehiclePlacer>(true)!.placed;
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            var at = spawner.Transform.Position;
            var vehicle = spawner.prefab!.GetComponent<Vehicle>()!;
            string where = $"{name}: the {spawner.prefab.Name} at {at}, {Inside(at):0.0} m inside the edge";
            switch (vehicle)
            {
                case Boat:
                    Assert.True(Inside(at) >= NavigationSettings.VEHICLE_EDGE_MARGIN, where);
                    Assert.True(terrain.Raycast(new Ray(at with { Y = 500f }, -Vector3.UnitY), out var bed, 1000f), $"{where}: no ground under it");
                    Assert.True(WaterLevel.height - bed.Point.Y > 1f, $"{where}: the water is {WaterLevel.height - bed.Point.Y:0.00} m deep");
                    break;
                case Helicopter:
                    Assert.True(mesh.TriangleAt(at) != null, $"{where}: off the vehicle mesh");
                    Assert.True(Inside(at) >= AiActorController.HELICOPTER_EDGE_MARGIN, $"{where}: nearer the edge than the pilots' margin");
                    var sweep = new Vector3(at.X, at.Y + 3f, at.Z);
                    Assert.False(Physics.CheckBox(sweep, new Vector3(4.5f, 0.5f, 4.5f), Quaternion.Identity, 1 << LevelBuilder.LEVEL_LAYER, QueryTriggers.Ignore),
                        $"{where}: something of the level stands in the rotor's sweep");
                    break;
                default:
                    Assert.True(mesh.TriangleAt(at) != null, $"{where}: off the vehicle mesh");
                    break;
            }
        }

        host.RunFor(3f);
        Assert.All(World.FindAll<Death>(), zone => Assert.Empty(zone.vehiclesKilled));
        Assert.All(World.FindAll<Vehicle>(), v => Assert.False(v.dead || v.burning, $"{name}: the {v.Owner.Name} at {v.Transform.Position} is lost"));
    }

    /// <summary>Levels by the sea count the ground under water as such for the navigation.</summary>
    [Theory]
    [InlineData("Zarezuvaz Battleship", true)]
    [InlineData("Island", true)]
    [InlineData("Armor Field", false)]
    public void GroundUnderWaterCarriesTheWaterPenalty(string name, bool hasWater)
    {
        using var host = LevelTestKit.OfflineHost();
        LevelTestKit.Load(host, name);

        bool wet = LevelTestKit.Infantry.Nodes.Any(n => n.Penalty >= (uint)CoverPlacer.UNDERWATER_PENALTY);
        Assert.Equal(hasWater, wet);
        Assert.Equal(hasWater, World.Find(LevelBuilder.WATER_NAME).Exists());
    }

    /// <summary>The three layouts differ; names that share a layout differ by their seed; a level is the same each time it is built.</summary>
    [Fact]
    public void LevelsSharingALayoutAreLaidOutDifferently()
    {
        Assert.Equal(3, BuiltInLevels.All.Select(l => l.Layout).Distinct().Count());
        var fingerprints = new HashSet<string>();
        foreach (var level in BuiltInLevels.All)
        {
            string built = GeometryFingerprint(level);
            Assert.True(fingerprints.Add(built), $"{level.Name} has the same geometry as another level");
            Assert.Equal(built, GeometryFingerprint(level));
        }
    }

    private static string GeometryFingerprint(LevelDefinition level)
    {
        using var host = new Host();
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        BuiltInLevels.Build(level);
        return World.FindFirst<LevelNavigationLoader>()!.geometry!.Fingerprint();
    }

    private static void AssertOneChain(CapturePoint[] points)
    {
        foreach (var p in points)
        {
            Assert.NotEmpty(p.adjacentSpawnPoints);
            Assert.All(p.adjacentSpawnPoints, n => Assert.Contains(p, n.adjacentSpawnPoints));
        }
        var reached = new HashSet<SpawnPoint> { points[0] };
        var open = new Queue<SpawnPoint>(reached);
        while (open.Count > 0)
        {
            foreach (var n in open.Dequeue().adjacentSpawnPoints)
            {
                if (reached.Add(n)) open.Enqueue(n);
            }
        }
        Assert.Equal(points.Length, reached.Count);
    }
}
