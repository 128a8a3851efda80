/*
 * Pins the scalar helpers of Mathx: wrapping, interpolation, limited steps, rounding, comparison
 * and clamping. The data sits mostly at boundaries such as half turns, empty ranges, signed zero
 * and NaN. The angle helpers share one rule, that the way from one angle to another is a
 * difference above -180 and up to 180 degrees. The blended angle is not wrapped back into 0 to
 * 360, so 360 and -45 are expected results.
 */
namespace Platform.Tests.Math;

public class ScalarTests
{
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(0, 270, -90)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(180, 0, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 181, -179)]
    [InlineData(0, 179.5f, 179.5f)]
    [InlineData(0, 540, 180)]
    [InlineData(720, 0, 0)]
    [InlineData(-45, 45, 90)]
    [InlineData(-1000, 1000, -160)]
    public void DeltaAngle_is_the_shortest_signed_turn_in_minus_180_exclusive_to_180(float current, float target, float expected)
    {
        // From -1000 to 1000 is 2000, less five full turns is 200, and as that exceeds 180 it
        // becomes -160. An exact half turn is positive in either direction, so 0 to -180 gives
        // 180.
        MathAssert.Near(expected, Mathx.DeltaAngle(current, target), 1e-3f);
    }

    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-3, 3, 0)]
    [InlineData(-1e-7f, 3, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(5, -2, 0)]
    public void Repeat_wraps_into_0_to_length(float t, float length, float expected)
    {
        // -1 with length 3 wraps to 2. For -1e-7 the sum 3 - 1e-7 rounds to 3 in float, which lies
        // outside the range and has to become 0.
        MathAssert.Near(expected, Mathx.Repeat(t, length), 1e-5f);
        // A length of zero or less has no range to check; the result there is 0.
        if (length > 0) Assert.InRange(Mathx.Repeat(t, length), 0f, length - 1e-6f);
    }

    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(4, 3, 2)]
    [InlineData(6, 3, 0)]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 3, 1)]
    public void PingPong_bounces_between_0_and_length(float t, float length, float expected)
    {
        // The pattern repeats every 2 * length. With length 3, t = 4 is on the way back and reads
        // 6 - 4 = 2, and -1 mirrors to 1.
        MathAssert.Near(expected, Mathx.PingPong(t, length), 1e-5f);
    }

    [Theory]
    [InlineData(0, 10, 0.25f, 2.5f, 2.5f)]
    [InlineData(0, 10, 1.5f, 10, 15)]
    [InlineData(0, 10, -1, 0, -10)]
    [InlineData(5, -5, 0.5f, 0, 0)]
    public void Lerp_clamps_t_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        MathAssert.Near(clamped, Mathx.Lerp(a, b, t));
        // At t = 1.5 this goes on to 15, while the clamped form stops at 10.
        MathAssert.Near(unclamped, Mathx.LerpUnclamped(a, b, t));
    }

    [Theory]
    [InlineData(0, 10, 2.5f, 0.25f)]
    [InlineData(10, 0, 2.5f, 0.75f)]
    [InlineData(0, 10, 20, 1)]
    [InlineData(0, 10, -5, 0)]
    [InlineData(3, 3, 3, 0)]
    [InlineData(3, 3, 7, 0)]
    public void InverseLerp_finds_the_clamped_fraction_and_is_zero_for_an_empty_range(float a, float b, float value, float expected)
    {
        // A reversed range works too: (2.5 - 10) / (0 - 10) = 0.75. When both ends are equal the
        // division would be by zero, so the result is 0 whatever the value.
        MathAssert.Near(expected, Mathx.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 2, 90)]
    [InlineData(0, 270, 0.5f, -45)]
    public void LerpAngle_goes_the_short_way_round(float a, float b, float t, float expected)
    {
        // From 350 to 10 the difference is 20, so half way is 350 + 10 = 360. The comparison is a
        // plain one, not modulo 360, so an answer wrapped to 0 would fail.
        MathAssert.Near(expected, Mathx.LerpAngle(a, b, t), 1e-3f);
    }

    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, 10, 30, 10)]
    [InlineData(0, -10, 3, -3)]
    [InlineData(5, 5, 1, 5)]
    [InlineData(9.5f, 10, 1, 10)]
    public void MoveTowards_steps_by_at_most_the_limit_and_never_past_the_target(float current, float target, float max, float expected)
    {
        // The sign of the step follows the target, and a remaining distance below the limit, as
        // from 9.5 to 10, lands on the target.
        MathAssert.Near(expected, Mathx.MoveTowards(current, target, max));
    }

    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 50, 10)]
    [InlineData(10, 350, 5, 5)]
    [InlineData(0, 180, 10, 10)]
    [InlineData(0, 90, 90, 90)]
    public void MoveTowardsAngle_steps_the_short_way_round(float current, float target, float max, float expected)
    {
        // With a limit of 50 the target is within reach and is returned as given, 10 and not 370.
        MathAssert.Near(expected, Mathx.MoveTowardsAngle(current, target, max), 1e-3f);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-2.7f, -3)]
    [InlineData(1e10f, int.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void RoundHalfToEven_rounds_halves_to_the_even_neighbour(float value, int expected)
    {
        // Halves go to the even side, so 2.5 gives 2 and 3.5 gives 4. Values too large for an int
        // stop at int.MaxValue, and NaN gives 0.
        Assert.Equal(expected, Mathx.RoundHalfToEven(value));
    }

    [Theory]
    [InlineData(1, 1.0000001f, true)]
    [InlineData(1, 1.001f, false)]
    [InlineData(0, 1e-45f, true)]
    [InlineData(0, 1e-30f, false)]
    [InlineData(1e6f, 1000000.06f, true)]
    [InlineData(-1, 1, false)]
    public void Approximately_tolerates_rounding_relative_to_the_values(float a, float b, bool expected)
    {
        // Near 1e6 neighbouring floats are 0.0625 apart, so 1000000.06 is the very next one and
        // must count as equal. Against 0 only extremely small values pass: 1e-45 does and 1e-30
        // does not.
        Assert.Equal(expected, Mathx.Approximately(a, b));
        Assert.Equal(expected, Mathx.Approximately(b, a));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(0, 1)]
    [InlineData(-0f, 1)]
    [InlineData(-2, -1)]
    public void Sign_counts_zero_as_positive(float value, float expected)
    {
        // MathF.Sign returns 0 for zero; this helper gives 1 for both 0 and -0, so its result can
        // be used as a factor without wiping out the other operand.
        Assert.Equal(expected, Mathx.Sign(value));
    }

    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-5, 0, 10, 0)]
    [InlineData(15, 0, 10, 10)]
    public void Clamp_holds_values_to_the_range_for_floats_and_ints(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathx.Clamp(value, min, max));
        // The casts select the int overload, which must agree with the float one.
        Assert.Equal((int)expected, Mathx.Clamp((int)value, (int)min, (int)max));
        // Dividing by 10 maps the samples to 0.5, -0.5 and 1.5, one inside and one on each side of
        // the unit range.
        Assert.Equal(Mathx.Clamp(value / 10f, 0f, 1f), Mathx.Clamp01(value / 10f));
    }
}
