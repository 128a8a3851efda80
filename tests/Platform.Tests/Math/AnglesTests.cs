/*
 * Checks the conversion between Euler angles in degrees and quaternions, in both directions, along
 * with the wrapping of angles into 0 to 360. Where the angles are unique they are compared one by
 * one; near straight up or down, and for random input, the rotations are compared instead, because
 * different angles can describe the same rotation.
 */
using System.Numerics;

namespace Platform.Tests.Math;

public class AnglesTests
{
    /// <summary>
    /// Normal form keeps pitch within 90 degrees of level, so x is 0 to 90 or 270 to 360, with yaw
    /// and roll in 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(0, 0, 0)]
    [InlineData(330, 200, 350)]
    [InlineData(10, 359, 1)]
    [InlineData(89, 30, 20)]
    [InlineData(89.9f, 30, 20)]
    [InlineData(271, 120, 300)]
    [InlineData(270.1f, 5, 5)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 0, 180)]
    public void Euler_angles_in_normal_form_read_back_unchanged(float x, float y, float z)
    {
        Vector3 back = Angles.ToEuler(Angles.ToQuaternion(x, y, z));

        MathAssert.SameAngle(x, back.X, 2e-3f);
        MathAssert.SameAngle(y, back.Y, 2e-3f);
        MathAssert.SameAngle(z, back.Z, 2e-3f);
    }

    /// <summary>
    /// A pitch past vertical is mirrored and the other two angles turn by 180: 120 becomes 180 -
    /// 120 = 60 with yaw and roll 180. Otherwise whole turns are dropped, as 370 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(-30, -90, 0, 330, 270, 0)]
    [InlineData(720, 370, -10, 0, 10, 350)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    public void Angles_outside_normal_form_read_back_as_the_same_rotation_in_normal_form(
        float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 back = Angles.ToEuler(Angles.ToQuaternion(x, y, z));

        MathAssert.SameAngle(ex, back.X);
        MathAssert.SameAngle(ey, back.Y);
        MathAssert.SameAngle(ez, back.Z);
    }

    /// <summary>
    /// At a pitch of 90 or 270, yaw and roll turn about the same axis, so only their combination
    /// can be recovered and the input angles cannot be expected back.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(90, 30, 20)]
    [InlineData(270, 30, 20)]
    [InlineData(-90, 200, 45)]
    [InlineData(89.9999f, 10, 70)]
    [InlineData(90.0001f, 10, 70)]
    public void Looking_straight_up_or_down_reads_back_the_same_rotation_with_roll_folded_into_yaw(float x, float y, float z)
    {
        Quaternion q = Angles.ToQuaternion(x, y, z);
        Vector3 back = Angles.ToEuler(q);

        Assert.True(back.X is >= 0f and < 360f && back.Y is >= 0f and < 360f && back.Z is >= 0f and < 360f, $"{back}");
        MathAssert.SameRotation(q, Angles.ToQuaternion(back), 0.05f);
    }

    [Theory]
    // Positive pitch looks down, positive yaw turns forward to +x, positive roll turns +x to +y.
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(45, 0, 0, 0, 0, 1, 0, -0.70710677f, 0.70710677f)]
    // Order: roll first, then pitch, then yaw.
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    public void Rotations_turn_axes_the_documented_way(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // The order shows in (90, 90, 0): pitch leaves +x alone and yaw then takes it to -z. Yaw
        // first would end at +y.
        Vector3 turned = Vector3.Transform(new Vector3(vx, vy, vz), Angles.ToQuaternion(x, y, z));

        MathAssert.Near(new Vector3(ex, ey, ez), turned);
    }

    [Fact]
    public void Many_rotations_survive_a_round_trip_through_euler_angles()
    {
        // The fixed seed repeats the same rotations on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));
            Vector3 e = Angles.ToEuler(q);
            MathAssert.SameRotation(q, Angles.ToQuaternion(e), 0.02f);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(float.NaN, 0, 0, 1)]
    [InlineData(float.PositiveInfinity, 0, 0, 1)]
    public void A_zero_or_non_finite_quaternion_reads_back_as_zero_angles(float x, float y, float z, float w)
    {
        // Such input describes no rotation, so exact zeros are required rather than NaN spreading
        // into the angles.
        Assert.Equal(Vector3.Zero, Angles.ToEuler(new Quaternion(x, y, z, w)));
    }

    /// <summary>
    /// The tiny negative is the hard case: adding 360 to -0.00001 rounds to exactly 360 in a float,
    /// which lies outside the range and must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(360, 0)]
    [InlineData(-90, 270)]
    [InlineData(725, 5)]
    [InlineData(-0.00001f, 0)]
    public void Wrap360_folds_into_0_to_360(float degrees, float expected)
    {
        float wrapped = Angles.Wrap360(degrees);
        Assert.InRange(wrapped, 0f, 359.9999f);
        MathAssert.Near(expected, wrapped, 1e-3f);
    }
}
