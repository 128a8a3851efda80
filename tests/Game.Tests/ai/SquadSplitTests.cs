using Platform.Navigation;

namespace Game.Tests.AI;

public sealed class SquadSplitTests
{
    public enum Order
    {
        // The grace time ran out while the squad idled: the member splits at the next orders pass.
        Move,
        // The cover search cancels the path and so restarts the grace time of 3 s.
        DigIn,
    }

    [Theory]
    // the order; the earliest and latest split after it
    [InlineData(Order.Move, 0f, 0.6f)]
    [InlineData(Order.DigIn, 3f, 3.6f)]
    public void AMemberWithoutAPathOnceItsGraceTimeHasRunOutSplitsOffIntoASquadOfItsOwn(Order order, float earliest, float latest)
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

        var point = new Vector3(0f, 0f, 50f);
        if (order == Order.Move) squad.MoveTo(point);
        else squad.MoveToAndDigIn(point);
        float ordered = Clock.Time;
        f.Host.Step();
        Assert.True(leader.hasPath && follower.hasPath);
        // Its failed search leaves it waiting on the request, still without a path.
        Assert.False(stuck.hasPath);
        Assert.True(stuck.calculatingPath);

        f.RunUntil(() => !ReferenceEquals(stuck.squad, squad), 5f);
        Assert.InRange(Clock.Time - ordered, earliest, latest);
        Assert.NotNull(stuck.squad);
        Assert.Equal(new[] { stuck }, stuck.squad!.members);
        Assert.True(stuck.IsSquadLeader());
        Assert.Equal(new[] { leader, follower }, squad.members);
        Assert.Same(squad, leader.squad);
        Assert.True(leader.hasPath && follower.hasPath);
    }
}
