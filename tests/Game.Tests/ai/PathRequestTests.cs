/*
 * Follows a bot's path request through failure, early delivery, cancellation, death and respawn.
 * The bot's calculatingPath flag marks a request it still waits for and hasPath a route it
 * follows; the tests drive Goto and the host's steps and watch both flags. While the first flag is
 * set, a new Goto is ignored, so each way of clearing it is tried in turn.
 */
using Platform.Navigation;

namespace Game.Tests.AI;

[Collection("Process")]
public sealed class PathRequestTests
{
    public enum Release
    {
        CoverSearch,
        Boarding,
        Death,
    }

    [Theory]
    [InlineData(Release.CoverSearch)]
    [InlineData(Release.Boarding)]
    [InlineData(Release.Death)]
    public void AFailedPathLeavesTheBotWaitingUntilACoverSearchBoardingOrDeathFreesIt(Release release)
    {
        using var f = new VehicleBotsFixture();
        var jeep = f.Vehicle<Car>(VehicleContent.JEEP, new Vector3(3f, 0f, 0f));
        var bot = f.Bot(0, Vector3.Zero);
        var soldier = bot.actor!;
        var requester = bot.GetComponent<PathRequester>()!;
        f.Host.Step();

        // With no tag allowed, no node can be crossed and the search is bound to fail; -1 sets
        // every bit again afterwards, so a later search can succeed.
        requester.TraversableTags = 0;
        bot.Goto(new Vector3(0f, 0f, 20f));
        f.Host.Step();
        var failed = requester.LastResult!;
        Assert.True(failed.Error);
        // The failure is delivered but does not clear the flag, which is what keeps the bot
        // waiting.
        Assert.True(bot.calculatingPath);
        Assert.False(bot.hasPath);

        // Still waiting on the failed search: a new destination is not even asked for.
        requester.TraversableTags = -1;
        var goal = new Vector3(10f, 0f, 20f);
        bot.Goto(goal);
        // No request exists even though Goto was called with a reachable goal.
        Assert.Null(requester.CurrentRequest);
        f.Host.RunFor(2f);
        Assert.Same(failed, requester.LastResult);
        Assert.True(bot.calculatingPath);
        Assert.False(bot.hasPath);
        Assert.Equal(Vector3.Zero, bot.Velocity());

        switch (release)
        {
            case Release.CoverSearch:
                // No cover on this level: the search heads for the point itself.
                Assert.False(bot.FindCoverAtPoint(goal));
                break;
            case Release.Boarding:
                bot.GotoAndEnterVehicle(jeep);
                f.RunUntil(() => soldier.IsSeated(), 3f);
                Assert.True(soldier.IsDriver());
                // Taking the seat has cleared the flag, so the next Goto, now given by the driver,
                // is accepted.
                Assert.False(bot.calculatingPath);
                bot.Goto(goal);
                break;
            case Release.Death:
                soldier.Die(Vector3.Zero);
                // Checked before the respawn, which shows that death itself clears the flag.
                Assert.False(bot.calculatingPath);
                soldier.SpawnAt(Vector3.Zero);
                bot.Goto(goal);
                break;
        }
        // All three releases end here: a new route must arrive and finish within half a metre of
        // the goal.
        f.RunUntil(() => bot.hasPath, 2f);
        Assert.True(bot.hasPath);
        Assert.False(bot.calculatingPath);
        Assert.True(Vector3.Distance(bot.path!.VectorPath[^1], goal) < 0.5f);
    }

    [Fact]
    public void AnEmptyResultIsNotFollowedAndTheRequestStaysPending()
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        f.BuildNavigation();
        f.StartMatch();
        var bot = f.SpawnBot(0, Vector3.Zero);
        var requester = bot.GetComponent<PathRequester>()!;
        f.Host.Step();

        var goal = new Vector3(0f, 0f, 20f);
        bot.Goto(goal);
        // Taken before the host steps, while the search has not run and the request holds no
        // waypoints.
        var pending = requester.CurrentRequest!;
        // Delivered before the search filled it: a result without a single waypoint.
        bot.OnPathComplete(pending);
        Assert.False(bot.hasPath);
        // The flag has to stay set, because the real result for this same request comes with the
        // next step and must still be accepted.
        Assert.True(bot.calculatingPath);
        Assert.Equal(Vector3.Zero, bot.Velocity());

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
            // Death and respawn happen without a step between them, so the old request is dropped
            // before its result could be delivered to either life.
            soldier.SpawnAt(Vector3.Zero);
        }
        // Two seconds leave time for a late result to arrive and for the bot to start walking if
        // it followed one.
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
        // Unlike the dropped request above, this path has arrived and is being walked when the bot
        // dies.
        Assert.True(bot.hasPath);

        soldier.Die(Vector3.Zero);
        f.RunFor(0.5f);
        // The spot lies away from the old route, so a bot resuming it would leave the 0.1 m circle
        // within two seconds.
        var respawn = new Vector3(20f, 0f, 0f);
        soldier.SpawnAt(respawn);
        f.RunFor(2f);
        Assert.False(bot.hasPath);
        Assert.True(Vector3.Distance(soldier.Position(), respawn) < 0.1f);
    }
}
