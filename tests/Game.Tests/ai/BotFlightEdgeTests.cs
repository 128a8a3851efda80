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
        var level = new SceneObject("Level Bounds");
        level.Transform.LocalScale = new Vector3(2f * HALF, 400f, 2f * HALF);
        level.AddComponent<LevelBounds>();
        var helicopter = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, new Vector3(0f, 0f, -60f));
        var pilot = f.Bot(0, new Vector3(3f, 0f, -60f));
        var squad = VehicleBotsFixture.Squad(pilot);
        Assert.True(pilot.actor!.EnterSeat(helicopter.seats[0]));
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
}
