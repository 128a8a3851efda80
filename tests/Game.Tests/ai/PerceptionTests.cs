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
}
