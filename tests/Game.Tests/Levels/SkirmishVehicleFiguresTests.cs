using Game.Tests.AI;
using Game.Tests.Battle.Vehicles;
using Skirmish;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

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

    /// <summary>
    /// A helicopter's crew on the ground: its pilot and the soldier in its left door fire rounds,
    /// some into their own cabin, some killing soldiers, and a soldier on foot fires and kills
    /// too. The watch counts each crew's rounds, own strikes and kills apart, every count a
    /// different number, and nothing of the soldier on foot: a count given to the wrong seat, or
    /// rounds taken for strikes, shows.
    /// </summary>
    [Fact]
    public void TheWatchCountsThePilotsAndTheDoorGunnersRoundsOwnStrikesAndKillsApart()
    {
        using var f = new VehicleFixture();
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        helicopter.rigidbody!.IsKinematic = true;
        f.Host.Step();
        var (pilot, _) = f.Seated(helicopter, 0);
        var (door, _) = f.Seated(helicopter, 1);
        Assert.Equal(Seat.Type.Pilot, pilot.seat!.type);
        Assert.Equal("Left Door Seat", door.seat!.Owner.Name);
        var (walker, _) = f.Soldiers.SpawnSoldier(new Vector3(30f, 0f, 0f));
        var victims = new List<Actor>();
        Actor Victim(Vector3 at)
        {
            var (victim, _) = f.Soldiers.SpawnSoldier(at, team: 1);
            victim.health = 10f;
            victims.Add(victim);
            return victim;
        }
        var pilotsVictim = Victim(new Vector3(0f, 0f, 20f));
        var doorsVictims = new[] { Victim(new Vector3(-20f, 0f, 0f)), Victim(new Vector3(-20f, 0f, 6f)) };
        var walkersVictim = Victim(new Vector3(30f, 0f, 20f));
        f.Host.Step();

        using var watch = new SkirmishVehicleWatch();
        var dead = new HashSet<Actor>();
        void Fire(Actor firer, Vector3 from, Vector3 at, int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                Shot<Projectile>(ProjectileTemplates.RIFLE_BULLET, from, Vector3.Normalize(at - from), firer);
                f.Host.Step();
                // As a match tells its kills: each soldier that died, by his killer.
                foreach (var victim in victims)
                {
                    if (victim.dead && dead.Add(victim)) watch.Kill(victim.killer!);
                }
            }
        }
        // The pilot: one round kills the soldier ahead, one goes over the level, three strike the cabin's nose.
        Fire(pilot, new Vector3(0f, 1.3f, 8f), pilotsVictim.CenterPosition(), 1);
        Fire(pilot, new Vector3(0f, 1.3f, 8f), new Vector3(0f, 30f, 100f), 1);
        Fire(pilot, new Vector3(0f, 1.6f, 8f), new Vector3(0f, 1.6f, 0f), 3);
        // The door gunner: a round kills each soldier on his side, three go over the level, four strike the cabin's side.
        Fire(door, new Vector3(-3f, 1.3f, 0f), doorsVictims[0].CenterPosition(), 1);
        Fire(door, new Vector3(-3f, 1.3f, 0f), doorsVictims[1].CenterPosition(), 1);
        Fire(door, new Vector3(-3f, 1.3f, 0f), new Vector3(-100f, 30f, 0f), 3);
        Fire(door, new Vector3(-3f, 1.6f, 0.4f), new Vector3(0f, 1.6f, 0.4f), 4);
        // The soldier on foot: a kill and a round into the helicopter, neither the crew's.
        Fire(walker, new Vector3(30f, 1.3f, 8f), walkersVictim.CenterPosition(), 1);
        Fire(walker, new Vector3(8f, 1.6f, 0.4f), new Vector3(0f, 1.6f, 0.4f), 1);

        Assert.All(victims, v => Assert.True(v.dead, $"{v.id} lives"));
        Assert.Same(pilot, pilotsVictim.killer);
        var figures = watch.Figures;
        Assert.Equal((1, 2), (figures.PilotKills, figures.DoorKills));
        Assert.Equal((5, 3), (figures.PilotRounds, figures.PilotOwnStrikes));
        Assert.Equal((9, 4), (figures.DoorRounds, figures.DoorOwnStrikes));
        Assert.EndsWith("| crews: kills pilots 1 doors 2, rounds pilots 5 own 3 doors 9 own 4", figures.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A bot pilot 60 m up starts an attack run on a target ahead while the last of his squad is
    /// still to get in: the run's 4 s count from its start, but he flies none of it until his
    /// squad is aboard (1 s on) and his take-off has spooled up (2 s more), so only its last
    /// second counts as flown; the seconds after the run count as neither, all as airborne.
    /// </summary>
    [Fact]
    public void AnAttackRunsSecondsCountFromItsStartAndItsFlownSecondsOnlyFromWhenThePilotFliesIt()
    {
        using var f = new VehicleBotsFixture();
        var helicopter = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        var pilot = f.Bot(0, new Vector3(3f, 0f, 0f));
        VehicleBotsFixture.Squad(pilot);
        Assert.True(pilot.actor!.EnterSeat(helicopter.seats[0]));
        f.Host.RunFor(10f);
        var body = helicopter.rigidbody!;
        body.Position = new Vector3(0f, 60f, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var target = f.Target(1, new Vector3(0f, 0f, 120f));
        target.health = 1e9f;
        var mate = f.Bot(0, new Vector3(-100f, 0f, -100f));
        VehicleBotsFixture.Squad(pilot, mate);

        using var watch = new SkirmishVehicleWatch();
        pilot.target = target;
        pilot.helicopterAttackAction.Start();
        pilot.helicopterAttackCooldownAction.Start();
        float start = Clock.Time;
        bool boarded = false;
        while (Clock.Time - start < 6f)
        {
            pilot.target = target;
            if (!boarded && Clock.Time - start >= 1f) boarded = mate.actor!.EnterSeat(helicopter.seats[1]);
            f.Host.Step();
            watch.Observe(Clock.DeltaTime);
        }

        Assert.True(boarded);
        Assert.True(helicopter.isAirborne && !helicopter.dead, $"the helicopter is at {helicopter.Transform.Position}");
        var figures = watch.Figures;
        Assert.Equal(6.0, figures.AirborneSeconds, 0.1);
        Assert.Equal(4.0, figures.AttackStartedSeconds, 0.1);
        Assert.Equal(1.0, figures.AttackFlownSeconds, 0.15);
    }

    [Fact]
    public void ATankDrivenOnByAShoveIsARollAndTheParkedJeepItStrikesAPush()
    {
        using var f = new VehicleFixture();
        using var watch = new SkirmishVehicleWatch();
        var parked = f.Spawn<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, 0f));
        var tank = f.Spawn<Tank>(VehicleContent.TANK, new Vector3(0f, 0f, -18f));
        // Parked beside the tank, as still as it: no push of the tank's.
        var beside = f.Spawn<Car>(VehicleContent.QUAD_BIKE, new Vector3(-2.4f, 0f, -18f));
        Run(f, watch, 2f);
        var gap = Hull(beside);
        gap.Expand(2f * SkirmishVehicleWatch.TOUCH_DISTANCE);
        Assert.True(gap.Intersects(Hull(tank)), $"the quad bike stands too far from the tank to touch it: {Hull(beside).Min}-{Hull(beside).Max} and {Hull(tank).Min}-{Hull(tank).Max}");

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

    public enum HelicopterEnd
    {
        ShotDown,
        DroppedOntoTheGround,
        DroppedOntoAJeep,
        UpsideDown,
        IntoTheKillZone,
        SetBurningWithNoBlow,
    }

    /// <summary>
    /// One helicopter at a time, brought down one way: its death counts once, under its own cause
    /// alone, in the figures and in the line's words, so that two causes swapped anywhere show.
    /// </summary>
    [Theory]
    [InlineData(HelicopterEnd.ShotDown, 0, "weapons")]
    [InlineData(HelicopterEnd.DroppedOntoTheGround, 1, "crashes into the level")]
    [InlineData(HelicopterEnd.DroppedOntoAJeep, 2, "into vehicles")]
    [InlineData(HelicopterEnd.UpsideDown, 3, "upside down")]
    [InlineData(HelicopterEnd.IntoTheKillZone, 4, "edge")]
    [InlineData(HelicopterEnd.SetBurningWithNoBlow, 5, "other")]
    public void AHelicoptersDeathCountsUnderItsOwnCauseAlone(HelicopterEnd end, int cause, string words)
    {
        using var f = new VehicleFixture();
        using var watch = new SkirmishVehicleWatch();
        float height = end switch
        {
            HelicopterEnd.DroppedOntoTheGround => 30f,
            HelicopterEnd.DroppedOntoAJeep => 8f,
            _ => 0f,
        };
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(0f, height, 0f));
        if (end == HelicopterEnd.DroppedOntoAJeep) f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var (firer, _) = f.Soldiers.SpawnSoldier(new Vector3(0f, 0f, -20f), 1);
        if (end == HelicopterEnd.UpsideDown) f.Seated(helicopter, 0);
        Observe(watch);

        if (end is HelicopterEnd.DroppedOntoTheGround or HelicopterEnd.DroppedOntoAJeep or HelicopterEnd.UpsideDown) helicopter.Damage(helicopter.health - 1f, null);
        switch (end)
        {
            case HelicopterEnd.ShotDown:
                helicopter.Damage(helicopter.health + 100f, firer);
                break;
            case HelicopterEnd.UpsideDown:
                helicopter.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                break;
            case HelicopterEnd.IntoTheKillZone:
                helicopter.KillZoneHit();
                break;
            case HelicopterEnd.SetBurningWithNoBlow:
                helicopter.StartBurning();
                break;
        }
        Run(f, watch, 10f);

        var figures = watch.Figures;
        Assert.True(helicopter.dead);
        var expected = new int[SkirmishVehicleFigures.HELICOPTER_DEATH_CAUSES];
        expected[cause] = 1;
        Assert.Equal(expected, figures.HelicopterDeaths);
        Assert.Equal(end is HelicopterEnd.DroppedOntoTheGround or HelicopterEnd.DroppedOntoAJeep or HelicopterEnd.UpsideDown ? 1 : 0,
            figures.HelicopterDeathsByThemselves);
        string deaths = string.Join(", ", SkirmishVehicleFigures.HELICOPTER_DEATH_WORDS.Select(w => w == words ? w + " 1" : w + " 0"));
        Assert.Contains("| helicopter deaths: " + deaths + " |", figures.Text, StringComparison.Ordinal);
    }

    private static Bounds Hull(Vehicle vehicle) => vehicle.HullBounds()!.Value;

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
            HelicopterDeaths = [2, 1, 4, 3, 6, 5],
            PilotKills = 1,
            DoorKills = 4,
            PilotRounds = 200,
            PilotOwnStrikes = 3,
            DoorRounds = 3000,
            DoorOwnStrikes = 400,
        };
        Assert.Equal("vehicles: parked rolled 3 (Jeep 2, Quad Bike 1) farthest 12.3 m, pushed 1 (Tank 1) farthest 31.0 m, lost unboarded 1 | helicopters: airborne 812.0 s, attack runs 300.5 s, flown 120.3 s | helicopter deaths: weapons 2, crashes into the level 1, into vehicles 4, upside down 3, edge 6, other 5 | crews: kills pilots 1 doors 4, rounds pilots 200 own 3 doors 3000 own 400", one.Text);
        Assert.True(SkirmishVehicleFigures.TryFind(one.Text, out var read));
        Assert.Equal(one.Text, read.Text);
        Assert.Equal("vehicles: parked rolled 0 farthest 0.0 m, pushed 0 farthest 0.0 m, lost unboarded 0 | helicopters: airborne 0.0 s, attack runs 0.0 s, flown 0.0 s | helicopter deaths: weapons 0, crashes into the level 0, into vehicles 0, upside down 0, edge 0, other 0 | crews: kills pilots 0 doors 0, rounds pilots 0 own 0 doors 0 own 0", SkirmishVehicleFigures.None.Text);
        Assert.False(SkirmishVehicleFigures.TryFind("Blue wins | Island, seed 4, 25:00", out _));

        var two = SkirmishVehicleFigures.Sum([read, SkirmishVehicleFigures.None, one with { ParkedRolls = [new SkirmishVehicleLoss("Tank", 1)], ParkedRollFarthest = 30f, HelicopterDeaths = [0, 0, 1, 0, 0, 5] }]);
        Assert.Equal("vehicles: parked rolled 4 (Jeep 2, Quad Bike 1, Tank 1) farthest 30.0 m, pushed 2 (Tank 2) farthest 31.0 m, lost unboarded 2 | helicopters: airborne 1624.0 s, attack runs 601.0 s, flown 240.6 s | helicopter deaths: weapons 2, crashes into the level 1, into vehicles 5, upside down 3, edge 6, other 10 | crews: kills pilots 2 doors 8, rounds pilots 400 own 6 doors 6000 own 800", two.Text);
    }
}
