/*
 * Plays one squad from standing idle to sitting in cover. Two bots stand among six cover points,
 * of which only two are vacant, in range and facing the fire; marking one bot as under fire must
 * send the whole squad to those two, and only the bot at the lean point may lean.
 */
namespace Game.Tests.AI;

public sealed class DigInTests
{
    [Fact]
    public void ASquadUnderFireDigsInAtVacantCoverFacingTheFireWithinFiftyMetresAndLeansAtALeanPoint()
    {
        using var f = new BotFixture();
        f.BuildNavigation();
        var fire = Vector3.UnitZ;
        var leanRight = f.Cover(new Vector3(4f, 0f, 6f), fire, CoverPoint.Type.LeanRight);
        var crouch = f.Cover(new Vector3(-4f, 0f, 6f), fire, CoverPoint.Type.Crouch);
        var taken = f.Cover(new Vector3(0f, 0f, 3f), fire, CoverPoint.Type.Crouch);
        taken.taken = true;
        var facingAway = f.Cover(new Vector3(1f, 0f, -2f), -fire, CoverPoint.Type.LeanLeft);
        // Turned 45 degrees from the fire, this point is near and vacant but does not cover it.
        var facingAside = f.Cover(new Vector3(-1f, 0f, 2f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), CoverPoint.Type.LeanLeft);
        // From either bot at x = ±0.5 this is just over 50.5 m away, beyond the range.
        var tooFar = f.Cover(new Vector3(0f, 0f, -50.5f), fire, CoverPoint.Type.Crouch);
        f.StartMatch();
        var a = f.SpawnBot(0, new Vector3(0.5f, 0f, 0f));
        var b = f.SpawnBot(0, new Vector3(-0.5f, 0f, 0f));
        var squad = BotFixture.Squad(a, b);

        // Every routine is past its first wait; then a shot from ahead passes the squad.
        f.RunFor(3.5f);
        Assert.Equal(Squad.State.Stationary, squad.state);
        b.MarkTakingFireFrom(fire);
        f.RunUntil(() => squad.state == Squad.State.DigIn, 0.6f);
        Assert.Equal(Squad.State.DigIn, squad.state);

        f.RunUntil(() => a.InCover() && b.InCover(), 10f);
        Assert.True(a.InCover() && b.InCover());
        // Sorting by Id compares the two pairs as sets, since either bot may take either point.
        Assert.Equal(new[] { crouch, leanRight }.OrderBy(c => c.Id), new[] { a.cover!, b.cover! }.OrderBy(c => c.Id));
        Assert.All(new[] { leanRight, crouch }, c => Assert.True(c.taken));
        Assert.All(new[] { facingAway, facingAside, tooFar }, c => Assert.False(c.taken));

        var leaning = a.cover == leanRight ? a : b;
        var crouching = a.cover == crouch ? a : b;
        f.RunFor(0.6f);
        foreach (var bot in new[] { a, b })
        {
            Assert.True(Vector3.Distance(bot.actor!.Position(), bot.cover!.Transform.Position) < 0.5f);
            Assert.True(Vector3.Dot(Vector3.Normalize(bot.FacingDirection()), fire) > 0.9f);
        }
        Assert.Equal(1f, leaning.Lean());
        Assert.Equal(0f, crouching.Lean());
    }
}
