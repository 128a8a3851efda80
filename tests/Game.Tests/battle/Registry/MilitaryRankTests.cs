/*
 * Checks the rank table and the lookup of a title by score. A threshold must be exceeded, not just
 * met: a score of 100 is still 上等兵 and 101 is 下士.
 */
namespace Game.Tests.Battle.Registry;

public sealed class MilitaryRankTests
{
    /// <summary>
    /// The lowest rank's threshold is int.MinValue, which no score of int.MinValue can exceed, so
    /// that score has to fall back to the lowest rank.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "无耻之徒")]
    [InlineData(-10, "无耻之徒")]
    [InlineData(-9, "列兵")]
    [InlineData(0, "列兵")]
    [InlineData(2, "列兵")]
    [InlineData(3, "上等兵")]
    [InlineData(100, "上等兵")]
    [InlineData(101, "下士")]
    [InlineData(6000, "大校")]
    [InlineData(6001, "少将")]
    [InlineData(12000, "方面军司令")]
    [InlineData(12001, "元帅")]
    [InlineData(int.MaxValue, "元帅")]
    public void TitleIsTheHighestRankWhoseThresholdLiesStrictlyBelowTheScore(int score, string title)
    {
        Assert.Equal(title, MilitaryRank.TitleFor(MilitaryRank.BuildTable(), score));
    }

    [Fact]
    public void TableHoldsSeventeenRanksInRisingOrder()
    {
        var table = MilitaryRank.BuildTable();
        Assert.Equal(17, table.Count);
        Assert.Equal(int.MinValue, table[0].m_iScore);
        Assert.Equal(("元帅", 12000), (table[16].m_sName, table[16].m_iScore));
        // Thresholds rise strictly, so no two ranks compete for the same score.
        for (int i = 1; i < table.Count; i++) Assert.True(table[i].m_iScore > table[i - 1].m_iScore);
    }
}
