/*
 * Checks the names ActorManager makes up for an index, with and without authored names.
 */
namespace Game.Tests.Battle.Registry;

public sealed class GeneratedNameTests
{
    [Fact]
    public void GeneratedNamesRepeatTheAuthoredOnesWithARunningNumber()
    {
        var authored = new[] { "Ivan", "Lena" };
        var names = Enumerable.Range(0, 5).Select(i => ActorManager.GeneratedActorName(authored, i)).ToList();
        // Index 3 of two names picks 3 % 2 = 1, Lena, with the number 3 / 2 + 2 = 3.
        Assert.Equal(new[] { "Ivan 2", "Lena 2", "Ivan 3", "Lena 3", "Ivan 4" }, names);
    }

    [Fact]
    public void WithoutAuthoredNamesSoldiersAreNumbered()
    {
        Assert.Equal("Soldier 1", ActorManager.GeneratedActorName(Array.Empty<string>(), 0));
        Assert.Equal("Soldier 201", ActorManager.GeneratedActorName(Array.Empty<string>(), 200));
    }
}
