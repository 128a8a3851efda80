/*
 * Checks the names given to soldiers once the authored ones run out, both from GeneratedActorName
 * alone and through a started match.
 */
namespace Game.Tests.Battle.Registry;

public sealed class GeneratedNameTests
{
    [Fact]
    public void GeneratedNamesRepeatTheAuthoredOnesWithARunningNumber()
    {
        var authored = new[] { "Ivan", "Lena" };
        var names = Enumerable.Range(0, 5).Select(i => ActorManager.GeneratedActorName(authored, i)).ToList();
        // The index picks the name by its remainder and the number by its quotient plus 2: index 4
        // of two names gives 4 % 2 = 0, Ivan, and 4 / 2 + 2 = 4.
        Assert.Equal(new[] { "Ivan 2", "Lena 2", "Ivan 3", "Lena 3", "Ivan 4" }, names);
    }

    [Fact]
    public void MatchWithMoreSoldiersThanNamesGivesEveryoneADistinctName()
    {
        using var f = new RegistryFixture();
        // The authored "Ivan 2" equals the first generated name, so the match has to pass over a
        // generated name that is already taken.
        f.Registry.defaultActorNameSet = new ActorNameSet(new[] { "Ivan", "Lena", "Ivan 2" });
        f.StartMatch(blueBots: 3, redBots: 3);

        var names = f.Registry.actors!.Select(a => a.id).ToList();
        Assert.Equal(6, names.Count);
        Assert.Equal(6, names.Distinct().Count());
        Assert.Subset(new HashSet<string> { "Ivan", "Lena", "Ivan 2" }, names.Take(3).ToHashSet());
        Assert.All(names.Skip(3), n => Assert.Matches(@"^(Ivan|Lena|Ivan 2) \d+$", n));
        // Handing out names must leave the authored set as it was.
        Assert.Equal(3, f.Registry.defaultActorNameSet.names.Count);
    }

    [Fact]
    public void WithoutAuthoredNamesSoldiersAreNumbered()
    {
        Assert.Equal("Soldier 1", ActorManager.GeneratedActorName(Array.Empty<string>(), 0));
        Assert.Equal("Soldier 201", ActorManager.GeneratedActorName(Array.Empty<string>(), 200));
    }
}
