/*
 * Checks the side colours and the flag colours made from them, where each channel but alpha is
 * multiplied by 0.8. Any team other than 0 or 1, such as 7, gets the neutral grey.
 */
namespace Game.Tests.Battle.Registry;

public sealed class ColorSchemeTests
{
    [Theory]
    [InlineData(1, 1f, 0f, 0f, 0.8f, 0f, 0f)]
    [InlineData(0, 0f, 0f, 1f, 0f, 0f, 0.8f)]
    [InlineData(-1, 0.75f, 0.75f, 0.75f, 0.6f, 0.6f, 0.6f)]
    [InlineData(7, 0.75f, 0.75f, 0.75f, 0.6f, 0.6f, 0.6f)]
    public void FlagIsTheSideColourDarkenedByAFifth(int team, float r, float g, float b, float fr, float fg, float fb)
    {
        var side = ColorScheme.TeamColor(team);
        var flag = ColorScheme.FlagColor(team);
        Assert.Equal(new[] { r, g, b, 1f }, new[] { side.R, side.G, side.B, side.A }, new FloatNear());
        Assert.Equal(new[] { fr, fg, fb, 1f }, new[] { flag.R, flag.G, flag.B, flag.A }, new FloatNear());
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Floats that count as equal here must share a hash, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
