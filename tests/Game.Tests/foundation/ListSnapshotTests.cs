/*
 * Checks that ListSnapshot walks a copy of a list, so that the loop body may change the list, and
 * that nested, abandoned and later walks do not mix up their copies.
 */
namespace Game.Tests.Foundation;

public sealed class ListSnapshotTests
{
    [Fact]
    public void AWalkSeesTheItemsAsTheyWereWhileItsStepsChangeTheList()
    {
        var list = new List<int> { 1, 2, 3 };
        var seen = new List<int>();
        foreach (int item in new ListSnapshot<int>(list))
        {
            seen.Add(item);
            // After the first step the list is 2, 3, 10. A foreach over the list itself would
            // throw on its next move after such a change.
            list.Remove(item);
            list.Add(item * 10);
        }
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal([10, 20, 30], list);
    }

    [Fact]
    public void NestedAndLaterWalksEachSeeOnlyTheirOwnList()
    {
        var outer = new List<string> { "a", "b" };
        var inner = new List<string> { "x" };
        var seen = new List<string>();
        foreach (var o in new ListSnapshot<string>(outer))
        {
            foreach (var i in new ListSnapshot<string>(inner)) seen.Add(o + i);
        }
        // A walk left early hands its copy back too; the next walk must not see its items.
        foreach (var o in new ListSnapshot<string>(outer)) break;
        foreach (var i in new ListSnapshot<string>(inner)) seen.Add(i);
        Assert.Equal(["ax", "bx", "x"], seen);
    }
}
