/*
 * Pins the nickname list by its counts, lengths and a few samples, so that a lost, added or
 * wrongly encoded entry shows up.
 */
namespace Shell.Tests.Shell;

public sealed class RandomNamesTests
{
    [Fact]
    public void TheListHoldsItsNicknamesWithTheirRepeats()
    {
        var names = RandomNames.RandomNameArray;
        var counts = names.GroupBy(n => n, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);

        Assert.Equal(3141, names.Length);
        Assert.Equal(3020, counts.Count);
        // The totals agree: 3141 - 3020 leaves 121 extra copies, which is 95 names held twice and
        // 13 held three times.
        Assert.Equal(108, counts.Values.Count(c => c > 1));
        Assert.True(counts.Values.All(c => c <= 3));
        Assert.All(names, n => Assert.InRange(n.Length, 2, 22));
        Assert.All(new[] { "醉卧听雨", "紫苍炎", "指尖凝香", "至尊咸鱼", "正经的吃货", "沼泽之鱼人" }, e => Assert.Contains(e, names));
        Assert.All(names, n => Assert.Equal(n.Trim(), n));

        double mixed = names.Count(n => n.Any(c => c < 0x4E00 || c > 0x9FFF)) / (double)names.Length;
        Assert.InRange(mixed, 0.25, 0.30);
    }
}
