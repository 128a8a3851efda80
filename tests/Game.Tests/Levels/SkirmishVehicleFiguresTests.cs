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
    public void ATankDrivenOnByAShoveIsARollAndTheParkedJeepItStrikesAPush()
    {
        using var f = new VehicleFixture();
        using var watch = new SkirmishVehicleWatch();
        var parked = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, 0f));
        var tank = f.Spawn<Tank>(VehicleContent.TANK, new Vector3(0f, 0f, -18f));
        Run(f, watch, 2f);

        // Off on its own the tank goes 5 m before it reaches the jeep, which only moves once struck.
        for (float t = 0f; t < 4f; t += Clock.DeltaTime)
        {
            tank.rigidbody!.Velocity = new Vector3(0f, tank.rigidbody.Velocity.Y, 8f);
            Run(f, watch, Clock.DeltaTime);
        }
        Run(f, watch, 2f);

        var figures = watch.Figures;
        Assert.True(Vector3.Distance(parked.Transform.Position, Vector3.Zero) > SkirmishVehicleFigures.PARKED_ROLL_DISTANCE, $"the struck jeep stands at {parked.Transform.Position}");
        Assert.Equal([new SkirmishVehicleLoss("Tank", 1)], figures.ParkedRolls);
        Assert.Equal([new SkirmishVehicleLoss("Jeep", 1)], figures.ParkedPushes);
        Assert.InRange(figures.ParkedRollFarthest, 25f, 40f);
        Assert.InRange(figures.ParkedPushFarthest, SkirmishVehicleFigures.PARKED_ROLL_DISTANCE, 40f);
    }

    [Fact]
    public void EachHelicopterDeathIsCountedOnceByTheBlowThatTookItsLastHealth()
    {
        using var f = new VehicleFixture();
        using var watch = new SkirmishVehicleWatch();
        var shot = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(0f, 0f, 0f));
        var flipped = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(30f, 0f, 0f));
        var dropped = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(60f, 30f, 0f));
        var onAJeep = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(90f, 8f, 0f));
        f.Spawn<Car>(VehicleContent.JEEP, new Vector3(90f, 0f, 0f));
        var edge = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(120f, 0f, 0f));
        var (firer, _) = f.Soldiers.SpawnSoldier(new Vector3(0f, 0f, -20f), 1);
        var (pilot, _) = f.Seated(flipped, 0);
        Observe(watch);

        // Damage short of the last health is no cause: only the blow that takes the last.
        foreach (var h in new[] { flipped, dropped, onAJeep }) h.Damage(h.health - 1f, null);
        shot.Damage(shot.health + 100f, firer);
        flipped.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        edge.KillZoneHit();
        Run(f, watch, 10f);

        var figures = watch.Figures;
        Assert.All(new[] { shot, flipped, dropped, onAJeep, edge }, h => Assert.True(h.dead));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 0 }, figures.HelicopterDeaths);
        Assert.Equal(3, figures.HelicopterDeathsByThemselves);
        Assert.Equal(4, figures.LostUnboarded);
        Assert.False(pilot.seat.Exists());
    }

    private static void Observe(SkirmishVehicleWatch watch) => watch.Observe(Clock.DeltaTime);

    private static void Run(VehicleFixture f, SkirmishVehicleWatch watch, float seconds)
    {
        for (float t = 0f; t < seconds; t += Clock.DeltaTime)
        {
            f.Host.Step();
            watch.Observe(Clock.DeltaTime);
        }
    }

    [Fact]
    public void TheFiguresAreWordedReadBackAndAddedUp()
    {
        var one = new SkirmishVehicleFigures
        {
            ParkedRolls = [new SkirmishVehicleLoss("Jeep", 2), new SkirmishVehicleLoss("Quad Bike", 1)],
            ParkedRollFarthest = 12.25f,
            ParkedPushes = [new SkirmishVehicleLoss("Tank", 1)],
            ParkedPushFarthest = 31f,
            LostUnboarded = 1,
            AirborneSeconds = 812.04,
            AttackStartedSeconds = 300.5,
            AttackFlownSeconds = 120.25,
            HelicopterDeaths = [2, 1, 0, 3, 1, 0],
            PilotKills = 1,
            DoorKills = 4,
            PilotRounds = 200,
            PilotOwnStrikes = 3,
            DoorRounds = 3000,
            DoorOwnStrikes = 400,
        };
        Assert.Equal("vehicles: parked rolled 3 (Jeep 2, Quad Bike 1) farthest 12.3 m, pushed 1 (Tank 1) farthest 31.0 m, lost unboarded 1 | helicopters: airborne 812.0 s, attack runs 300.5 s, flown 120.3 s | helicopter deaths: weapons 2, crashes into the level 1, into vehicles 0, upside down 3, edge 1, other 0 | crews: kills pilots 1 doors 4, rounds pilots 200 own 3 doors 3000 own 400", one.Text);
        Assert.True(SkirmishVehicleFigures.TryFind(one.Text, out var read));
        Assert.Equal(one.Text, read.Text);
        Assert.Equal("vehicles: parked rolled 0 farthest 0.0 m, pushed 0 farthest 0.0 m, lost unboarded 0 | helicopters: airborne 0.0 s, attack runs 0.0 s, flown 0.0 s | helicopter deaths: weapons 0, crashes into the level 0, into vehicles 0, upside down 0, edge 0, other 0 | crews: kills pilots 0 doors 0, rounds pilots 0 own 0 doors 0 own 0", SkirmishVehicleFigures.None.Text);
        Assert.False(SkirmishVehicleFigures.TryFind("Blue wins | Island, seed 4, 25:00", out _));

        var two = SkirmishVehicleFigures.Sum([read, SkirmishVehicleFigures.None, one with { ParkedRolls = [new SkirmishVehicleLoss("Tank", 1)], ParkedRollFarthest = 30f, HelicopterDeaths = [0, 0, 1, 0, 0, 5] }]);
        Assert.Equal("vehicles: parked rolled 4 (Jeep 2, Quad Bike 1, Tank 1) farthest 30.0 m, pushed 2 (Tank 2) farthest 31.0 m, lost unboarded 2 | helicopters: airborne 1624.0 s, attack runs 601.0 s, flown 240.6 s | helicopter deaths: weapons 2, crashes into the level 1, into vehicles 1, upside down 3, edge 1, other 5 | crews: kills pilots 2 doors 8, rounds pilots 400 own 6 doors 6000 own 800", two.Text);
    }
}
