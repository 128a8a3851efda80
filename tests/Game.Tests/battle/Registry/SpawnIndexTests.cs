/*
 * Checks that WrapIndex maps any integer into the list: -7 % 3 is -1 in C#, and adding 3 gives 2.
 */
namespace Game.Tests.Battle.Registry;

public sealed class SpawnIndexTests
{
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(-1, 3, 2)]
    [InlineData(-7, 3, 2)]
    [InlineData(int.MinValue, 5, 2)]
    [InlineData(0, 1, 0)]
    public void ServerIndexWrapsIntoTheList(int index, int count, int expected)
    {
        Assert.Equal(expected, ActorManager.WrapIndex(index, count));
    }
}
