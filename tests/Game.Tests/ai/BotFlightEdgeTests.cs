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
        // The target stands just inside where attack runs are made, on the helicopter's way out: each run overshoots it towards the edge.
        var targetAt = new Vector3(0f, 0f, HALF - AiActorController.HELICOPTER_TARGET_EDGE_MARGIN - 15f);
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

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void AnAttackRunEndsWhereTheTiltThePilotIsSwingingIntoWouldCarryHimPastTheMargin(float tippingOver, bool attacks)
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        // Level, 40 m up and slow, a target below and just ahead, as deep inside as attack runs are
        // made: only the tilt it is tipping into carries the helicopter's way out past that depth.
        var pilot = FlyingPilot(f, 40f, new Vector3(0f, 0f, 2f), new Vector3(tippingOver, 0f, 0f));
        float inside = HALF - AiActorController.HELICOPTER_TARGET_EDGE_MARGIN;
        pilot.target = f.Target(1, new Vector3(0f, 0f, inside - 5f));
        pilot.helicopterAttackAction.Start();

        var input = pilot.HelicopterInput();

        // Attacking, he pitches his nose down at the target; having broken off, he pulls it up.
        Assert.Equal(attacks, input.W > 0f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    public void AnAttackRunPointsTheNoseAtTheTargetButDivesNoSteeperThanThirtyDegrees(float height)
    {
        using var f = new VehicleBotsFixture();
        var pilot = FlyingPilot(f, height, Vector3.Zero, Vector3.Zero);
        var target = f.Target(1, new Vector3(0f, 0f, 25f));
        pilot.target = target;
        pilot.helicopterAttackAction.Start();
        float below = MathF.Atan2(height - target.CenterPosition().Y, 25f) * Mathx.Rad2Deg;

        var input = pilot.HelicopterInput();

        // Level and still, his pitch command is the attack gain times the pitch he wants.
        float wanted = input.W / (AiActorController.HELICOPTER_TILT_GAIN * AiActorController.HELICOPTER_ATTACK_GAIN);
        Assert.Equal(MathF.Min(below, AiActorController.HELICOPTER_ATTACK_MAX_DIVE), wanted, 0.5f);
    }

    [Fact]
    public void APilotTurnedBackByTheEdgeGoesOnToHisTargetInsteadOfHoveringAtTheMargin()
    {
        using var f = new VehicleBotsFixture();
        CloseIn();
        var (helicopter, pilot, squad) = Boarded(f, new Vector3(0f, 0f, -60f));
        // Past the edge: the flight target is moved in to where targets may lie.
        squad.MoveTo(new Vector3(0f, 0f, HALF + 100f));
        float movedTo = HALF - AiActorController.HELICOPTER_TARGET_EDGE_MARGIN;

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

    /// <summary>A pilot who has taken off, his helicopter then put level over the middle at a height with a velocity and spin.</summary>
    private static AiActorController FlyingPilot(VehicleBotsFixture f, float height, Vector3 velocity, Vector3 spin)
    {
        var (helicopter, pilot, _) = Boarded(f, Vector3.Zero);
        f.Host.RunFor(5f);
        var body = helicopter.rigidbody!;
        body.Position = new Vector3(0f, height, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        return pilot;
    }
}
