/*
 * Checks that a bot kept fallen over for sixty seconds dies, and that getting up in between starts
 * the count afresh. FallOver puts the soldier down, HoldDown steps the host while renewing the
 * fall, and the test compares the time of death with the game time of the last fall.
 */
namespace Game.Tests.AI;

public sealed class RagdollAutokillTests
{
    /// <summary>Keeps the soldier down: each fall restarts the wait before it may get up.</summary>
    private static void HoldDown(BotFixture f, Actor soldier, float seconds)
    {
        float end = Clock.Time + seconds;
        while (Clock.Time < end && !soldier.dead)
        {
            // Renewed with up to half a second left, so the fall does not run out between two
            // steps and the soldier gets no chance to rise.
            if (soldier.fallAction.Remaining() < 0.5f) soldier.FallOver();
            f.Host.Step();
        }
    }

    private static void FallOver(Actor soldier)
    {
        // A bot's first fall-over request is swallowed.
        soldier.FallOver();
        if (!soldier.fallenOver) soldier.FallOver();
        Assert.True(soldier.fallenOver);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABotHeldFallenOverForSixtySecondsDiesAndGettingUpEarlierRestartsTheWait(bool getsUpFirst)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var soldier = bot.actor!;
        f.RunFor(1f);

        if (getsUpFirst)
        {
            FallOver(soldier);
            // These 40 s and the 59.9 s below add up to more than 60 s, so a count carried over
            // from the first fall would kill the soldier too early.
            HoldDown(f, soldier, 40f);
            f.RunUntil(() => !soldier.fallenOver, 20f);
            Assert.False(soldier.fallenOver);
            Assert.False(soldier.dead);
            f.RunFor(1f);
        }

        FallOver(soldier);
        float fell = Clock.Time;
        HoldDown(f, soldier, 59.9f);
        Assert.False(soldier.dead);
        Assert.True(soldier.fallenOver);
        HoldDown(f, soldier, 0.2f);
        Assert.True(soldier.dead);
        Assert.InRange(soldier.deathTimestamp - fell, 60f, 60.05f);
    }
}
