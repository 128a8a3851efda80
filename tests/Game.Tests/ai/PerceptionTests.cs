using Game.Tests.Battle;

namespace Game.Tests.AI;

public sealed class PerceptionTests
{
    /// <summary>
    /// An enemy lying on the ground counts 30 m farther than it lies: the one at 10 m goes behind a
    /// standing one at 35 m (40 against 35) but stays ahead of one at 45 m.
    /// </summary>
    [Theory]
    [InlineData(35f, true)]
    [InlineData(45f, false)]
    public void AFallenEnemyRanksAsThoughThirtyMetresFartherThanItLies(float standingDistance, bool standingFirst)
    {
        using var f = new BotFixture();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var lying = f.Dummy(1, new Vector3(10f, 0f, 0f));
        var standing = f.Dummy(1, new Vector3(-standingDistance, 0f, 0f));
        f.RunFor(0.1f);
        Assert.Equal(new[] { lying, standing }, bot.PotentialTargets());

        // A soldier not controlled here skips his first fall.
        lying.FallOver();
        if (!lying.fallenOver) lying.FallOver();
        f.Host.Step();

        Assert.True(lying.fallenOver);
        Assert.Equal(standingFirst ? new[] { standing, lying } : new[] { lying, standing }, bot.PotentialTargets());
    }

    /// <summary>
    /// A sight answer stands for its target and mode for 3 s: a wall raised in between is not seen
    /// until then, while the other mode, asked for the first time, meets the wall at once.
    /// </summary>
    [Fact]
    public void ASightAnswerIsReusedForThreeSecondsPerModeAndTestedAgainAfterThem()
    {
        // Unarmed, the bot neither searches nor tracks the enemy, so only the test asks.
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        RenderSettings.Fog = false;
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var enemy = f.Dummy(1, new Vector3(0f, 0f, 20f));
        f.RunFor(0.5f);

        Assert.True(bot.CanSeeActor(enemy, false));
        float asked = Clock.Time;
        f.Wall(new Vector3(0f, 2f, 10f), new Vector3(20f, 8f, 1f));
        f.Host.Step();

        Assert.False(bot.CanSeeActor(enemy, true));
        f.RunUntil(() => Clock.Time >= asked + 2.9f, 5f);
        Assert.True(bot.CanSeeActor(enemy, false));

        f.RunUntil(() => Clock.Time >= asked + 3.05f, 5f);
        Assert.False(bot.CanSeeActor(enemy, false));
    }

    /// <summary>A bot riding a burning vehicle looks for nobody to fight until the fire is out.</summary>
    [Fact]
    public void ABotSeatedInABurningVehicleHasNoPotentialTargets()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        f.StartMatch();
        VehicleContent.Install();
        var jeep = World.Instantiate(Resources.Load(VehicleContent.JEEP)!, Vector3.Zero, Quaternion.Identity).GetComponent<Car>()!;
        var bot = f.SpawnBot(0, new Vector3(-3f, 0f, 0f));
        var enemy = f.Dummy(1, new Vector3(0f, 0f, 20f));
        f.RunFor(0.1f);
        Assert.True(bot.actor!.EnterSeat(jeep.seats[^1]));
        f.Host.Step();
        Assert.Equal(new[] { enemy }, bot.PotentialTargets());

        jeep.StartBurning();
        Assert.Empty(bot.PotentialTargets());

