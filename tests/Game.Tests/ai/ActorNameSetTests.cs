/*
 * Checks that names removed from a cloned set stay in the authored one, and that a null name list
 * clones to an empty list.
 */
namespace Game.Tests.AI;

public sealed class ActorNameSetTests
{
    [Fact]
    public void CloneIsACopyThatCanBeUsedUpWithoutTouchingTheAuthoredSet()
    {
        var authored = new ActorNameSet(["Wolf", "Hawk"]);
        var match = authored.Clone();
        match.names.RemoveAt(0);

        Assert.Equal(["Wolf", "Hawk"], authored.names);
        Assert.Equal(["Hawk"], match.names);
        Assert.Empty(new ActorNameSet { names = null! }.Clone().names);
    }
}
