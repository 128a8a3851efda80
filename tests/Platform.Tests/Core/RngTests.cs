/*
 * Checks the random source by properties instead of fixed numbers: equal seeds repeat a mixed
 * sequence of draws, also in a newly built host, and values drawn many times over stay within
 * their ranges.
 */
namespace Platform.Tests.Core;

public sealed class RngTests : HostTest
{
    /// <summary>
    /// ToArray makes the draws at once; a lazy sequence would draw only when compared, after the
    /// next Seed call.
    /// </summary>
    private static float[] Draw(int count) =>
        Enumerable.Range(0, count).Select(i => i % 2 == 0 ? Rng.Value : Rng.Range(-5f, 5f) + Rng.Range(0, 100)).ToArray();

    public static TheoryData<int> Seeds => new() { 0, 1, 42, -7, int.MaxValue };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheSameSeedGivesTheSameSequenceAlsoInANewHost(int seed)
    {
        Rng.Seed(seed);
        var first = Draw(200);
        Rng.Seed(seed);
        Assert.Equal(first, Draw(200));
        Rng.Seed(seed + 1);
        Assert.NotEqual(first, Draw(200));

        using (new Host(new HostOptions { Seed = seed }))
        {
            Assert.Equal(first, Draw(200));
        }
    }

    /// <summary>
    /// Columns are min, max, then the lowest and highest value expected; 7 to 3 counts as empty and
    /// gives 7.
    /// </summary>
    public static TheoryData<int, int, int, int> IntRanges => new()
    {
        { 0, 1, 0, 0 },
        { 5, 5, 5, 5 },
        { 7, 3, 7, 7 },
        { -3, 3, -3, 2 },
        { 0, 10, 0, 9 },
        { int.MinValue, int.MinValue + 2, int.MinValue, int.MinValue + 1 },
    };

    [Theory]
    [MemberData(nameof(IntRanges))]
    public void IntRangesExcludeTheMaximumAndGiveTheMinimumWhenEmpty(int min, int max, int low, int high)
    {
        var seen = Enumerable.Range(0, 2000).Select(_ => Rng.Range(min, max)).ToHashSet();
        Assert.Equal(low, seen.Min());
        Assert.Equal(high, seen.Max());
        // With both ends reached, this count shows that there are no gaps: -3 to 2 must give 6
        // distinct values.
        Assert.Equal(high - (long)low + 1, seen.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(5f, -5f)]
    public void FloatRangesStayWithinBothEnds(float min, float max)
    {
        for (int i = 0; i < 2000; i++)
        {
            float v = Rng.Range(min, max);
            // The ends may come reversed, as in 5 to -5, so the bounds are sorted first.
            Assert.InRange(v, MathF.Min(min, max), MathF.Max(min, max));
            Assert.InRange(Rng.Value, 0f, 1f);
        }
    }

    [Fact]
    public void SpherePointsAreInsideOrOnTheSphere()
    {
        for (int i = 0; i < 500; i++)
        {
            Assert.True(Rng.InsideUnitSphere.Length() <= 1f + 1e-6f);
            Assert.True(Rng.InsideUnitCircle.Length() <= 1f + 1e-6f);
            Assert.InRange(Rng.OnUnitSphere.Length(), 1f - 1e-5f, 1f + 1e-5f);
        }
    }
}
