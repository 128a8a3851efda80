/*
 * Runs a four-minute battle of ten bots a side on a small level with two motor pools, as a broad
 * check that bots use vehicles and nothing logs a warning. The level is built first, then the
 * match starts and the vehicles are placed; every step records which vehicles had a driver and how
 * far each got from its start.
 */
namespace Game.Tests.AI;

public sealed class VehicleBattleTests
{
    private const float BATTLE_TIME = 240f;
    private const int BOTS_PER_TEAM = 10;

    [Fact]
    public void BotsTakeTheMotorPoolsVehiclesIntoABattleThatRunsCleanly()
    {
        using var f = new BotFixture(seed: 3, size: 200f, navigationSpacing: 2f, arms: BotFixture.Arms.Game);
        var blue = f.Level.CapturePoint("Blue Base", new Vector3(-80f, 0f, 0f), owner: 0);
        var north = f.Level.CapturePoint("North", new Vector3(0f, 0f, 40f), owner: -1);
        var south = f.Level.CapturePoint("South", new Vector3(0f, 0f, -40f), owner: -1);
        var red = f.Level.CapturePoint("Red Base", new Vector3(80f, 0f, 0f), owner: 1);
        LevelBuilder.Chain(blue, north, red);
        LevelBuilder.Chain(blue, south, red);
        f.BuildNavigation();
        using var log = new LogCapture();
        f.StartMatch(BOTS_PER_TEAM, BOTS_PER_TEAM, wavePeriod: 10f);
        VehicleContent.PlaceMotorPool(new Vector3(-70f, 0f, 25f), Vector3.UnitX);
        VehicleContent.PlaceMotorPool(new Vector3(70f, 0f, -25f), -Vector3.UnitX);
        f.Host.Step();
        // Besides the starting positions this fixes the set of vehicles watched; one that appears
        // later is not tracked.
        var start = World.FindAll<Vehicle>().ToDictionary(v => v, v => v.Transform.Position);
        Assert.Equal(8, start.Count);

        var boarded = new HashSet<Vehicle>();
        var furthest = new Dictionary<Vehicle, float>();
        float began = Clock.Time;
        while (Clock.Time - began < BATTLE_TIME)
        {
            f.Host.Step();
            foreach (var (vehicle, from) in start)
            {
                // A vehicle may be destroyed during the battle. It is skipped from then on, but
                // what was recorded for it still counts below.
                if (!vehicle.Exists()) continue;
                if (vehicle.HasDriver()) boarded.Add(vehicle);
                furthest[vehicle] = MathF.Max(furthest.GetValueOrDefault(vehicle), Vector3.Distance(vehicle.Transform.Position, from));
            }
        }

        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Level}: {e.Text}").Distinct().ToList();
        Assert.Empty(problems);
        Assert.True(boarded.Count >= 4, $"{boarded.Count} vehicles boarded");
        // One and the same vehicle must have had a driver and got over 30 m away, so one merely
        // pushed aside does not count.
        Assert.Contains(furthest, kv => boarded.Contains(kv.Key) && kv.Value > 30f);
        Assert.All(World.FindAll<Vehicle>(), v => Assert.True(Finite.Vector(v.Transform.Position)));
    }
}
