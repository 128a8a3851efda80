/*
 * Pins Mathx.SmoothDamp for floats, angles and vectors. Each call advances a value by one time
 * step towards a target and updates a velocity that the caller keeps and passes by reference. The
 * loops therefore feed both the value and the velocity back into the next call; resetting the
 * velocity would restart the motion each step. The tests mostly check properties of the motion,
 * namely no overshoot, a speed limit, settling and the short way round for angles, and not exact
 * positions.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0, 10, 0.3f, 1 / 30f)]
    [InlineData(0, 10, 0.05f, 1 / 30f)]
    [InlineData(0, 10, 0.1f, 1f)]
    [InlineData(5, -20, 1f, 1 / 60f)]
    [InlineData(100, 100.001f, 0.2f, 1 / 30f)]
    public void Approaches_the_target_monotonically_without_overshoot_and_settles(float start, float target, float smoothTime, float dt)
    {
        float value = start, velocity = 0f;
        // Multiplying by the direction lets the same two checks serve rising and falling motion;
        // from 5 to -20 it is -1.
        float direction = MathF.Sign(target - start);
        // Allows ten smooth times, or ten time steps where those are longer, plus ten steps spare.
        // A smooth time of 0.1 with a step of 1 gives 10 + 10 = 20 steps.
        int steps = (int)MathF.Ceiling(10f * MathF.Max(smoothTime, dt) / dt) + 10;
        for (int i = 0; i < steps; i++)
        {
            float previous = value;
            // Infinity as the maximum speed turns the limit off.
            value = Mathx.SmoothDamp(value, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True((value - previous) * direction >= 0f, $"step {i} moved backwards: {previous} -> {value}");
            Assert.True((target - value) * direction >= 0f, $"step {i} overshot: {value} past {target}");
        }
        MathAssert.Near(target, value, 1e-3f);
        MathAssert.Near(0f, velocity, 1e-2f);
    }

    [Theory]
    [InlineData(0, 1, 100)]
    [InlineData(0, -1, -100)]
    [InlineData(5, 4, -50)]
    public void Momentum_towards_the_target_stops_at_it_instead_of_overshooting(float start, float target, float startVelocity)
    {
        // A speed of 100 covers 3.3 units in one step of 1/30, far past a target 1 away. The value
        // must stop exactly on the target and the velocity must become 0, or the next step would
        // carry it past.
        float velocity = startVelocity;
        float value = Mathx.SmoothDamp(start, target, ref velocity, 0.3f, float.PositiveInfinity, 1 / 30f);
        Assert.Equal(target, value);
        Assert.Equal(0f, velocity);

        // The vector form must obey the same rule when the motion lies along one axis.
        var v = new Vector3(startVelocity, 0, 0);
        Vector3 p = Mathx.SmoothDamp(new Vector3(start, 0, 0), new Vector3(target, 0, 0), ref v, 0.3f, float.PositiveInfinity, 1 / 30f);
        Assert.Equal(new Vector3(target, 0, 0), p);
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void Momentum_away_from_a_reached_target_is_damped_back_without_crossing()
    {
        // The value starts on the target with a velocity leading away from it, so it first rises
        // above 2 and then returns. Stopping at the target must not cancel this motion in a way
        // that pushes it below.
        float value = 2f, velocity = 5f;
        for (int i = 0; i < 120; i++)
        {
            value = Mathx.SmoothDamp(value, 2f, ref velocity, 0.3f, float.PositiveInfinity, 1 / 30f);
            Assert.True(value >= 2f, $"step {i} crossed to {value}");
        }
        MathAssert.Near(2f, value, 1e-3f);
    }

    [Fact]
    public void Reaches_most_of_the_way_in_about_the_smooth_time()
    {
        // 30 steps of 1/30 add up to the smooth time of 1. The ideal spring gives 1 - (1 + 2) *
        // e^-2 = 0.594 at that point.
        float value = 0f, velocity = 0f;
        for (int i = 0; i < 30; i++)
            value = Mathx.SmoothDamp(value, 1f, ref velocity, 1f, float.PositiveInfinity, 1 / 30f);
        // A critically damped spring with time constant smoothTime / 2 is about 60 % there after smoothTime.
        Assert.InRange(value, 0.55f, 0.65f);
    }

    [Fact]
    public void Speed_stays_within_the_limit()
    {
        float value = 0f, velocity = 0f;
        const float dt = 1 / 30f, maxSpeed = 2f;
        for (int i = 0; i < 60; i++)
        {
            float previous = value;
            value = Mathx.SmoothDamp(value, 100f, ref velocity, 0.5f, maxSpeed, dt);
            // The extra 1 % leaves room for rounding.
            Assert.True((value - previous) / dt <= maxSpeed * 1.01f, $"step {i} moved at {(value - previous) / dt}");
        }
        // Two seconds at speed 2 cover at most 4 units. The lower bound makes sure that the limit
        // slows the motion without stalling it.
        Assert.InRange(value, 2f, 2f * maxSpeed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_time_passing_changes_nothing(float dt)
    {
        // With no time elapsed the velocity must survive as well as the value, so that motion
        // resumes after a pause. Dividing a distance by a dt of 0 would give infinity or NaN.
        float velocity = 3f;
        Assert.Equal(4f, Mathx.SmoothDamp(4f, 10f, ref velocity, 0.3f, float.PositiveInfinity, dt));
        Assert.Equal(3f, velocity);

        Vector3 v = Vector3.One;
        Assert.Equal(Vector3.Zero, Mathx.SmoothDamp(Vector3.Zero, Vector3.UnitX, ref v, 0.3f, float.PositiveInfinity, dt));
        Assert.Equal(Vector3.One, v);
    }

    [Fact]
    public void A_zero_smooth_time_still_gives_finite_values()
    {
        // A smooth time of 0 would make a rate derived from its inverse infinite. The value has to
        // arrive within one step, with a velocity that is still usable in the next.
        float velocity = 0f;
        float value = Mathx.SmoothDamp(0f, 10f, ref velocity, 0f, float.PositiveInfinity, 1 / 30f);
        MathAssert.Near(10f, value, 1e-3f);
        Assert.True(float.IsFinite(velocity));
    }

    [Theory]
    [InlineData(350, 10, 1)]
    [InlineData(10, 350, -1)]
    [InlineData(-170, 170, -1)]
    public void SmoothDampAngle_turns_the_short_way_round(float start, float target, float direction)
    {
        float angle = start, velocity = 0f;
        for (int i = 0; i < 120; i++)
        {
            float previous = angle;
            angle = Mathx.SmoothDampAngle(angle, target, ref velocity, 0.2f, float.PositiveInfinity, 1 / 30f);
            Assert.True((angle - previous) * direction >= 0f, $"step {i} turned the long way: {previous} -> {angle}");
        }
        MathAssert.SameAngle(target, angle);
        // The angle is not wrapped, so from 350 it ends near 370, which equals the target 10
        // modulo 360. A jump to 10 itself would show up here as a turn of 340.
        Assert.True(MathF.Abs(angle - start) <= 20.001f, $"turned {angle - start} instead of 20");
    }

    [Theory]
    [InlineData(10, 0, 0, 0.3f, 1 / 30f)]
    [InlineData(3, -4, 12, 0.1f, 0.5f)]
    public void Vector_form_moves_straight_to_the_target_without_overshoot(float x, float y, float z, float smoothTime, float dt)
    {
        // The second case has a time step five times its smooth time, where a simple integration
        // would be prone to overshoot.
        var target = new Vector3(x, y, z);
        Vector3 value = Vector3.Zero, velocity = Vector3.Zero;
        for (int i = 0; i < 200; i++)
        {
            value = Mathx.SmoothDamp(value, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            // The dot product starts at the squared length of the target, reaches 0 on arrival and
            // turns negative beyond it.
            Assert.True(Vector3.Dot(target - value, target) >= -1e-4f, $"step {i} overshot to {value}");
            // The path is the straight line from the start.
            Assert.True(Vector3.Cross(value, target).Length() <= 1e-3f * target.Length() * (1 + value.Length()), $"left the line at {value}");
        }
        MathAssert.Near(target, value, 1e-3f);
    }

    [Fact]
    public void Vector_form_limits_speed_along_the_path()
    {
        Vector3 value = Vector3.Zero, velocity = Vector3.Zero;
        var target = new Vector3(30, 40, 0);
        for (int i = 0; i < 30; i++)
            value = Mathx.SmoothDamp(value, target, ref velocity, 0.5f, 5f, 1 / 30f);
        // One second at speed 5 covers at most 5 of the 50 units. The limit applies to the length
        // of the motion: limiting each axis separately would allow up to 7.07.
        Assert.InRange(value.Length(), 2.5f, 5.05f);
    }
}
