/*
 * Checks the moving averages over the last few inputs, for single numbers and for vectors,
 * including the start, when the window still holds zeros.
 */
namespace Game.Tests.Foundation;

public sealed class MeanFilterTests
{
    [Fact]
    public void ANewFilterRampsUpFromZeroThenSlides()
    {
        var filter = new MeanFilter(3);

        // The first output is (0 + 0 + 3) / 3 = 1, the last (3 + 0 + 6) / 3 = 3.
        var outputs = new[] { 3f, 3f, 3f, 0f, 6f }.Select(filter.Tick).ToArray();

        Assert.Equal(new[] { 1f, 2f, 3f, 2f, 3f }, outputs);
        // Value repeats the latest mean without taking in another input.
        Assert.Equal(3f, filter.Value());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void FewerThanOneTapMeansOne(int taps)
    {
        var filter = new MeanFilter(taps);

        Assert.Equal(1, filter.taps);
        Assert.Equal(5f, filter.Tick(5f));
        Assert.Equal(-2f, filter.Tick(-2f));
    }

    [Fact]
    public void TheVectorFilterAveragesEachComponent()
    {
        var filter = new MeanFilterVector3(2);

        Assert.Equal(new Vector3(1f, -2f, 0f), filter.Tick(new Vector3(2f, -4f, 0f)));
        Assert.Equal(new Vector3(2f, -2f, 1f), filter.Tick(new Vector3(2f, 0f, 2f)));
        Assert.Equal(new Vector3(3f, 0f, 1f), filter.Tick(new Vector3(4f, 0f, 0f)));
        Assert.Equal(new Vector3(3f, 0f, 1f), filter.Value());
    }
}
