/*
 * Pins how the float-based Color blends, does arithmetic, compares, and converts to and from the
 * byte-based Color32. The tests share no state, so they can run in any order. Values outside 0 to
 * 1 are legal in Color itself, and the clamping happens in Lerp's t and in the conversion to
 * bytes.
 */
namespace Platform.Tests.Math;

public class ColorTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f, 0.75f, 0.5f)]
    [InlineData(2f, 1f, 0.5f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 0.5f, 0f)]
    public void Lerp_clamps_and_blends_alpha_too(float t, float r, float g, float b, float a)
    {
        // Blue starts at 0.5 so that plain scaling of the target cannot pass: half way it must be
        // 0.5 + 0.5 * 0.5 = 0.75. A t of 2 or -1 must land on an end colour.
        var from = new Color(0f, 0f, 0.5f, 0f);
        var to = new Color(1f, 0.5f, 1f, 1f);
        Assert.Equal(new Color(r, g, b, a), Color.Lerp(from, to, t));
    }

    [Fact]
    public void LerpUnclamped_extrapolates()
    {
        // Alpha is 1 at both ends, so it stays 1 while the other channels reach 2.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.Black, Color.White, 2f));
    }

    [Fact]
    public void Arithmetic_works_channel_by_channel()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c * 0.5f);
        Assert.Equal(c * 0.5f, 0.5f * c);
        Assert.Equal(new Color(0.2f, 0f, 0.6f, 0f), c * new Color(1f, 0f, 1f, 0f));
        // Sums above 1 are kept, not clamped.
        Assert.Equal(new Color(1.2f, 1.4f, 1.6f, 1.8f), c + Color.White);
        Assert.Equal(new Color(0f, 0f, 0f, 0.8f), Color.Black - new Color(0f, 0f, 0f, 0.2f));
    }

    [Fact]
    public void Equality_is_by_value()
    {
        Assert.True(new Color(1, 0, 0) == Color.Red);
        Assert.True(Color.Red != Color.Red.WithAlpha(0.5f));
        Assert.Equal(Color.Red.GetHashCode(), new Color(1, 0, 0, 1).GetHashCode());
        Assert.Equal(Color.Clear, Color.Black.WithAlpha(0f));
        // The cast to object selects Equals(object). Without it the implicit conversion from
        // Color32 to Color could make the two sides equal.
        Assert.False(Color.White.Equals((object)Color32.FromColor(Color.White)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(2f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void Converting_to_bytes_rounds_and_clamps(float channel, byte expected)
    {
        // 0.5 * 255 = 127.5 must give 128, while 0.499 * 255 = 127.2 gives 127.
        var c32 = (Color32)new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c32);
    }

    [Fact]
    public void Every_byte_value_survives_a_round_trip_through_floats()
    {
        for (int i = 0; i < 256; i++)
        {
            // Green runs down and blue at half pace, so mixing either up with red shows.
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), (byte)i);
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
    }
}
