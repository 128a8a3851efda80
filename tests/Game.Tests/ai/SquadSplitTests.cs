using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class SquadSplitTests
{
    [Fact]
    public void AMemberWithoutAPathForThreeSecondsAfterTheOrderSplitsOffIntoASquadOfItsOwn()
    {
        using var f = new BotFixture();
        f.BuildNavigation();
        f.StartMatch();
        var leader = f.SpawnBot(0, new Vector3(0f, 0f, 0f));
        var stuck = f.SpawnBot(0, new Vector3(2f, 0f, 0f));
        var follower = f.SpawnBot(0, new Vector3(-2f, 0f, 0f));
        // This member's requester may walk on no kind of ground: every path it asks for fails.
        stuck.GetComponent<PathRequester>()!.TraversableTags = 0;
        var squad = BotFixture.Squad(leader, stuck, follower);
        f.RunFor(4f);

        squad.MoveTo(new Vector3(0f, 0f, 50f));
        float ordered = Clock.Time;
        f.Host.Step();
        Assert.True(leader.hasPath && follower.hasPath);
        Assert.False(stuck.hasPath || stuck.calculatingPath);

        f.RunUntil(() => !ReferenceEquals(stuck.squad, squad), 5f);
        Assert.InRange(Clock.Time - ordered, 3f, 3.6f);
        Assert.NotNull(stuck.squad);
        Assert.Equal(new[] { stuck }, stuck.squad!.members);
        Assert.True(stuck.IsSquadLeader());
        Assert.Equal(new[] { leader, follower }, squad.members);
        Assert.Same(squad, leader.squad);
        Assert.True(leader.hasPath && follower.hasPath);
    }
}
