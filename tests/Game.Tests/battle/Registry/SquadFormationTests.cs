/*
 * Checks how members are split into squads and how squad sizes are drawn. Sizes replaces the
 * random draw with a fixed list, so the split can be checked exactly.
 */
namespace Game.Tests.Battle.Registry;

public sealed class SquadFormationTests
{
    /// <summary>
    /// Once the list is used up its last size repeats, so a split may draw more often than there
    /// are entries.
    /// </summary>
    private static Func<int> Sizes(params int[] sizes)
    {
        int next = 0;
        return () => sizes[Math.Min(next++, sizes.Length - 1)];
    }

    /// <summary>
    /// The last squad takes whoever is left: of 9 members, 2 and 5 leave 2, so the drawn 4 is cut
    /// to 2. No members give no squads.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 3, 3 }, new[] { 3, 3, 1 })]
    [InlineData(6, new[] { 3, 3 }, new[] { 3, 3 })]
    [InlineData(1, new[] { 5 }, new[] { 1 })]
    [InlineData(0, new[] { 2 }, new int[0])]
    [InlineData(9, new[] { 2, 5, 4 }, new[] { 2, 5, 2 })]
    public void MembersAreSplitInOrderWithRisingReadiness(int count, int[] drawn, int[] squadSizes)
    {
        var members = Enumerable.Range(0, count).ToList();
        var plans = SquadFormation.Split(members, Sizes(drawn));
        Assert.Equal(squadSizes, plans.Select(p => p.Members.Count));
        Assert.Equal(members, plans.SelectMany(p => p.Members));
        for (int i = 0; i < plans.Count; i++) Assert.Equal(0.3f * i, plans[i].TimeUntilReady, 4);
    }

    /// <summary>
    /// A largest size of 0 still draws 2, so the lower limit wins over the setting.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5)]
    [InlineData(2, 2, 2)]
    [InlineData(0, 2, 2)]
    public void DrawnSizesStayBetweenTwoAndTheLargestSquad(int maxSquadSize, int min, int max)
    {
        using var host = new Host(new HostOptions { Seed = 7 });
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(SquadFormation.DrawSize(maxSquadSize));
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }
}
