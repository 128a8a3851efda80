/*
 * Checks which vehicles a level receives and what becomes of them, on the built-in levels, on a
 * hand-made one with two stretches of deep water, and in a whole match between bots. The level
 * tests step the host once after building, so that the level has started before spawners are read
 * or placed; a further step brings the vehicles, and three simulated seconds show whether they
 * stay where they came or stay unharmed. The match test watches through the callback it hands to
 * the run and judges the totals afterwards.
 */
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
        // Sequences compare element by element, so the placer's list must hold the same spawners
        // in the order the world finds them, with none besides.
        Assert.Equal(spawners, World.FindAll<VehicleSpawner>());

        // The split reads each spawner's prefab, since the vehicles themselves do not exist yet.
        var land = spawners.Where(s => s.prefab!.GetComponent<Boat>() == null).ToList();
        var boats = spawners.Except(land).ToList();
        // Each of the two sides gets the whole motor pool, and on a level with a sea one boat
        // besides.
        Assert.Equal(2 * VehicleContent.MotorPool.Length, land.Count);
        Assert.Equal(sea ? 2 : 0, boats.Count);
        var points = World.FindAll<CapturePoint>();
        // Heights are zeroed on both sides so that only the distance on the map counts; a capture
        // point on a hill gains no clearance from its height.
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
            // An up vector with Y above 0.9 leans less than about 26 degrees.
            Assert.True(v.Transform.Up.Y > 0.9f, $"{v.Owner.Name} on {name} tipped to {v.Transform.Up}");
            Assert.True(Vector3.Distance(v.Transform.Position, from) < 2f, $"{v.Owner.Name} on {name} moved from {from} to {v.Transform.Position}");
        });
    }

    /// <summary>
    /// A 200 m level whose blue base lies by its west edge: a strip of deep water runs along that
    /// edge, 14 m wide, nearer the base than any other, and a deep bay lies farther off, well
    /// inside. Each side's boat goes on the bay, 20 m or more inside the bounds, never on the strip
    /// by the kill zone; and it floats there unharmed.
    /// </summary>
    [Fact]
    public void ABoatStandsTwentyMetresInsideTheBoundsThoughDeepWaterNearerItsBaseRunsToTheEdge()
    {
        const float size = 200f, half = size / 2f, margin = 20f;
        var bay = new Vector2(-40f, -50f);
        using var host = LevelTestKit.OfflineHost();
        var b = new LevelBuilder();
        // Ground at -4 under water at 0 is 4 m deep. The strip covers x below -86, 20 m from the
        // blue base at x = -66, while the bay's rim is some 60 m from that base, so picking the
        // nearest deep water would choose the strip.
        b.Terrain(new LevelTerrain(size, 2f, (x, z) => x < -half + 14f || Vector2.Distance(new Vector2(x, z), bay) < 24f ? -4f : 2f),
            new Color(0.4f, 0.5f, 0.3f));
        b.Water(0f);
        b.CapturePoint("Blue Base", b.OnGround(-66f, 30f), owner: 0);
        b.CapturePoint("Red Base", b.OnGround(60f, 0f), owner: 1);
        b.EnclosedBounds();
        host.Step();

        var boats = LevelVehicles.Place(withHelicopters: false).Where(s => s.prefab!.GetComponent<Boat>() != null).ToList();

        Assert.Equal(2, boats.Count);
        var bounds = LevelBounds.instance!.bounds;
        Assert.Equal(-half, bounds.Min.X, 3);
        foreach (var boat in boats)
        {
            var at = boat.Transform.Position;
            // The smallest of the distances to the four sides, negative outside them: a boat at x
            // = -90 would be at most 10 m inside and fail.
            float inside = MathF.Min(MathF.Min(at.X - bounds.Min.X, bounds.Max.X - at.X), MathF.Min(at.Z - bounds.Min.Z, bounds.Max.Z - at.Z));
            Assert.True(inside >= margin, $"a boat stands at {at}, {inside:0.0} m inside the bounds");
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), bay) < 24f, $"a boat stands at {at}, off the bay");
        }

        host.Step();
        host.RunFor(3f);
        var floating = World.FindAll<Boat>();
        Assert.Equal(2, floating.Length);
        Assert.All(floating, v => Assert.False(v.dead || v.burning, $"the boat at {v.Transform.Position} is lost"));
        Assert.All(World.FindAll<Death>(), zone => Assert.Empty(zone.vehiclesKilled));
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
                // Drivers are noted while the match runs because a seat may be empty by its end;
                // the set counts a vehicle once however often it is seen driven.
                if (vehicle.HasDriver() && vehicle.Driver()!.aiControlled) driven.Add(vehicle);
            }
        });

        Assert.Empty(result.Errors);
        Assert.NotEmpty(World.FindAll<VehicleSpawner>());
        Assert.True(driven.Count >= 2, $"bots drove {driven.Count} vehicles");
        Assert.True(result.BlueKills + result.RedKills > 0);
    }
}
