/*
 * Steps a one-against-one fight at 20 m under several seeds, noting when each bot first targets
 * the other. The survivor must then let go of its dead target within one AI tick.
 */
namespace Game.Tests.AI;

public sealed class DuelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TwoBotsTwentyMetresApartSpotEachOtherOneKillsTheOtherAndDropsItsTarget(int seed)
    {
        using var f = new BotFixture(seed);
        f.BuildNavigation();
        f.StartMatch();
        var blue = f.SpawnBot(0, new Vector3(0f, 0f, -10f), Vector3.UnitZ);
        var red = f.SpawnBot(1, new Vector3(0f, 0f, 10f), -Vector3.UnitZ);
        BotFixture.Squad(blue);
        BotFixture.Squad(red);

        // NaN stands for "not spotted yet"; a bot that never spots its enemy keeps it and fails
        // the range check below.
        float blueSpots = float.NaN, redSpots = float.NaN;
        float start = Clock.Time;
        while (Clock.Time - start < 30f && !blue.actor!.dead && !red.actor!.dead)
        {
            f.Host.Step();
            if (float.IsNaN(blueSpots) && ReferenceEquals(blue.target, red.actor)) blueSpots = Clock.Time - start;
            if (float.IsNaN(redSpots) && ReferenceEquals(red.target, blue.actor)) redSpots = Clock.Time - start;
        }
        Assert.InRange(blueSpots, 0f, 3.3f);
        Assert.InRange(redSpots, 0f, 3.3f);

        // If time ran out with both alive, red is named victim here and the next assertion fails.
        var (killer, victim) = blue.actor!.dead ? (red, blue) : (blue, red);
        Assert.True(victim.actor!.dead);
        Assert.False(killer.actor!.dead);
        float died = Clock.Time;
        f.RunUntil(() => !killer.HasTarget(), 1f);
        Assert.False(killer.HasTarget());
        Assert.True(Clock.Time - died <= AiActorController.AI_TICK_PERIOD + 1e-3f);
    }
}
