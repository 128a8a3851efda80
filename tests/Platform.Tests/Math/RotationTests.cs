/*
 * Pins the conventions of the Mathx rotation helpers: Z is forward, Y up and X right, and Euler
 * angles are pitch, yaw and roll in degrees. The tests also fix what degenerate input gives, such
 * as zero vectors, opposite directions or a forward parallel to up. Most results go through
 * MathAssert.SameRotation, because a quaternion and its negative are the same rotation. Exact
 * equality is used where a helper must return the identity or the target itself.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class RotationTests
{
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    // Positive pitch looks down.
    [InlineData(0, -1, 1, 45, 0, 0)]
    [InlineData(0, 1, 1, 315, 0, 0)]
    [InlineData(1, -1.4142135f, 1, 45, 45, 0)]
    public void LookRotation_with_world_up_reads_as_pitch_and_yaw_without_roll(float fx, float fy, float fz, float pitch, float yaw, float roll)
    {
        // (1, -1.414, 1) has a horizontal length of 1.414, equal to its drop, so pitch is 45, and
        // equal x and z make yaw 45. The angles read back are compared modulo 360, so -45 would
        // match 315.
        Quaternion q = Mathx.LookRotation(new Vector3(fx, fy, fz));

        MathAssert.SameRotation(Mathx.Euler(pitch, yaw, roll), q);
        Vector3 e = Mathx.EulerAngles(q);
        MathAssert.SameAngle(pitch, e.X);
        MathAssert.SameAngle(yaw, e.Y);
        MathAssert.SameAngle(roll, e.Z);
    }

    [Theory]
    [InlineData(0, 0, 5, 1, 1, 0)]
    [InlineData(3, -2, 7, 0, 1, 0)]
    [InlineData(-1, 0.2f, -4, 0.3f, 1, -0.5f)]
    [InlineData(0, 0, 1, 0, -1, 0)]
    [InlineData(2, 0, 0, 0, 0, 3)]
    public void LookRotation_puts_z_on_forward_y_towards_up_and_x_to_the_right(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = Mathx.LookRotation(forward, up);

        Vector3 z = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 y = Vector3.Transform(Vector3.UnitY, q);
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        MathAssert.Near(Vector3.Normalize(forward), z);
        // Up need not be perpendicular to forward; only its part across forward counts. Forward
        // (0, 0, 5) with up (1, 1, 0) puts y at (0.707, 0.707, 0).
        MathAssert.Near(Vector3.Normalize(Mathx.ProjectOnPlane(up, forward)), y);
        // The operand order matters: up cross forward gives the right-hand X axis, and the reverse
        // gives its negative.
        MathAssert.Near(Vector3.Normalize(Vector3.Cross(up, forward)), x);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1e-7f, 0, 0)]
    public void LookRotation_of_no_direction_is_the_identity(float x, float y, float z)
    {
        // A length of 1e-7 already counts as no direction, since normalising it would turn
        // rounding noise into a heading.
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 0, 0)]
    public void LookRotation_along_up_still_looks_along_forward(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        // When forward is parallel to up, or up is zero, the roll is undefined. Only the Z axis is
        // checked, which leaves the choice of roll open.
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Mathx.LookRotation(forward, new Vector3(ux, uy, uz));
        MathAssert.Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(1, 2, 3, -3, 0.5f, 2)]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 1, 1, -1, -1, -1.0000001f)]
    public void FromToRotation_turns_from_onto_to_by_the_angle_between_them(float ax, float ay, float az, float bx, float by, float bz)
    {
        // Opposite vectors have a zero cross product and so yield no axis; the helper must pick a
        // perpendicular one. The last case is opposite only up to rounding, where the cross
        // product is tiny and unreliable.
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Mathx.FromToRotation(from, to);

        Assert.True(MathF.Abs(q.Length() - 1f) < 1e-5f);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // A rotation with an extra twist about the target direction would pass the check above,
        // but it would turn by more than the angle between the vectors.
        MathAssert.Near(Mathx.Angle(from, to), Mathx.Angle(Quaternion.Identity, q), 0.02f);
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_the_identity()
    {
        // A zero vector has no direction on either side, so no turn can be derived from it.
        Assert.Equal(Quaternion.Identity, Mathx.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Mathx.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    [Theory]
    [InlineData(90, 0, 1, 0, 0, 90, 0)]
    [InlineData(30, 1, 0, 0, 30, 0, 0)]
    [InlineData(-45, 0, 0, 2, 0, 0, 315)]
    public void AngleAxis_agrees_with_the_euler_conventions(float degrees, float x, float y, float z, float pitch, float yaw, float roll)
    {
        // The axis (0, 0, 2) is not of unit length, so it must be normalised before use. Turning
        // by -45 about Z is the same as a roll of 315.
        MathAssert.SameRotation(Mathx.Euler(pitch, yaw, roll), Mathx.AngleAxis(degrees, new Vector3(x, y, z)));
    }

    [Fact]
    public void AngleAxis_about_no_axis_is_the_identity()
    {
        Assert.Equal(Quaternion.Identity, Mathx.AngleAxis(90, Vector3.Zero));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 90, 0, 90)]
    [InlineData(0, 350, 0, 0, 10, 0, 20)]
    [InlineData(0, 0, 0, 0, 180, 0, 180)]
    [InlineData(0, 0, 0, 0, 270, 0, 90)]
    [InlineData(30, 40, 50, 30, 40, 50, 0)]
    [InlineData(0, 0, 0, 0, 0.01f, 0, 0.01f)]
    public void Angle_between_rotations_is_the_short_turn_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Quaternion a = Mathx.Euler(ax, ay, az), b = Mathx.Euler(bx, by, bz);
        // The 0.01 degree case rules out a plain float arc cosine: the cosine of the half angle
        // differs from 1 by about 4e-9, which rounds away and would give 0.
        MathAssert.Near(expected, Mathx.Angle(a, b), 1e-3f);
        // Negating one quaternion leaves its rotation alone, so the angle must not change either.
        MathAssert.Near(expected, Mathx.Angle(a, Quaternion.Negate(b)), 1e-3f);
    }

    [Theory]
    [InlineData(0, 90, 30, 30)]
    [InlineData(0, 90, 90, 90)]
    [InlineData(0, 90, 500, 90)]
    [InlineData(0, 90, 0, 0)]
    [InlineData(350, 10, 5, 355)]
    [InlineData(10, 350, 5, 5)]
    [InlineData(0, 90, -30, 330)]
    [InlineData(0, 90, -500, 270)]
    public void RotateTowards_turns_by_at_most_the_limit_the_short_way(float fromYaw, float toYaw, float maxDegrees, float expectedYaw)
    {
        Quaternion from = Mathx.Euler(0, fromYaw, 0), to = Mathx.Euler(0, toYaw, 0);
        // From 350 to 10 the short way is 20 degrees, so a limit of 5 gives 355. A negative limit
        // turns away from the target and stops at the rotation opposite to it: away from 90 that
        // is 270, even for -500.
        Quaternion result = Mathx.RotateTowards(from, to, maxDegrees);
        MathAssert.SameRotation(Mathx.Euler(0, expectedYaw, 0), result);
        // The sign of the stored target does not change the way round.
        MathAssert.SameRotation(result, Mathx.RotateTowards(from, Quaternion.Negate(to), maxDegrees));
    }

    [Fact]
    public void RotateTowards_reaches_a_general_target_in_equal_steps()
    {
        Quaternion from = Mathx.Euler(10, 20, 30), to = Mathx.Euler(-40, 150, 5);
        float total = Mathx.Angle(from, to);
        Quaternion q = from;
        int steps = 0;
        // The comparison is exact, so the loop ends only when the last step returns the target
        // itself and not a rotation close to it. The count of 1000 keeps a failure from running
        // forever.
        while (q != to && steps < 1000)
        {
            Quaternion next = Mathx.RotateTowards(q, to, 7f);
            float step = Mathx.Angle(q, next);
            Assert.True(step <= 7.001f, $"step of {step} degrees");
            q = next;
            steps++;
        }
        Assert.Equal(to, q);
        // Full steps of 7 degrees and one shorter last step: a turn of 20 degrees would take 7 + 7
        // + 6, so three steps.
        Assert.Equal((int)MathF.Ceiling(total / 7f), steps);
    }

    [Fact]
    public void RotateTowards_away_from_the_same_rotation_stays_put()
    {
        // The angle between equal rotations is 0, so there is no direction to move away in, and
        // dividing by that angle would fail.
        Quaternion q = Mathx.Euler(10, 20, 30);
        MathAssert.SameRotation(q, Mathx.RotateTowards(q, q, -10));
    }

    [Theory]
    [InlineData(0.5f, 45)]
    [InlineData(2f, 90)]
    [InlineData(-1f, 0)]
    public void Slerp_of_rotations_clamps_t(float t, float expectedYaw)
    {
        // Half way to 90 is 45, and a t of 2 or -1 stops at the nearer end.
        MathAssert.SameRotation(Mathx.Euler(0, expectedYaw, 0), Mathx.Slerp(Quaternion.Identity, Mathx.Euler(0, 90, 0), t));
    }
}
