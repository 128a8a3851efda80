using Skirmish;
using Game.Tests.Levels;

namespace Game.Tests.Battle.Vehicles;

public sealed class LevelVehiclesTests
{
    [Theory]
    [MemberData(nameof(LevelTestKit.Levels), MemberType = typeof(LevelTestKit))]
    public void EveryBuiltInLevelGetsAMotorPoolPerSideOnClearGroundAndBoatsOnItsSea(string name)
    {
        using var host = LevelTestKit.OfflineHost();
        var level = BuiltInLevels.Find(name)!;
        BuiltInLevels.Build(level);
        bool sea = level.Terrain is LevelTerrainVariant.Coast or LevelTerrainVariant.Island;

        // The level places its spawners once it has started.
        host.Step();
        var spawners = World.FindFirst<LevelVehiclePlacer>(true)!.placed;
        Assert.Equal(spawners, World.FindAll<VehicleSpawner>());

        var land = spawners.Where(s => s.prefab!.GetComponent<Boat>() == null).ToList();
        var boats = spawners.Except(land).ToList();
        Assert.Equal(2 * VehicleContent.MotorPool.Length, land.Count);
        Assert.Equal(sea ? 2 : 0, boats.Count);
        var points = World.FindAll<CapturePoint>();
        Assert.All(land, s => Assert.All(points, p =>
            Assert.True(Vector3.Distance(p.Transform.Position with { Y = 0f }, s.Transform.Position with { Y = 0f }) > LevelVehicles.POINT_CLEARANCE)));
        Assert.All(boats, s => Assert.Equal(WaterLevel.height, s.Transform.Position.Y, 3));

        // The vehicles come with the next frame and stand where they came, upright.
        host.Step();
        host.RunFor(3f);
        Assert.Single(World.FindAll<LevelVehiclePlacer>(true));
        var vehicles = World.FindAll<Vehicle>();
        Assert.Equal(spawners.Count, vehicles.Length);
        Assert.All(vehicles, v =>
        {
            var from = v.spawner!.Transform.Position;
            Assert.True(v.Transform.Up.Y > 0.9f, $"{v.Owner.Name} on {name} tipped to {v.Transform.Up}");
            Assert.True(Vector3.Distance(v.Transform.Position, from) < 2f, $"{v.Owner.Name} on {name} moved from {from} to {v.Transform.Position}");
        });
    }

    [Fact]
    public void TheDefaultSkirmishPlacesVehiclesThatBotsTakeIntoTheFight()
    {
        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        using var match = new SkirmishMatch(new SkirmishSettings { Bots = 20, Seed = 5, MaxSeconds = 180f, Quiet = true });
        var driven = new HashSet<Vehicle>();

        var result = match.Run(m =>
        {
            foreach (var vehicle in ActorManager.instance!.vehicles)
            {
                if (vehicle.HasDriver() && vehicle.Driver()!.aiControlled) driven.Add(vehicle);
            }
        });

        Assert.Empty(result.Errors);
        Assert.NotEmpty(World.FindAll<VehicleSpawner>());
        Assert.True(driven.Count >= 2, $"bots drove {driven.Count} vehicles");
        Assert.True(result.BlueKills + result.RedKills > 0);
    }
}
