/*
 * Follows a one-bot squad from its order to the capture of a neutral point, on open ground with
 * two chained points and under three random seeds.
 */
namespace Game.Tests.AI;

public sealed class AttackOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ABotAtABluePointIsOrderedToTheNeutralPointAheadWalksThereAndCapturesIt(int seed)
    {
        using var f = new BotFixture(seed);
        var blue = f.Level.CapturePoint("Blue", new Vector3(-30f, 0f, 0f), owner: 0);
        var neutral = f.Level.CapturePoint("Neutral", new Vector3(30f, 0f, 0f), owner: -1);
        LevelBuilder.Chain(blue, neutral);
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, blue.Transform.Position);
        var squad = BotFixture.Squad(bot);

        float ordered = f.RunUntil(() => squad.targetSpawnPoint == neutral, 3.5f);
        // RunUntil also returns when its time runs out, so this assert is what proves the order
        // was given.
        Assert.Same(neutral, squad.targetSpawnPoint);
        Assert.True(ordered <= 3.5f);
        Assert.Equal(Squad.State.Moving, squad.state);

        f.RunUntil(() => neutral.owner == 0, 40f);
        Assert.Equal(0, neutral.owner);
        // The bot is the only soldier spawned, and he must still stand within range of the point
        // he took.
        Assert.True(Vector3.Distance(bot.actor!.Position(), neutral.Transform.Position) < neutral.captureRange);
    }
}
