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
        // The shots do no harm: the test watches the trigger, not what it hits.
        using var f = new BotFixture(arms: BotFixture.Arms.Harmless);
        // The target stands on a step, so that the line of fire runs at chest height all the way.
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
        var aim = enemy.CenterPosition();
        Assert.True(Vector3.Dot(Vector3.Normalize(bot.FacingDirection()), Vector3.Normalize(aim - muzzle)) > 0.999f);
        if (friendShortOfTarget is { } shortBy)
        {
            // Standing so that the line from the muzzle to the target passes through the friend's chest.
            var onLine = aim + Vector3.Normalize(muzzle - aim) * shortBy;
            var friend = f.Dummy(0, new Vector3(onLine.X, 0f, onLine.Z));
            Assert.InRange(onLine.Y, 1.3f, 1.5f);
            // Longer than one fire decision at this range, so that the trigger shows the new line of fire.
            f.RunFor(0.6f);
            Assert.False(friend.dead);
        }

        bool held = false;
        float end = Clock.Time + 2f;
        while (Clock.Time < end)
        {
            f.Host.Step();
            held |= bot.Fire();
        }
        Assert.Equal(fires, held);
        Assert.Same(enemy, bot.target);
    }
}
