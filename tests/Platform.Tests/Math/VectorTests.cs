/*
 * Pins the vector helpers of Mathx with literal inputs and results: normalising, stepping, angles,
 * projection, clamping, blending and limited rotation. The tests share no state. Each theory
 * passes its vectors as loose floats, since an attribute argument can't be a vector, and compares
 * through MathAssert.Near, or through Assert.Equal where the exact value matters. Some also check
 * one helper against another, such as SignedAngle against AngleAxis and ProjectOnPlane against
 * Project.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class VectorTests
{
    /// <summary>
    /// The cut-off for a zero result lies between the last two rows' lengths: 1e-7 gives zero,
    /// while 0.001 still grows to a full unit vector.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 4, 0.6f, 0, 0.8f)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(1e-7f, 0, 0, 0, 0, 0)]
    [InlineData(0, -0.001f, 0, 0, -1, 0)]
    public void SafeNormalize_gives_a_unit_vector_or_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Mathx.SafeNormalize(new Vector3(x, y, z)), 1e-6f);
    }

    /// <summary>
    /// An input 1e-7 long must come out near zero here too; dividing by its length would give (0,
    /// 1).
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.6f, 0.8f)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 1e-7f, 0, 0)]
    public void SafeNormalize_in_2d_gives_a_unit_vector_or_zero(float x, float y, float ex, float ey)
    {
        MathAssert.Near(new Vector2(ex, ey), Mathx.SafeNormalize(new Vector2(x, y)), 1e-6f);
    }

    /// <summary>
    /// In the second row the target is 5 away and the limit is 10, so the step stops at the target
    /// instead of overshooting to (6, 8, 0). The third row starts on its target, where there is no
    /// direction to normalise. The last covers 2.5 of 5, which is halfway.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, 3, 3, 0, 0)]
    [InlineData(0, 0, 0, 3, 4, 0, 10, 3, 4, 0)]
    [InlineData(1, 1, 1, 1, 1, 1, 5, 1, 1, 1)]
    [InlineData(0, 0, 0, 0, 3, 4, 2.5f, 0, 1.5f, 2)]
    public void MoveTowards_moves_along_the_line_by_at_most_the_limit(
        float cx, float cy, float cz, float tx, float ty, float tz, float max, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Mathx.MoveTowards(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), max));
    }

    [Fact]
    public void MoveTowards_reaches_the_target_exactly()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        Vector3 v = Vector3.Zero;
        // The target is about 0.374 away, so the sixth step of 0.07 lands on it and the other four
        // must stay there.
        for (int i = 0; i < 10; i++) v = Mathx.MoveTowards(v, target, 0.07f);
        // Equality is exact because a landing step must return the target itself, not a sum that
        // rounds close to it.
        Assert.Equal(target, v);
        // A limit equal to the distance, here 5, counts as reaching the target.
        Assert.Equal(new Vector2(3, 4), Mathx.MoveTowards(Vector2.Zero, new Vector2(3, 4), 5));
        MathAssert.Near(new Vector2(0.6f, 0.8f), Mathx.MoveTowards(Vector2.Zero, new Vector2(3, 4), 1));
    }

    /// <summary>
    /// Length doesn't matter, so (5, 0, 0) gives 0, and so does a zero vector. The last row guards
    /// precision: the cosine of 0.0001 radians rounds to 1 in a float, so an arccosine would return
    /// 0 instead of 0.0057296.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 1, 1, 0, 45)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 0, 0, 5, 0, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 1, 0.0001f, 0, 0.0057296f)]
    public void Angle_is_unsigned_in_degrees_and_precise_for_small_angles(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Near(expected, Mathx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-5f);
    }

    /// <summary>
    /// The third row repeats the first with the axis reversed, so only the sign changes. Opposite
    /// directions have a zero cross product and thus no side; the last row fixes that case at +180.
    /// </summary>
    [Theory]
    // About world up, turning forward (+z) to right (+x) is positive: a yaw to the right.
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 0, 0, 1, 0, 1, 0, -90)]
    [InlineData(0, 0, 1, 1, 0, 0, 0, -1, 0, -90)]
    [InlineData(0, 0, 1, 0, 0, -1, 0, 1, 0, 180)]
    public void SignedAngle_takes_its_sign_from_the_axis(float ax, float ay, float az, float bx, float by, float bz,
        float nx, float ny, float nz, float expected)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        float signed = Mathx.SignedAngle(from, to, new Vector3(nx, ny, nz));
        MathAssert.Near(expected, signed, 1e-4f);
        // Agrees with the yaw convention: turning by that angle about the axis lands on to.
        MathAssert.Near(to, Vector3.Transform(from, Mathx.AngleAxis(signed, new Vector3(nx, ny, nz))));
    }

    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, 1, 1, 45)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(0, 0, 1, 0, 0)]
    public void SignedAngle_in_2d_is_positive_from_x_towards_y(float ax, float ay, float bx, float by, float expected)
    {
        var from = new Vector2(ax, ay);
        var to = new Vector2(bx, by);
        MathAssert.Near(expected, Mathx.SignedAngle(from, to));
        // The unsigned angle drops only the sign, so the -90 row must give 90 here.
        MathAssert.Near(MathF.Abs(expected), Mathx.Angle(from, to));
    }

    /// <summary>
    /// The normal need not have unit length: (0, 1, 0) and (0, 10, 0) both take just the 4 out of
    /// (3, 4, 5). A zero normal defines no plane and leaves the vector as it is.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5, 0, 1, 0, 3, 0, 5)]
    [InlineData(3, 4, 5, 0, 10, 0, 3, 0, 5)]
    [InlineData(1, 1, 0, 1, 1, 0, 0, 0, 0)]
    [InlineData(3, 4, 5, 0, 0, 0, 3, 4, 5)]
    public void ProjectOnPlane_removes_the_normal_component(float x, float y, float z, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        var n = new Vector3(nx, ny, nz);
        MathAssert.Near(new Vector3(ex, ey, ez), Mathx.ProjectOnPlane(v, n));
        // The part in the plane and the part along the normal must add up to the input. With a
        // zero normal the second part is exactly zero, not the NaN of a division by zero.
        if (n != Vector3.Zero) MathAssert.Near(v, Mathx.ProjectOnPlane(v, n) + Mathx.Project(v, n));
        else Assert.Equal(Vector3.Zero, Mathx.Project(v, n));
    }

    /// <summary>
    /// The input is 5 long, so a limit of 2.5 halves it. A negative limit acts as zero; scaling by
    /// -1/5 would turn the vector round to (-0.6, -0.8, 0).
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0, 10, 3, 4, 0)]
    [InlineData(3, 4, 0, 2.5f, 1.5f, 2, 0)]
    [InlineData(3, 4, 0, 0, 0, 0, 0)]
    [InlineData(3, 4, 0, -1, 0, 0, 0)]
    public void ClampMagnitude_shortens_long_vectors_only(float x, float y, float z, float max, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Mathx.ClampMagnitude(new Vector3(x, y, z), max));
        // Each row has z = 0, so the same numbers serve the 2D overload.
        MathAssert.Near(new Vector2(ex, ey), Mathx.ClampMagnitude(new Vector2(x, y), max));
    }

    /// <summary>
    /// Halfway between lengths 1 and 2 is 1.5, turned by 45 degrees: 1.5 × 0.7071068 = 1.0606602 on
    /// both axes. Values of t outside 0 to 1 are clamped to the ends. A zero start has no direction
    /// to turn from, so a quarter of the way is simply (0, 0, 0.5).
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 2, 0.5f, 1.0606602f, 0, 1.0606602f)]
    [InlineData(1, 0, 0, 0, 0, 2, 2f, 0, 0, 2)]
    [InlineData(1, 0, 0, 0, 0, 2, -1f, 1, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 2, 0.25f, 0, 0, 0.5f)]
    public void Slerp_turns_the_direction_and_blends_the_length(float ax, float ay, float az, float bx, float by, float bz, float t,
        float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Mathx.Slerp(new Vector3(ax, ay, az), new Vector3(bx, by, bz), t));
    }

    /// <summary>
    /// Opposite vectors don't define a plane to turn in, so the helper must pick the level one.
    /// With unit length and both X and Y near zero, +Z and -Z both pass.
    /// </summary>
    [Fact]
    public void Slerp_between_opposite_level_directions_stays_level()
    {
        Vector3 half = Mathx.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);
        MathAssert.Near(1f, half.Length());
        MathAssert.Near(0f, half.Y);
        MathAssert.Near(0f, half.X);
    }

    /// <summary>
    /// In the second row the 90 degree turn completes, but the length may grow only from 1 to 1.5.
    /// In the last, -360 degrees would lead back to the start, yet the turn must end after 90, at
    /// the point opposite the target.
    /// </summary>
    [Theory]
    // Limited by the angle.
    [InlineData(1, 0, 0, 0, 0, 1, 45, 10, 0.70710677f, 0, 0.70710677f)]
    // Limited by the length change.
    [InlineData(1, 0, 0, 0, 0, 3, 90, 0.5f, 0, 0, 1.5f)]
    // Both within reach: exactly the target.
    [InlineData(1, 0, 0, 0, 0, 3, 180, 5, 0, 0, 3)]
    // No turn allowed: only the length moves.
    [InlineData(2, 0, 0, 0, 0, 1, 0, 0.5f, 1.5f, 0, 0)]
    // A zero vector moves straight.
    [InlineData(0, 0, 0, 0, 0, 3, 45, 1, 0, 0, 1)]
    // Turning away stops at the opposite direction.
    [InlineData(0, 0, 1, 1, 0, 0, -360, 0, -1, 0, 0)]
    public void RotateTowards_respects_both_limits(float cx, float cy, float cz, float tx, float ty, float tz,
        float maxDegrees, float maxMagnitude, float ex, float ey, float ez)
    {
        // The rows give degrees for readability; the method takes radians.
        Vector3 result = Mathx.RotateTowards(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), maxDegrees * Mathx.Deg2Rad, maxMagnitude);
        MathAssert.Near(new Vector3(ex, ey, ez), result);
    }

    /// <summary>
    /// Half of a 180 degree turn, where the side is open: only length, height and angle are
    /// checked.
    /// </summary>
    [Fact]
    public void RotateTowards_an_opposite_direction_turns_level_and_keeps_finite()
    {
        Vector3 result = Mathx.RotateTowards(Vector3.UnitX, -Vector3.UnitX, MathF.PI / 2f, 0f);
        MathAssert.Near(1f, result.Length());
        MathAssert.Near(0f, result.Y);
        MathAssert.Near(90f, Mathx.Angle(Vector3.UnitX, result));
    }
}
