using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class PathRequestTests
{
    [Fact]
    public void AFailedPathEndsThePendingRequestSoTheNextOrderIsPlanned()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var requester = bot.GetComponent<PathRequester>()!;
        f.Host.Step();

        requester.TraversableTags = 0;
        bot.Goto(new Vector3(0f, 0f, 20f));
        Assert.True(bot.calculatingPath);
        f.Host.Step();
        Assert.True(requester.LastResult!.Error);
        Assert.False(bot.calculatingPath);
        Assert.False(bot.hasPath);

        requester.TraversableTags = -1;
        var goal = new Vector3(10f, 0f, 20f);
        bot.Goto(goal);
        f.Host.Step();
        Assert.True(bot.hasPath);
        Assert.True(Vector3.Distance(bot.path!.VectorPath[^1], goal) < 0.5f);
    }

    public enum Interruption
    {
        Cancel,
        DeathAndRespawn,
    }

    [Theory]
    [InlineData(Interruption.Cancel)]
    [InlineData(Interruption.DeathAndRespawn)]
    public void AResultThatArrivesAfterTheRequestWasDroppedIsNotFollowed(Interruption interruption)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var soldier = bot.actor!;
        f.Host.Step();

        bot.Goto(new Vector3(0f, 0f, 30f));
        if (interruption == Interruption.Cancel)
        {
            bot.CancelPath();
        }
        else
        {
            soldier.Die(Vector3.Zero);
            soldier.SpawnAt(Vector3.Zero);
        }
        f.RunFor(2f);
        Assert.False(bot.hasPath);
        Assert.False(bot.calculatingPath);
        Assert.Equal(Vector3.Zero, bot.Velocity());
        Assert.True(soldier.Position().Length() < 0.1f);
    }

    [Fact]
    public void ARespawnedBotStartsWithoutItsPreviousLifesPath()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var soldier = bot.actor!;
        f.Host.Step();
        bot.Goto(new Vector3(0f, 0f, 30f));
        f.RunFor(1f);
        Assert.True(bot.hasPath);

        soldier.Die(Vector3.Zero);
        f.RunFor(0.5f);
        var respawn = new Vector3(20f, 0f, 0f);
        soldier.SpawnAt(respawn);
        f.RunFor(2f);
        Assert.False(bot.hasPath);
        Assert.True(Vector3.Distance(soldier.Position(), respawn) < 0.1f);
    }
}
