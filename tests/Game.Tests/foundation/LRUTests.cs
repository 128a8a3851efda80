/*
 * Checks the order that LRU keeps its keys in: a used key goes to the front, and DeleteTail
 * removes the one unused for longest. Used builds a list and AssertOrder compares the whole of it
 * after each change.
 */
namespace Game.Tests.Foundation;

public sealed class LRUTests
{
    private static LRU<int> Used(params int[] keys)
    {
        var lru = new LRU<int>();
        foreach (int key in keys)
        {
            lru.Use(key);
        }
        return lru;
    }

    /// <summary>
    /// Reading from both ends catches a key that was unlinked in one direction only.
    /// </summary>
    private static void AssertOrder(LRU<int> lru, params int[] mostRecentFirst)
    {
        Assert.Equal(mostRecentFirst, lru.Keys);
        Assert.Equal(mostRecentFirst.Reverse(), lru.KeysFromTail);
        Assert.Equal(mostRecentFirst.Length, lru.Size());
    }

    [Fact]
    public void UsingAKeyAgainMovesItToTheFrontAndTheTailGoesFirst()
    {
        var lru = Used(1, 2, 3);

        Assert.Equal(3, lru.Use(1));
        AssertOrder(lru, 1, 3, 2);

        Assert.Equal(2, lru.DeleteTail());
        AssertOrder(lru, 1, 3);
    }

    [Fact]
    public void UsingTheHeadAgainChangesNothing()
    {
        var lru = Used(1, 2);

        Assert.Equal(2, lru.Use(2));

        AssertOrder(lru, 2, 1);
    }

    /// <summary>
    /// In the list 3, 2, 1 the keys are the head, the tail, the middle and one that is absent,
    /// which must change nothing.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1 })]
    [InlineData(1, new[] { 3, 2 })]
    [InlineData(2, new[] { 3, 1 })]
    [InlineData(9, new[] { 3, 2, 1 })]
    public void DeleteUnlinksAKeyWhereverItSits(int key, int[] remaining)
    {
        var lru = Used(1, 2, 3);

        lru.Delete(key);

        AssertOrder(lru, remaining);
        // Adding a key afterwards shows that the front is still linked properly, even when the
        // head was deleted.
        lru.Use(7);
        AssertOrder(lru, [7, .. remaining]);
    }

    [Fact]
    public void DeletingTheOnlyKeyEmptiesTheListAndItCanBeUsedAgain()
    {
        var lru = Used(5);

        lru.Delete(5);
        AssertOrder(lru);
        // On an empty list DeleteTail returns 0 instead of throwing.
        Assert.Equal(0, lru.DeleteTail());

        lru.Use(6);
        lru.Use(8);
        AssertOrder(lru, 8, 6);
    }

    [Fact]
    public void ClearRemovesEveryKey()
    {
        var lru = Used(1, 2, 3);

        lru.Clear();

        AssertOrder(lru);
    }
}
