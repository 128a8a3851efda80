using Game.Tests.Battle.Vehicles;
using Skirmish;

namespace Game.Tests.Levels;

/// <summary>The vehicle figures a match's result gives: what the watch counts, and their wording read back by the sweep.</summary>
public sealed class SkirmishVehicleFiguresTests
{
    [Fact]
    public void ADriverlessJeepPushedAwayFromWhereItStoodIsCountedOnceAndADrivenOneNever()
    {
        using var f = new VehicleFixture();
        using var watch = new SkirmishVehicleWatch();
        var parked = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, 0f));
        var driven = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(30f, 0f, 0f));
        f.Host.Step();
        var (_, controls) = f.Seated(driven, 0);
        void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += Clock.DeltaTime)
            {
                f.Host.Step();
                watch.Observe(Clock.DeltaTime);
            }
        }
        Run(2f);

        // Shoved off twice, sliding on its locked wheels: one stand, one roll; the driven jeep drives 10 m and more.
        parked.rigidbody!.Velocity = new Vector3(0f, 0f, 12f);
        controls.carInput = new Vector2(0f, 1f);
        Run(2f);
        parked.rigidbody!.Velocity = new Vector3(0f, 0f, 12f);
        Run(2f);

        var figures = watch.Figures;
        Assert.True(Vector3.Distance(driven.Transform.Position, new Vector3(30f, 0f, 0f)) > 10f);
        Assert.Equal([new SkirmishVehicleLoss("Jeep", 1)], figures.ParkedRolls);
        Assert.InRange(figures.ParkedRollFarthest, 10f, 40f);
        Assert.Equal(0, figures.LostUnboarded);
    }

    [Fact]
    public void TheFiguresAreWordedReadBackAndAddedUp()
    {
        var one = new SkirmishVehicleFigures
        {
            ParkedRolls = [new SkirmishVehicleLoss("Jeep", 2), new SkirmishVehicleLoss("Quad Bike", 1)],
            ParkedRollFarthest = 12.25f,
            LostUnboarded = 1,
            AirborneSeconds = 812.04,
            AttackStartedSeconds = 300.5,
            AttackFlownSeconds = 120.25,
            PilotKills = 1,
            DoorKills = 4,
            PilotRounds = 200,
            PilotOwnStrikes = 3,
            DoorRounds = 3000,
            DoorOwnStrikes = 400,
        };
        Assert.Equal("vehicles: parked rolled 3 (Jeep 2, Quad Bike 1) farthest 12.3 m, lost unboarded 1 | helicopters: airborne 812.0 s, attack runs 300.5 s, flown 120.3 s | crews: kills pilots 1 doors 4, rounds pilots 200 own 3 doors 3000 own 400", one.Text);
        Assert.True(SkirmishVehicleFigures.TryFind(one.Text, out var read));
        Assert.Equal(one.Text, read.Text);
        Assert.Equal("vehicles: parked rolled 0 farthest 0.0 m, lost unboarded 0 | helicopters: airborne 0.0 s, attack runs 0.0 s, flown 0.0 s | crews: kills pilots 0 doors 0, rounds pilots 0 own 0 doors 0 own 0", SkirmishVehicleFigures.None.Text);
        Assert.False(SkirmishVehicleFigures.TryFind("Blue wins | Island, seed 4, 25:00", out _));

        var two = SkirmishVehicleFigures.Sum([read, SkirmishVehicleFigures.None, one with { ParkedRolls = [new SkirmishVehicleLoss("Tank", 1)], ParkedRollFarthest = 30f }]);
        Assert.Equal("vehicles: parked rolled 4 (Jeep 2, Quad Bike 1, Tank 1) farthest 30.0 m, lost unboarded 2 | helicopters: airborne 1624.0 s, attack runs 601.0 s, flown 240.6 s | crews: kills pilots 2 doors 8, rounds pilots 400 own 6 doors 6000 own 800", two.Text);
    }
}