        jeep.StopBurning();
        Assert.Equal(new[] { enemy }, bot.PotentialTargets());
    }

    /// <summary>
    /// With its field of view a bot sees only what lies ahead of it (the cosine to its facing above
    /// 0.1), or what is marked; without it the same enemy is seen wherever it stands.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0.2f, false, true)]
    [InlineData(0.05f, false, false)]
    [InlineData(-1f, false, false)]
    [InlineData(-1f, true, true)]
    public void WithItsFieldOfViewABotSeesNoEnemyBesideOrBehindItUnlessMarked(float cosine, bool marked, bool seenWithFov)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        RenderSettings.Fog = false;
        f.StartMatch();
        var bot = SteadyBot(f, 1f);
        var enemy = f.Dummy(1, 20f * new Vector3(MathF.Sqrt(1f - cosine * cosine), 0f, cosine));
        f.RunFor(0.1f);
        if (marked) enemy.Highlight();
        bot.facingDirection = Quaternion.Identity;

        Assert.Equal((seenWithFov, true), (bot.CanSeeActor(enemy, true), bot.CanSeeActor(enemy, false)));
    }

    /// <summary>
    /// In fog, at a distance where distance times density is 1, an enemy straight ahead that is not
    /// the bot's target is spotted with chance e^-2 (about 0.135) when it moves, its square (about
    /// 0.018) when it stands, twice e^-2 when it is marked, each times the parameter set's visibility;
    /// the bot's current target is found by the sight rays alone. Counted over many fresh tests.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1f, 0.1353f)]
    [InlineData(true, false, false, 1f, 0.0183f)]
    [InlineData(false, false, false, 0.5f, 0.0677f)]
    [InlineData(true, false, false, 2f, 0.0366f)]
    [InlineData(true, true, false, 1f, 0.2707f)]
    [InlineData(false, false, true, 0.5f, 1f)]
    [InlineData(true, false, true, 1f, 1f)]
    public void InFogAnEnemyIsSpottedByChanceUnlessItIsTheCurrentTarget(bool standing, bool marked, bool current, float visibility, float chance)
    {
        const int tests = 4000;
        const float distance = 50f;
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = 1f / distance;
        f.StartMatch();
        var bot = SteadyBot(f, visibility);
        var enemy = f.Dummy(1, new Vector3(0f, 0f, distance));
        f.RunFor(0.1f);
        enemy.GetComponent<ScriptedController>()!.velocity = standing ? Vector3.Zero : new Vector3(2f, 0f, 0f);
        if (marked) enemy.Highlight();
        if (current) bot.SetTarget(enemy);
        bot.facingDirection = Quaternion.Identity;

        int seen = 0;
        for (int i = 0; i < tests; i++)
        {
            bot.cache_false = new();
            if (bot.CanSeeActor(enemy, false)) seen++;
        }

        // Four standard deviations of the count.
        float tolerance = 4f * MathF.Sqrt(chance * (1f - chance) / tests);
        Assert.InRange((float)seen / tests, chance - tolerance, chance + tolerance);
    }

    /// <summary>
    /// The weapon test stands for a target for 2 s: a bot whose guns lose their reach still counts
    /// as armed against the enemy until then, and not after.
    /// </summary>
    [Fact]
    public void AWeaponAnswerIsReusedForTwoSecondsAndTestedAgainAfterThem()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var enemy = f.Dummy(1, new Vector3(0f, 0f, 20f));
        f.RunFor(0.1f);

        Assert.True(bot.HasEffectiveWeaponAgainst(enemy));
        Assert.True(bot.HasEffectiveWeaponAgainstCache.TryGetValue(enemy, out var entry));
        foreach (var weapon in bot.actor!.weapons)
        {
            if (weapon.Exists()) weapon.configuration.effectiveRange = 10f;
        }

        f.RunUntil(() => Clock.Time >= entry.time + 1.9f, 5f);
        Assert.True(bot.HasEffectiveWeaponAgainst(enemy));

        f.RunUntil(() => Clock.Time >= entry.time + 2.05f, 5f);
        Assert.False(bot.HasEffectiveWeaponAgainst(enemy));
    }

    /// <summary>A bot facing +z whose parameter sets neither sway nor err, seeing with the visibility given.</summary>
    private static AiActorController SteadyBot(BotFixture f, float visibility)
    {
        var bot = f.SpawnBot(0, Vector3.Zero);
        bot.PARAMETERS_EASY = BotFixture.Steady with { VISIBILITY_MULTIPLIER = visibility };
        bot.PARAMETERS_NORMAL = bot.PARAMETERS_EASY;
        return bot;
    }
}
