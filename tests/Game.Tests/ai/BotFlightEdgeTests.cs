namespace Game.Tests.AI;

/// <summary>A bot pilot keeps his helicopter inside the level's bounds, wherever his squad sends him and whatever he attacks.</summary>
public sealed class BotFlightEdgeTests
{
    /// <summary>The bounds' half width: the level's edge stands 150 m from its middle on every side.</summary>
    private const float HALF = 150f;

    private const float FLIGHT_SECONDS = 90f;

    public enum Lure
    {
        FlightTargetPastTheEdge,
        AttackRunsOnATargetNearTheEdge,
        CruisingWithNoTarget,
        ThrownTowardsTheEdgeTiltedHard,
    }

    [Theory]
    [InlineData(Lure.FlightTargetPastTheEdge)]
    [InlineData(Lure.AttackRunsOnATargetNearTheEdge)]
    [InlineData(Lure.CruisingWithNoTarget)]
    [InlineData(Lure.ThrownTowardsTheEdgeTiltedHard)]
    public void APilotLuredTowardsTheEdgeTurnsBackInsideTheBounds(Lure lure)
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        var (helicopter, pilot, squad) = Boarded(f, new Vector3(0f, 0f, -60f));
        var beyond = new Vector3(0f, 0f, HALF + 100f);
        if (lure == Lure.FlightTargetPastTheEdge) squad.MoveTo(beyond);
        // The target stands 40 m inside the edge, on the helicopter's way out: each run heads for the edge.
        var targetAt = new Vector3(0f, 0f, HALF - 40f);
        Actor? enemy = lure == Lure.AttackRunsOnATargetNearTheEdge ? f.Target(1, targetAt) : null;

