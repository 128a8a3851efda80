/*
 * Pins how Curve reads a value from keys sorted by time. Between two keys it follows a cubic
 * Hermite segment shaped by the left key's outgoing slope and the right key's incoming slope, and
 * outside the keyed range it holds the nearest end value. A key built from only a time and a value
 * has flat tangents, which is why many expected values are smoothstep values. The tests only
 * evaluate the shared Bob curve, so they do not affect each other.
 */
namespace Platform.Tests.Math;

public class CurveTests
{
    // A walking bob: flat keys at the peaks and zero crossings.
    private static readonly Curve Bob = new(
        new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0), new CurveKey(1.5f, -1), new CurveKey(2, 0));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(1, 0)]
    [InlineData(1.5f, -1)]
    [InlineData(2, 0)]
    // Flat keys make each segment a smoothstep: half way at the middle, 0.15625 of the way at a quarter.
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.125f, 0.15625f)]
    [InlineData(0.875f, 0.15625f)]
    [InlineData(1.25f, -0.5f)]
    // Held at the end keys outside the keyed range.
    [InlineData(-3, 0)]
    [InlineData(5, 0)]
    public void Flat_keys_pass_through_their_values_and_ease_between(float time, float expected)
    {
        // With s as the fraction of the segment covered, a flat segment gives 3s² - 2s³. Time
        // 0.875 is s = 0.75 on the way from 1 down to 0, so it reads 1 - 0.84375 = 0.15625.
        MathAssert.Near(expected, Bob.Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 2, 0.5f)]
    [InlineData(1, 0, 2, 0.75f)]
    [InlineData(1, 1, 2, 0.5f)]
    [InlineData(0, 3, 2, -0.25f)]
    [InlineData(2, -2, 2, 1.5f)]
    [InlineData(1, 0, 1.5f, 0.4375f)]
    // Both slopes equal to the chord's: a straight line.
    [InlineData(0.5f, 0.5f, 1.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 2.5f, 0.75f)]
    public void Tangents_are_slopes_in_value_per_unit_time(float outTangent, float inTangent, float time, float expected)
    {
        // One segment two time units long, from 0 to 1.
        var curve = new Curve(new CurveKey(1, 0, 0, outTangent), new CurveKey(3, 1, inTangent, 0));
        // Slopes must be multiplied by the segment length of 2 before they enter the Hermite form.
        // Time 2 is half way, where the value is 0.5 + 0.125 * 2 * (out - in), so slopes 1 and 0
        // give 0.75.
        MathAssert.Near(expected, curve.Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(2.5f, 5)]
    [InlineData(3, 6)]
    [InlineData(4, 6)]
    [InlineData(-10, 2)]
    public void Linear_is_a_straight_line_clamped_at_its_ends(float time, float expected)
    {
        // The slope is (6 - 2) / (3 - 1) = 2, so time 2.5 reads 2 + 1.5 * 2 = 5.
        MathAssert.Near(expected, Curve.Linear(1, 2, 3, 6).Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(0.5f, 15)]
    [InlineData(0.25f, 10 + 10 * 0.15625f)]
    [InlineData(1, 20)]
    [InlineData(1.5f, 20)]
    public void EaseInOut_starts_and_ends_flat(float time, float expected)
    {
        // A step of 0.001 from the start rises by about 10 * 3e-6 = 3e-5, which is within the 1e-4
        // checked below. A straight line would rise by 0.01.
        Curve curve = Curve.EaseInOut(0, 10, 1, 20);
        MathAssert.Near(expected, curve.Evaluate(time), 1e-4f);
        // Flat at both ends: tiny steps barely move.
        Assert.True(curve.Evaluate(0.001f) - 10f < 1e-4f);
        Assert.True(20f - curve.Evaluate(0.999f) < 1e-4f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0.3f)]
    [InlineData(7)]
    public void Constant_reads_its_value_everywhere(float time)
    {
        // The times cover both sides of the 0 to 1 range as well as its inside, and the match is
        // exact.
        Assert.Equal(4f, Curve.Constant(0, 1, 4).Evaluate(time));
    }

    [Fact]
    public void Keys_are_sorted_by_time_and_readable()
    {
        // The keys are given out of order, so evaluation works only if the constructor sorts them.
        var curve = new Curve(new CurveKey(2, 20), new CurveKey(0, 0), new CurveKey(1, 10));

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));
        MathAssert.Near(5f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_step()
    {
        // Keys at the same time must keep the order they were given in: the first ends the segment
        // on the left, the second starts the one on the right. Swapped, the value just before time
        // 1 would be near 9 instead of 5.
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(1, 5), new CurveKey(1, 9), new CurveKey(2, 9));

        MathAssert.Near(5f, curve.Evaluate(0.99999f), 1e-3f);
        Assert.Equal(9f, curve.Evaluate(1f));
        Assert.Equal(9f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_left_value_until_the_next_key()
    {
        // An infinite slope put into the Hermite form would give infinity or NaN, so it has to be
        // treated as a step. The next segment joins flat keys 3 and 5 and reads 4 half way.
        var curve = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 3), new CurveKey(2, 5));

        Assert.Equal(1f, curve.Evaluate(0.9f));
        Assert.Equal(3f, curve.Evaluate(1f));
        MathAssert.Near(4f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void Empty_and_single_key_curves_read_flat()
    {
        // No keys read as 0. A single key gives its value at any time, and its slopes of 5 play no
        // part.
        Assert.Equal(0f, new Curve().Evaluate(1f));
        Assert.Equal(7f, new Curve(new CurveKey(3, 7, 5, 5)).Evaluate(-100f));
        Assert.Equal(7f, new Curve(new CurveKey(3, 7, 5, 5)).Evaluate(100f));
    }

    [Fact]
    public void A_nan_time_reads_the_first_key_instead_of_nan()
    {
        // Comparisons with NaN are false, so range checks on the time do not catch it by
        // themselves.
        Assert.Equal(0f, Bob.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_key_without_a_finite_time_is_refused_with_a_clear_error(float time)
    {
        // A NaN time has no place in the sort order, and an infinite one gives a segment without a
        // usable length.
        var error = Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0, 0), new CurveKey(time, 1)));
        Assert.Contains("finite", error.Message);
    }

    [Fact]
    public void Later_changes_to_the_source_keys_do_not_reach_the_curve()
    {
        var keys = new[] { new CurveKey(0, 0), new CurveKey(1, 1) };
        var curve = new Curve(keys);
        // Passing an array does not copy its elements, so a curve that kept a reference to it
        // would now read 100.
        keys[1] = new CurveKey(1, 100);
        Assert.Equal(1f, curve.Evaluate(1f));
    }
}
