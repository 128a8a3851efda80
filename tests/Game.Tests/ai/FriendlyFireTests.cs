namespace Game.Tests.AI;

public sealed class FriendlyFireTests
{
    private const float TARGET_DISTANCE = 30f;
    private const float STEP = 0.3f;

    /// <summary>
    /// A blue bot aims at a red soldier 30 m ahead; a blue soldier stands on its line of fire, that
    /// many metres short of the target (none: nobody in the way).
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(20f, false)]
    [InlineData(10f, false)]
    [InlineData(3f, true)]
    public void AFriendOnTheLineOfFireHoldsTheTriggerUnlessWithinTheLastFiveMetres(float? friendShortOfTarget, bool fires)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        var (bot, enemy) = AimingBot(f);

        if (friendShortOfTarget is { } shortBy)
        {
            var aim = enemy.CenterPosition();
            var muzzle = bot.actor!.activeWeapon!.MuzzlePosition();
            // Standing so that the line from the muzzle to the target passes through the friend's chest.
            var onLine = aim + Vector3.Normalize(muzzle - aim) * shortBy;
            var friend = f.Dummy(0, new Vector3(onLine.X, 0f, onLine.Z));
            Assert.InRange(onLine.Y, 1.3f, 1.5f);
            // Longer than one fire decision at this range, so that the trigger shows the new line of fire.
            f.RunFor(0.6f);
            Assert.False(friend.dead);
        }

        Assert.Equal(fires, TriggerHeldWithin(f, bot, 2f));
        Assert.Same(enemy, bot.target);
    }

    /// <summary>
    /// A friend this far along the line of fire from the muzzle (less than 0: behind it) and this
    /// far to its side. The dummy stands with his arms spread, his hand some 0.75 m from his
    /// centre. A burst strays off the facing, so a friend whose hand is a hand's breadth clear of
    /// the line is in the way as much as one on it; a friend the barrel pokes into is in the way
    /// although a ray from the muzzle would start inside him; one at the bot's back is not.
    /// </summary>
    [Theory]
    [InlineData(15f, 0.9f, false)]
    [InlineData(15f, 2f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(-1.5f, 0f, true)]
    public void AFriendBesideTheLineOrAgainstTheMuzzleHoldsTheTrigger(float fromMuzzle, float aside, bool fires)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        var (bot, _) = AimingBot(f);

        var muzzle = bot.actor!.activeWeapon!.MuzzlePosition();
        var along = Vector3.Normalize(new Vector3(bot.FacingDirection().X, 0f, bot.FacingDirection().Z));
        var side = Vector3.Cross(along, Vector3.UnitY);
        // The friend's body is about as deep as it is wide: its centre stands a little beyond the point given.
        var spot = muzzle + along * (fromMuzzle + 0.15f) + side * aside;
        f.Dummy(0, new Vector3(spot.X, 0f, spot.Z));
        f.RunFor(0.6f);

        Assert.Equal(fires, TriggerHeldWithin(f, bot, 2f));
    }

    /// <summary>
    /// The trigger is held between fire decisions; a friend who steps into the line of fire in that
    /// time is not shot: the trigger is let go before the next shot leaves.
    /// </summary>
    [Fact]
    public void AFriendSteppingIntoTheLineBetweenTwoDecisionsIsNotShot()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        var (bot, enemy) = AimingBot(f);
        f.RunUntil(bot.Fire, 2f);
        Assert.True(bot.Fire());

        var aim = enemy.CenterPosition();
        var muzzle = bot.actor!.activeWeapon!.MuzzlePosition();
        var onLine = aim + Vector3.Normalize(muzzle - aim) * 15f;
        f.Dummy(0, new Vector3(onLine.X, 0f, onLine.Z));
        f.Host.Step();

        Assert.False(TriggerHeldWithin(f, bot, 1f));
    }

    /// <summary>
    /// The target is gone while the trigger is still held, and a friend stands on the line of
    /// fire: no shot leaves, though there is no aim point to measure from.
    /// </summary>
    [Fact]
    public void AFriendOnTheLineIsNotShotOnceTheTargetIsGoneWhileTheTriggerIsHeld()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        var (bot, enemy) = AimingBot(f);
        f.RunUntil(bot.Fire, 2f);
        Assert.True(bot.Fire());

        var aim = enemy.CenterPosition();
        var muzzle = bot.actor!.activeWeapon!.MuzzlePosition();
        var onLine = aim + Vector3.Normalize(muzzle - aim) * 15f;
        f.Dummy(0, new Vector3(onLine.X, 0f, onLine.Z));
        f.Host.Step();
        World.DestroyImmediate(enemy.Owner);
        Assert.False(bot.HasTarget());
        Assert.True(bot.fire);

        float dropped = Clock.Time;
        f.RunFor(0.5f);
        var fired = bot.actor.weapons.Where(w => w.Exists() && w!.lastFired >= dropped).Select(w => w!.Name);
        Assert.Empty(fired);
    }

    /// <summary>
    /// A bot on the jeep's back seat shoots its own rifle at an enemy ahead; the crew-mate on the
    /// seat in front sits in the line of fire, and being seated in the same jeep does not take him
    /// out of it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACrewMateInFrontOfARidersRifleHoldsTheTrigger(bool mateAboard, bool fires)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        var (jeep, bot) = RiderAimingAt(f, "Back Seat", new Vector3(0.5f, 0f, TARGET_DISTANCE));
        Assert.True(bot.actor!.seat!.CanUseWeapon());
        Assert.False(bot.actor.seat.HasMountedWeapon());
        if (mateAboard)
        {
            var mate = f.Dummy(0, new Vector3(5f, 0f, 0f));
            Assert.True(mate.EnterSeat(SeatNamed(jeep, "Passenger Seat")));
            f.RunFor(0.6f);
        }

        Assert.Equal(fires, TriggerHeldWithin(f, bot, 2f));
    }

    /// <summary>
    /// A bot at the jeep's mounted gun shoots at an enemy ahead over its crew: the barrel passes
    /// close by the others aboard, inside the searched corridor, but points at none of them, so
    /// they do not hold the trigger (a rider's own rifle has no such pass, above).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheJeepsGunnerFiresOverTheCrewItsBarrelDoesNotPointAt(int crew)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        // The mounted gun's rounds are real: the enemy has to outlast them.
        var (jeep, bot) = RiderAimingAt(f, "Gunner Seat", new Vector3(0f, 0f, TARGET_DISTANCE), enemyHealth: 1e9f);
        Assert.True(bot.actor!.seat!.HasMountedWeapon());
        Assert.Same(bot.actor.seat.weapon, bot.actor.activeWeapon);
        foreach (var (name, i) in new[] { "Driver Seat", "Passenger Seat", "Back Seat" }.Take(crew).Select((n, i) => (n, i)))
        {
            var mate = f.Dummy(0, new Vector3(6f + 2f * i, 0f, 0f));
            Assert.True(mate.EnterSeat(SeatNamed(jeep, name)));
        }
        f.RunFor(0.6f);

        Assert.True(TriggerHeldWithin(f, bot, 2f));
        Assert.NotNull(bot.target);
    }

    /// <summary>A parked jeep facing +z with a blue bot in one seat, aiming at a red soldier standing at a point.</summary>
    private static (Car Jeep, AiActorController Bot) RiderAimingAt(BotFixture f, string seat, Vector3 enemyAt, float enemyHealth = Actor.MAX_HEALTH)
    {
        f.BuildNavigation();
        f.StartMatch();
        VehicleContent.Install();
        var jeep = World.Instantiate(Resources.Load(VehicleContent.JEEP)!, Vector3.Zero, Quaternion.Identity).GetComponent<Car>()!;
        var bot = f.SpawnBot(0, new Vector3(-3f, 0f, 0f));
        bot.PARAMETERS_EASY = BotFixture.Steady;
        f.RunFor(0.1f);
        Assert.True(bot.actor!.EnterSeat(SeatNamed(jeep, seat)));
        var enemy = f.Dummy(1, enemyAt);
        enemy.health = enemyHealth;
        f.RunFor(0.1f);
        bot.SetTarget(enemy);
        f.RunFor(1.5f);
        Assert.Same(enemy, bot.target);
        return (jeep, bot);
    }

    private static Seat SeatNamed(Vehicle vehicle, string name) => vehicle.seats.Single(s => s.Owner.Name == name);

    /// <summary>A blue bot with a steady aim on a red soldier 30 m ahead, who stands on a step so that the line of fire runs at chest height.</summary>
    private static (AiActorController Bot, Actor Enemy) AimingBot(BotFixture f)
    {
        f.Wall(new Vector3(0f, STEP / 2f, TARGET_DISTANCE), new Vector3(1f, STEP, 1f));
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        bot.PARAMETERS_EASY = BotFixture.Steady;
        var enemy = f.Dummy(1, new Vector3(0f, STEP, TARGET_DISTANCE));
        f.RunFor(0.1f);
        bot.SetTarget(enemy);
        f.RunFor(1.5f);

        var muzzle = bot.actor!.activeWeapon!.MuzzlePosition();
        Assert.True(Vector3.Dot(Vector3.Normalize(bot.FacingDirection()), Vector3.Normalize(enemy.CenterPosition() - muzzle)) > 0.999f);
        return (bot, enemy);
    }

    private static bool TriggerHeldWithin(BotFixture f, AiActorController bot, float seconds)
    {
        bool held = false;
        float end = Clock.Time + seconds;
        while (Clock.Time < end)
        {
            f.Host.Step();
            held |= bot.Fire();
        }
        return held;
    }
}
