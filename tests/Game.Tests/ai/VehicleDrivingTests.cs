/*
 * Checks how bots board, drive, fly and give up vehicles, stepping a whole offline level and
 * reading the bots' inputs and state. Each test builds its own VehicleBotsFixture, places vehicles
 * and bots, groups the bots into a squad and mostly gives it a move order. RunUntil returns
 * quietly when its time runs out, so an assertion has to follow each wait that matters. Times are
 * compared with a small tolerance because state changes only show after a whole step.
 */
using Platform.Navigation;

namespace Game.Tests.AI;

/// <summary>
/// The tests step the static Clock and World, and xUnit runs the classes of one collection one
/// after the other.
/// </summary>
[Collection("Process")]
public sealed class VehicleDrivingTests
{

    private static PathRequester Requester(AiActorController bot) => bot.GetComponent<PathRequester>()!;

    [Fact]
    public void ASquadBoardsAFreeCarWithinReachTheDriverLeadsAndDrivesItsPathWithTheVehiclePenalties()
    {
        using var f = new VehicleBotsFixture();
        var far = f.Vehicle<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, -170f));
        var jeep = f.Vehicle<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, 40f));
        var first = f.Bot(0, new Vector3(3f, 0f, 0f));
        var second = f.Bot(0, new Vector3(-3f, 0f, 0f));
        var squad = VehicleBotsFixture.Squad(first, second);
        // The near jeep is about 40 m away and the far one about 170 m, so only the near one is
        // within reach.
        Assert.Equal(new[] { jeep }, first.NearbyNonFullVehicles());

        f.RunUntil(() => squad.AllSeated(), 30f);

        Assert.True(squad.AllSeated());
        Assert.Same(jeep, squad.squadVehicle);
        Assert.Same(jeep, first.actor!.seat!.vehicle);
        Assert.Same(jeep, second.actor!.seat!.vehicle);
        Assert.True(far.IsEmpty());
        var driver = squad.leader;
        Assert.True(driver.actor!.IsDriver());
        // Which of the two takes the wheel is left open, so the roles are read from the squad's
        // leader.
        var passenger = ReferenceEquals(driver, first) ? second : first;
        Assert.False(passenger.actor!.IsDriver());
        // The settings for driving sit on the driver's own requester and modifiers, so they have
        // to be undone when he gets out, as checked at the end.
        Assert.Equal((uint)AiActorController.CAR_UNEVEN_SURFACE_PENALTY, Requester(driver).TagPenalties[0]);
        Assert.True(driver.GetComponent<RadiusModifier>()!.Enabled);
        Assert.Equal(jeep.pathingRadius, driver.GetComponent<RadiusModifier>()!.Radius);
        Assert.True(driver.GetComponent<AlternativePathModifier>()!.Enabled);

        var destination = new Vector3(60f, 0f, 140f);
        squad.MoveTo(destination);
        // The height is dropped to measure over the ground. A result of 40 s would mean that the
        // wait ran out before the jeep arrived.
        float took = f.RunUntil(() => Vector3.Distance(jeep.Transform.Position with { Y = 0f }, destination) < 12f, 40f);

        Assert.True(took < 40f, $"the jeep stopped at {jeep.Transform.Position}");
        Assert.True(passenger.actor.IsSeated());
        Assert.False(passenger.hasPath);

        // Out of the car the bot plans as a walker again.
        driver.LeaveVehicle();
        Assert.Equal(0u, Requester(driver).TagPenalties[0]);
        Assert.False(driver.GetComponent<RadiusModifier>()!.Enabled);
    }

    [Theory]
    // the bot driver's team (the player is blue); whether it waits for him
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ADriverBrakesToAHaltForAFriendlyPlayerWalkingUpToItAndDrivesOnWhenHeStops(int team, bool waits)
    {
        using var f = new VehicleBotsFixture();
        Assert.Equal(0, FpsActorController.playerTeam);
        var jeep = f.Vehicle<Car>(VehicleContent.JEEP, new Vector3(0f, 0f, -100f));
        var driver = f.Bot(team, new Vector3(3f, 0f, -100f));
        var squad = VehicleBotsFixture.Squad(driver);
        Assert.True(driver.actor!.EnterSeat(jeep.seats[0]));
        squad.MoveTo(new Vector3(0f, 0f, 150f));
        // The jeep has to be fast before the player appears; otherwise a slowest speed under 0.5
        // would say nothing about braking, and one over 5 could not be reached.
        f.RunUntil(() => jeep.Velocity().Length() > 8f, 15f);

        // The player steps out 25 m ahead and to the side, looks at the driver and walks towards him.
        var ahead = jeep.Transform.Position + new Vector3(7f, 0f, 25f);
        f.Player.Spawn(ahead with { Y = 0f });
        f.Player.Touch.PushStick(90f, 0.8f);
        float slowest = float.PositiveInfinity;
        bool waited = false;
        for (int frame = 0; frame < 75; frame++)
        {
            var toDriver = driver.actor.Position() - f.Player.Actor.Position();
            // The jeep moves, so the view is turned to the driver anew before each step. Atan2 of
            // X and Z gives the yaw from +z: a driver at (-7, 0, -25) from the player gives about
            // -164 degrees.
            f.Player.Mover.cameraParent!.LocalEulerAngles = new Vector3(0f, MathF.Atan2(toDriver.X, toDriver.Z) * Mathx.Rad2Deg, 0f);
            f.Host.Step();
            slowest = MathF.Min(slowest, jeep.Velocity().Length());
            // Gathered over all frames, because the driver may stop waiting before the loop ends.
            waited |= driver.waitForPlayer;
        }

        Assert.Equal(waits, waited);
        if (waits) Assert.True(slowest < 0.5f, $"slowest {slowest}");
        else Assert.True(slowest > 5f, $"slowest {slowest}");

        f.Player.Touch.ReleaseStick();
        f.Host.RunFor(1f);
        Assert.False(driver.waitForPlayer);
        f.RunUntil(() => jeep.Velocity().Length() > 3f, 10f);
        Assert.True(jeep.Velocity().Length() > 3f);
        // Standing still for the player must not be counted as being stuck.
        Assert.Equal(0, driver.recentAntiStuckEvents);
    }

    [Theory]
    // whether the squad knows the car as its vehicle (a driver split off from his squad does not)
    [InlineData(true)]
    [InlineData(false)]
    public void AStuckCarBacksOutForASecondDrivesForASecondReplansAndIsGivenUpAtTheFourthTimeInThirtySeconds(bool squadVehicle)
    {
        using var f = new VehicleBotsFixture();
        var jeep = f.Vehicle<Car>(VehicleContent.JEEP, Vector3.Zero);
        var driver = f.Bot(0, new Vector3(3f, 0f, 0f));
        var passenger = f.Bot(0, new Vector3(-3f, 0f, 0f));
        var squad = VehicleBotsFixture.Squad(driver, passenger);
        Assert.True(driver.actor!.EnterSeat(jeep.seats[0]));
        Assert.True(passenger.actor!.EnterSeat(jeep.seats[1]));
        if (squadVehicle) squad.SetAlreadyInVehicle(jeep);
        // A wall the navigation mesh does not know, right across the way.
        var wall = new SceneObject("Wall") { Layer = 0 };
        wall.Transform.Position = new Vector3(0f, 1.5f, 7f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 3f, 1f);
        var destination = new Vector3(0f, 0f, 120f);
        squad.MoveTo(destination);

        var events = new List<float>();
        int wasEvents = 0;
        while (Clock.Time < 60f && !jeep.stuck)
        {
            f.Host.Step();
            // A higher count means a new event. So does a fall to 1 from a higher count, where the
            // count has begun again; any other step only updates the remembered count. Thus 1 to 2
            // and 3 to 1 are recorded, while 2 to 0 is not.
            if (driver.recentAntiStuckEvents <= wasEvents && !(driver.recentAntiStuckEvents == 1 && wasEvents > 1))
            {
                wasEvents = driver.recentAntiStuckEvents;
                continue;
            }
            wasEvents = driver.recentAntiStuckEvents;
            events.Add(Clock.Time);
            // The fourth event gives the car up, so there is no backing out left to check.
            if (events.Count > 3) break;

            // Backing out for a second at -0.7, then driving on for a second, then planning again.
            var planned = driver.path;
            float start = Clock.Time;
            Assert.True(driver.forceAntiStuckReverse);
            Assert.True(driver.CarInput().Y < 0f);
            f.RunUntil(() => !driver.forceAntiStuckReverse, 2f);
            // The input already points forward here, but the car is still rolling backwards, which
            // shows that it really did back out.
            Assert.True(jeep.LocalVelocity().Z < 0f);
            Assert.InRange(Clock.Time - start, 1f - 0.05f, 1f + 0.05f);
            Assert.True(driver.CarInput().Y > 0f);
            // A new plan shows as a running search or, if the search ended within the step, as
            // another path object, so both are watched.
            f.RunUntil(() => driver.calculatingPath || !ReferenceEquals(driver.path, planned), 2f);
            // Measured from the event itself: one second backwards and one forwards make two.
            Assert.InRange(Clock.Time - start, 2f - 0.05f, 2f + 0.05f);
        }

        Assert.Equal(4, events.Count);
        Assert.True(events[^1] - events[0] < AiActorController.ANTI_STUCK_EVENT_LIFETIME);
        Assert.True(jeep.stuck);
        Assert.False(driver.actor.IsSeated());
        Assert.False(passenger.actor.IsSeated());
        // Giving the car up puts both bots out and takes the vehicle from the squad, also when the
        // squad never knew the car as its own.
        Assert.False(squad.HasVehicle());
        Assert.False(jeep.AiShouldEnter());

        // On foot to where the car was going, and never into that car again.
        f.Host.RunFor(15f);
        Assert.True(jeep.IsEmpty());
        Assert.DoesNotContain(jeep, driver.NearbyNonFullVehicles());
        Assert.True(Vector3.Distance(driver.actor.Position(), Vector3.Zero) > 10f);
    }

    [Fact]
    public void APilotWaitsForHisSquadClimbsToItsFlightHeightAndAttacksATargetAheadInRunsOfFourSecondsEightApart()
    {
        using var f = new VehicleBotsFixture();
        var helicopter = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        var pilot = f.Bot(0, new Vector3(3f, 0f, 0f));
        var gunner = f.Bot(0, new Vector3(30f, 0f, 0f));
        var squad = VehicleBotsFixture.Squad(pilot, gunner);
        Assert.True(pilot.actor!.EnterSeat(helicopter.seats[0]));
        squad.MoveTo(new Vector3(0f, 0f, 120f));
        Assert.True(pilot.hasFlightTarget);

        // Grounded while the squad boards: the lift stays between -1 and -0.625.
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            Assert.InRange(pilot.HelicopterInput().Y, -1f, -0.625f);
        }
        Assert.True(helicopter.Transform.Position.Y < 0.5f);
        Assert.True(gunner.actor!.EnterSeat(helicopter.seats[1]));
        float aboard = Clock.Time;
        f.RunUntil(() => pilot.HelicopterInput().Y > 0.5f, 5f);
        // The wait above allows 5 s, so that a late take-off fails here against the limit of 2.5
        // s.
        Assert.True(Clock.Time - aboard <= 2.5f + 0.05f);

        // Up to the flight height, measured over the ground.
        f.RunUntil(() => helicopter.Transform.Position.Y > pilot.helicopterTargetFlightHeight - 3f, 30f);
        // The climb ends 3 m below the flight height; four more seconds let the helicopter settle
        // before the band of 5 m either way is checked. The ground lies at height 0, so Y is the
        // height over it.
        f.Host.RunFor(4f);
        Assert.InRange(helicopter.Transform.Position.Y, pilot.helicopterTargetFlightHeight - 5f, pilot.helicopterTargetFlightHeight + 5f);

        // A target kept far ahead: runs start at most every 8 s and last 4 s each. The gun fires blanks,
        // so that the target stays where it is put.
        helicopter.helicopterMainWeapon!.configuration.projectilePrefab = Templates.Build(() =>
        {
            var blank = new SceneObject("Blank");
            var p = blank.AddComponent<Projectile>();
            p.configuration.damage = 0f;
            p.configuration.balanceDamage = 0f;
            p.configuration.impactForce = 0f;
            return blank;
        });
        var enemy = f.Target(1, Vector3.Zero);
        var runs = new List<(float Start, float End)>();
        // The end time changes when a run starts, so comparing it with the last one seen finds
        // each start. A run starting at 20 s gets an end of about 24 s.
        float lastEnd = pilot.helicopterAttackAction.end;
        float until = Clock.Time + 40f;
        while (Clock.Time < until)
        {
            var t = helicopter.Transform;
            // The forward direction is flattened before it is scaled, so the nose dipping or
            // rising does not change the distance of 150 m.
            var ahead = t.Position + Mathx.SafeNormalize(t.Forward with { Y = 0f }) * 150f;
            enemy.Transform.Position = ahead with { Y = 0f };
            // Set again before each step, so the pilot has this target whatever he chose during
            // the step before.
            pilot.target = enemy;
            f.Host.Step();
            if (pilot.helicopterAttackAction.end != lastEnd)
            {
                lastEnd = pilot.helicopterAttackAction.end;
                runs.Add((Clock.Time, lastEnd));
            }
        }

        // Four starts at most 8.6 s apart span 25.8 s, which leaves about 14 s of the 40 s for the
        // first run to begin.
        Assert.True(runs.Count >= 4, $"{runs.Count} runs");
        Assert.All(runs, r => Assert.Equal(4f, r.End - r.Start, 1));
        for (int i = 1; i < runs.Count; i++) Assert.InRange(runs[i].Start - runs[i - 1].Start, 8f, 8.6f);
    }

    [Fact]
    public void APilotStartsNoAttackRunOnATargetBehindHim()
    {
        using var f = new VehicleBotsFixture();
        var helicopter = f.Vehicle<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        var pilot = f.Bot(0, new Vector3(3f, 0f, 0f));
        VehicleBotsFixture.Squad(pilot);
        Assert.True(pilot.actor!.EnterSeat(helicopter.seats[0]));
        // The helicopter is placed without a turn and so faces +z, which puts this target straight
        // behind it.
        var enemy = f.Target(1, new Vector3(0f, 0f, -150f));

        for (int i = 0; i < 150; i++)
        {
            pilot.target = enemy;
            f.Host.Step();
        }

        Assert.True(pilot.helicopterAttackAction.TrueDone());
        // An end still at 0 shows that no run was ever started, which a finished action alone
        // would not prove.
        Assert.Equal(0f, pilot.helicopterAttackAction.end);
    }

    [Theory]
    // rolling or standing when a friend steps in front, to the right of the car's axis
    [InlineData(true, -0.3f, -1f)]
    [InlineData(false, 0.3f, 1f)]
    public void AFriendInFrontMakesTheDriverBrakeOrCreepOnSteeringAwayFromHim(bool rolling, float steer, float throttle)
    {
        using var f = new VehicleBotsFixture();
        var jeep = f.Vehicle<Car>(VehicleContent.JEEP, Vector3.Zero);
        var driver = f.Bot(0, new Vector3(3f, 0f, 0f));
        var squad = VehicleBotsFixture.Squad(driver);
        Assert.True(driver.actor!.EnterSeat(jeep.seats[0]));
        squad.MoveTo(new Vector3(0f, 0f, 150f));
        // The order only asks for a path, and the driver needs one before his input for driving
        // along it can be judged.
        f.RunUntil(() => driver.hasPath, 5f);
        if (rolling) f.RunUntil(() => jeep.LocalVelocity().Z > 6f, 10f);

        // The point is in the car's own space, 0.8 m to the right: 9 m ahead of a rolling car,
        // which needs room to react, and 2.4 m ahead of a standing one. Its height is then set to
        // the ground.
        var front = jeep.Transform.TransformPoint(new Vector3(0.8f, 0f, rolling ? 9f : 2.4f));
        var friend = f.Target(0, front with { Y = 0f });
        // A standing car is held still, so that its creeping on does not make it a rolling one.
        f.RunUntil(() =>
        {
            if (!rolling) jeep.rigidbody!.Velocity = Vector3.Zero;
            return driver.blockerAhead;
        }, 1f);

        Assert.True(driver.blockerAhead);
        Assert.Equal(friend.Position(), driver.blockerPosition);
        // Read right after the step that noticed the friend, before further steps change the car's
        // speed and with it the answer.
        var input = driver.CarInput();
        // Steering changes its sign together with the throttle: -0.3 goes with -1 for the rolling
        // car, 0.3 with 1 for the standing one.
        Assert.Equal(steer, input.X, 3);
        Assert.Equal(throttle, input.Y, 3);
    }
}
