namespace Game.Tests.AI;

/// <summary>What a squad's medic looks at before he hands out his pack.</summary>
public sealed class SquadNeedsTests
{
    [Theory]
    // the wounded member's health; whether the squad needs health
    [InlineData(100f, false)]
    [InlineData(80f, false)]
    [InlineData(79.9f, true)]
    [InlineData(30f, true)]
    public void ASquadNeedsHealthOnceAMemberIsBelowEighty(float health, bool needs)
    {
        using var f = new BotFixture(arms: BotFixture.Arms.None);
        var medic = f.SpawnBot(0, new Vector3(0f, 0f, 0f));
        var wounded = f.SpawnBot(0, new Vector3(2f, 0f, 0f));
        var squad = BotFixture.Squad(medic, wounded);

        wounded.actor!.health = health;

        Assert.Equal(needs, squad.MemberNeedsHealth());
    }
}