        float nearest = float.PositiveInfinity;
        int runs = 0;
        float lastRunEnd = pilot.helicopterAttackAction.end;
        var at = helicopter.Transform.Position;
        float until = Clock.Time + FLIGHT_SECONDS;
        // As an attack run can leave it: at flight height, 60 degrees over towards the edge and flying at it.
        float throwAt = Clock.Time + 20f;
        bool thrown = lure != Lure.ThrownTowardsTheEdgeTiltedHard;
        while (Clock.Time < until && helicopter.Exists() && !helicopter.dead)
        {
            if (enemy != null) pilot.target = enemy;
            if (lure is Lure.CruisingWithNoTarget or Lure.ThrownTowardsTheEdgeTiltedHard) pilot.hasFlightTarget = false;
            if (!thrown && Clock.Time >= throwAt)
            {
                thrown = true;
                var body = helicopter.rigidbody!;
                body.Position = body.Position with { X = 0f, Z = -40f };
                body.Rotation = Mathx.Euler(60f, 0f, 0f);
                body.Velocity = new Vector3(0f, 0f, 20f);
                body.AngularVelocity = Vector3.Zero;
            }
            f.Host.Step();
            if (pilot.helicopterAttackAction.end != lastRunEnd)
            {
                lastRunEnd = pilot.helicopterAttackAction.end;
                runs++;
            }
            at = helicopter.Transform.Position;
            nearest = MathF.Min(nearest, HALF - MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)));
        }

        Assert.True(helicopter.Exists() && !helicopter.dead, $"the helicopter was lost at {at}");
        Assert.True(at.Y > 10f, $"the helicopter is down at {at}");
        Assert.True(nearest > 10f, $"the helicopter came within {nearest:0.0} m of the edge");
        if (enemy != null) Assert.True(runs >= 3, $"{runs} attack runs");
    }

    [Fact]
    public void APilotTakingOffByTheEdgeClimbsClearOfTheHouseBesideHimBeforeHeFliesIn()
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        // Parked 30 m from the edge, its tail 2 m from a house 25 m tall that stands on its way in.
        float parkedAt = HALF - 30f;
        var house = new SceneObject("House");
        house.Transform.Position = new Vector3(0f, 12.5f, parkedAt - 11f);
        house.AddComponent<BoxCollider>().Size = new Vector3(40f, 25f, 6f);
        var (helicopter, _, squad) = Boarded(f, new Vector3(0f, 0f, parkedAt));
        squad.MoveTo(Vector3.Zero);

        f.Host.RunFor(40f);

        var at = helicopter.Transform.Position;
        Assert.Equal(helicopter.maxHealth, helicopter.health);
        Assert.True(at.Z < parkedAt - 40f && at.Y > 20f, $"the helicopter is at {at}");
    }

    [Fact]
    public void TwoPilotsSentAcrossEachOthersWayAtOneHeightPartAndPassUnharmed()
    {
        using var f = new VehicleBotsFixture();
        var helicopters = new Helicopter[2];
        var pilots = new AiActorController[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -80f : 80f;
            helicopters[i] = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, new Vector3(x, 0f, 0f), yaw: i == 0 ? 90f : -90f);
            pilots[i] = f.Bot(0, new Vector3(x, 0f, 4f));
            Assert.True(pilots[i].actor!.EnterSeat(helicopters[i].seats[0]));
            pilots[i].helicopterTargetFlightHeight = 40f;
        }
        VehicleBotsFixture.Squad(pilots[0]).MoveTo(new Vector3(80f, 0f, 0f));
        VehicleBotsFixture.Squad(pilots[1]).MoveTo(new Vector3(-80f, 0f, 0f));

        float nearest = float.PositiveInfinity;
        float until = Clock.Time + 40f;
        while (Clock.Time < until)
        {
            f.Host.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(helicopters[0].Transform.Position, helicopters[1].Transform.Position));
        }

        Assert.All(helicopters, h => Assert.Equal(h.maxHealth, h.health));
        // A helicopter stands 3 m tall, its rotor on top.
        Assert.True(nearest > 6f, $"they came within {nearest:0.0} m of each other");
        Assert.True(helicopters[0].Transform.Position.X > 40f && helicopters[1].Transform.Position.X < -40f,
            $"they are at {helicopters[0].Transform.Position} and {helicopters[1].Transform.Position}");
    }

    /// <summary>
    /// Level and slow, 40 m up and 120 m from the edge, a target below and just ahead: the run is
    /// flown, unless the tilt the helicopter is tipping into would carry where it will be within
    /// 60 m of the edge.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void AnAttackRunBreaksOffWhereTheTiltThePilotIsSwingingIntoWouldCarryHimNearTheEdge(float tippingOver, bool attacks)
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        var pilot = FlyingPilot(f, new Vector3(0f, 40f, 30f), new Vector3(0f, 0f, 2f), new Vector3(tippingOver, 0f, 0f));
        pilot.target = f.Target(1, new Vector3(0f, 0f, 35f));
        pilot.helicopterAttackAction.Start();

        var input = pilot.HelicopterInput();

        // Attacking, he pitches his nose down at the target; turned back, he pulls it up.
        Assert.Equal(attacks, input.W > 0f);
        Assert.Equal(attacks, pilot.HelicopterAttackRunFlown);
        Assert.True(pilot.HelicopterAttackRunStarted);
    }

    /// <summary>
    /// Level and still at a height over a point, a target 25 m ahead on the ground: the nose
    /// points at it however steeply it lies below, except where the run would end within 120 m
    /// of the edge, where it dives no steeper than 30 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false)]
    [InlineData(0f, 60f, false)]
    [InlineData(50f, 60f, true)]
    [InlineData(50f, 10f, true)]
    public void AnAttackRunPointsTheNoseAtTheTargetButNearTheEdgeDivesNoSteeperThanThirtyDegrees(float z, float height, bool nearTheEdge)
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        var pilot = FlyingPilot(f, new Vector3(0f, height, z), Vector3.Zero, Vector3.Zero);
        var target = f.Target(1, new Vector3(0f, 0f, z + 25f));
        pilot.target = target;
        pilot.helicopterAttackAction.Start();
        float below = MathF.Atan2(height - target.CenterPosition().Y, 25f) * Mathx.Rad2Deg;

        var input = pilot.HelicopterInput();

        // Level and still, his pitch command is the attack gain times the pitch he wants.
        float wanted = input.W / (AiActorController.HELICOPTER_TILT_GAIN * AiActorController.HELICOPTER_ATTACK_GAIN);
        Assert.Equal(nearTheEdge ? MathF.Min(below, 30f) : below, wanted, 0.5f);
    }

    public enum ByTheEdge
    {
        FlightTargetPastTheEdge,
        HeadingOutSlowerThanTheLookahead,
        HeadingOutWithinTheLookahead,
        HardlyMovingBelowHisHeight,
        MovingBelowHisHeight,
        TiltedThirtyFiveDegrees,
        TiltedFortyFiveDegrees,
    }

    /// <summary>
    /// The edge's figures, each where it decides, on a level whose edge stands at z 150: a flight
    /// target past it is moved 120 m inside; where the helicopter will be (its level speed for
    /// 8 s, its tilt's push) lying within 60 m of the edge turns the pilot back: he holds his
    /// heading, not turning to his flight target far to his left, and tilts up to 30 degrees
    /// towards that place brought 80 m inside; slower than 3 m/s he first climbs level to his
    /// height; tilted over 40 degrees he lets the collective down.
    /// </summary>
    [Theory]
    [InlineData(ByTheEdge.FlightTargetPastTheEdge)]
    [InlineData(ByTheEdge.HeadingOutSlowerThanTheLookahead)]
    [InlineData(ByTheEdge.HeadingOutWithinTheLookahead)]
    [InlineData(ByTheEdge.HardlyMovingBelowHisHeight)]
    [InlineData(ByTheEdge.MovingBelowHisHeight)]
    [InlineData(ByTheEdge.TiltedThirtyFiveDegrees)]
    [InlineData(ByTheEdge.TiltedFortyFiveDegrees)]
    public void ThePilotKeepsFromTheEdgeByTheFiguresGiven(ByTheEdge situation)
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        var (z, speed, pitch, height) = situation switch
        {
            // Still over the middle: the target moved to z 30, a forward command of 0.6.
            ByTheEdge.FlightTargetPastTheEdge => (0f, 0f, 0f, 40f),
            // At 10 m/s from z 5 and z 15 he will be at z 85 and z 95, on either side of z 90.
            ByTheEdge.HeadingOutSlowerThanTheLookahead => (5f, 10f, 0f, 40f),
            ByTheEdge.HeadingOutWithinTheLookahead => (15f, 10f, 0f, 40f),
            // From z 80, at 2 m/s and at 4 m/s: z 96 and z 112; 20 m below his flight height.
            ByTheEdge.HardlyMovingBelowHisHeight => (80f, 2f, 0f, 20f),
            ByTheEdge.MovingBelowHisHeight => (80f, 4f, 0f, 20f),
            // Nose down towards the edge, still, from z 50: the tilt's push takes him 55 m and 78 m on.
            ByTheEdge.TiltedThirtyFiveDegrees => (50f, 0f, 35f, 20f),
            ByTheEdge.TiltedFortyFiveDegrees => (50f, 0f, 45f, 20f),
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };
        var (helicopter, pilot, _) = Boarded(f, Vector3.Zero);
        f.Host.RunFor(5f);
        pilot.hasFlightTarget = true;
        pilot.flightTargetPosition = situation == ByTheEdge.FlightTargetPastTheEdge ? new Vector3(0f, 0f, HALF + 100f) : new Vector3(-140f, 0f, z);
        // The ground probe's sphere finds the flat ground 1 m short of the height.
        pilot.helicopterTargetFlightHeight = 40f + 1f;
        Put(helicopter, new Vector3(0f, height, z), new Vector3(0f, 0f, speed), Vector3.Zero, pitch);

        var input = pilot.HelicopterInput();

        bool turnedBack = situation is not (ByTheEdge.FlightTargetPastTheEdge or ByTheEdge.HeadingOutSlowerThanTheLookahead);
        if (turnedBack) Assert.Equal(0f, input.X, 3);
        else if (situation == ByTheEdge.HeadingOutSlowerThanTheLookahead) Assert.True(input.X < -0.5f, $"yaw {input.X}");
        // Level and still in pitch, his pitch command is a tenth of the pitch he wants.
        float wanted = 10f * input.W;
        switch (situation)
        {
            case ByTheEdge.FlightTargetPastTheEdge:
                Assert.Equal(25f * 0.6f, wanted, 0.1f);
                break;
            case ByTheEdge.HeadingOutWithinTheLookahead:
                // Where he will be, z 95, brought back to z 70: a command of -0.5 of the 30 degrees.
                Assert.Equal(-15f, wanted, 0.1f);
                break;
            case ByTheEdge.HardlyMovingBelowHisHeight:
                Assert.Equal(0f, wanted, 0.1f);
                break;
            case ByTheEdge.MovingBelowHisHeight:
                // z 112 brought back to z 70.
                Assert.Equal(-30f * 0.84f, wanted, 0.1f);
                break;
            case ByTheEdge.TiltedThirtyFiveDegrees:
                Assert.True(input.Y > 10f, $"lift {input.Y}");
                break;
            case ByTheEdge.TiltedFortyFiveDegrees:
                Assert.Equal(-1f, input.Y);
                break;
        }
    }

    public enum Other
    {
        None,
        ParkedBelow,
        PilotedOnTheGroundBelow,
        DriverlessInTheAirBelow,
        FlownBelow,
        FlownBelowButFarOff,
        FlownTooFarBelow,
        FlownAbove,
    }

    /// <summary>
    /// A pilot at his flight height climbs 25 m clear of another flown helicopter within 100 m
    /// and 25 m of his height and not above him; a parked one, driverless or with its pilot still
    /// on the ground, is no flight to part from, nor is one aloft without a pilot (he has just
    /// got out, say), nor one farther off.
    /// </summary>
    [Theory]
    [InlineData(Other.None, false)]
    [InlineData(Other.ParkedBelow, false)]
    [InlineData(Other.PilotedOnTheGroundBelow, false)]
    [InlineData(Other.DriverlessInTheAirBelow, false)]
    [InlineData(Other.FlownBelow, true)]
    [InlineData(Other.FlownBelowButFarOff, false)]
    [InlineData(Other.FlownTooFarBelow, false)]
    [InlineData(Other.FlownAbove, false)]
    public void APilotClimbsClearOnlyOfAnotherFlownHelicopterNearHisHeight(Other other, bool climbs)
    {
        using var f = new VehicleBotsFixture();
        var (helicopter, pilot, _) = Boarded(f, Vector3.Zero);
        f.Host.RunFor(5f);
        const float height = 40f;
        var (distance, below) = other switch
        {
            Other.FlownBelowButFarOff => (105f, 22f),
            Other.FlownTooFarBelow => (95f, 28f),
            Other.FlownAbove => (95f, -10f),
            _ => (95f, 22f),
        };
        if (other != Other.None)
        {
            bool aloft = other is not (Other.ParkedBelow or Other.PilotedOnTheGroundBelow);
            // On the ground the other stands on a rise that brings it to 22 m below the pilot.
            var at = new Vector3(distance, height - below, 0f);
            if (!aloft)
            {
                var rise = new SceneObject("Rise");
                rise.Transform.Position = new Vector3(distance, (height - below) / 2f, 0f);
                rise.AddComponent<BoxCollider>().Size = new Vector3(12f, height - below, 12f);
            }
            var second = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, at);
            second.rigidbody!.IsKinematic = aloft;
            if (other is not (Other.ParkedBelow or Other.DriverlessInTheAirBelow)) Assert.True(f.Bot(0, at + new Vector3(3f, 0f, 0f)).actor!.EnterSeat(second.seats[0]));
            f.Host.RunFor(0.5f);
            Assert.Equal(aloft, second.isAirborne);
        }
        pilot.helicopterTargetFlightHeight = height + 1f;
        Put(helicopter, new Vector3(0f, height, 0f), Vector3.Zero, Vector3.Zero);

        var input = pilot.HelicopterInput();

        // The ground probe's sphere finds the ground 1 m short of the height: 2 m short of the
        // flight height, he lifts by 2; 25 m more, by 27.
        Assert.Equal(climbs ? 27f : 2f, input.Y, 0.5f);
    }

    [Fact]
    public void APilotTurnedBackByTheEdgeGoesOnToHisTargetInsteadOfHoveringAtTheMargin()
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        var (helicopter, pilot, squad) = Boarded(f, new Vector3(0f, 0f, -60f));
        // Past the edge: the flight target is moved in to where targets may lie.
        squad.MoveTo(new Vector3(0f, 0f, HALF + 100f));
        // 120 m inside the edge.
        float movedTo = 30f;

        f.Host.RunFor(120f);

        var at = helicopter.Transform.Position;
        Assert.True(MathF.Abs(at.Z - movedTo) < 25f, $"the helicopter is at {at}, its target at z {movedTo}");
    }

    /// <summary>Closes the level in: its edge stands 150 m from its middle on every side.</summary>
    private static void CloseIn()
    {
        var level = new SceneObject("Level Bounds");
        level.Transform.LocalScale = new Vector3(2f * HALF, 400f, 2f * HALF);
        level.AddComponent<LevelBounds>();
    }

    /// <summary>A parked helicopter and a bot of a squad of his own in its pilot's seat.</summary>
    private static (Helicopter Helicopter, AiActorController Pilot, Squad Squad) Boarded(VehicleBotsFixture f, Vector3 at)
    {
        var helicopter = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, at);
        var pilot = f.Bot(0, at + new Vector3(3f, 0f, 0f));
        var squad = VehicleBotsFixture.Squad(pilot);
        Assert.True(pilot.actor!.EnterSeat(helicopter.seats[0]));
        return (helicopter, pilot, squad);
    }

    /// <summary>A pilot who has taken off, his helicopter then put level at a point with a velocity and spin.</summary>
    private static AiActorController FlyingPilot(VehicleBotsFixture f, Vector3 at, Vector3 velocity, Vector3 spin, float pitch = 0f)
    {
        var (helicopter, pilot, _) = Boarded(f, Vector3.Zero);
        f.Host.RunFor(5f);
        Put(helicopter, at, velocity, spin, pitch);
        return pilot;
    }

    private static void Put(Vehicle helicopter, Vector3 at, Vector3 velocity, Vector3 spin, float pitch = 0f)
    {
        var body = helicopter.rigidbody!;
        body.Position = at;
        body.Rotation = Mathx.Euler(pitch, 0f, 0f);
        body.Velocity = velocity;
        body.AngularVelocity = spin;
    }
}
