using System.Numerics;

namespace Platform;

/// <summary>
/// Euler angles in degrees: pitch about x, yaw about y, roll about z, applied z first, then x,
/// then y. Positive pitch turns the forward axis (+z) downwards; positive yaw turns it towards +x;
/// positive roll turns +x towards +y.
/// </summary>
public static class Angles
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // Below this cosine of the pitch the yaw and roll axes coincide for float input.
    private const double GimbalCosine = 1e-6;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees) =>
        ToQuaternion(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    public static Quaternion ToQuaternion(float pitch, float yaw, float roll) =>
        Mathx.FromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    /// <summary>
    /// Reads a rotation back as Euler angles, each in [0, 360), with the pitch in [0, 90] or
    /// [270, 360). Looking straight up or down, roll is folded into yaw and reads 0. A zero or
    /// non-finite quaternion reads as zero angles.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double lengthSquared = x * x + y * y + z * z + w * w;
        if (!double.IsFinite(lengthSquared) || lengthSquared < 1e-12)
            return Vector3.Zero;
        double inv = 1.0 / Math.Sqrt(lengthSquared);
        x *= inv; y *= inv; z *= inv; w *= inv;

        // Entries of the rotation matrix R = Ry * Rx * Rz (column vectors), in double so that
        // pitches close to the poles keep their yaw and roll.
        double r02 = 2 * (x * z + w * y), r22 = 1 - 2 * (x * x + y * y);
        double r10 = 2 * (x * y + w * z), r11 = 1 - 2 * (x * x + z * z);
        double r12 = 2 * (y * z - w * x);
        double cosPitch = Math.Sqrt(r10 * r10 + r11 * r11);
        double pitch, yaw, roll;
        if (cosPitch > GimbalCosine)
        {
            pitch = Math.Atan2(-r12, cosPitch);
            yaw = Math.Atan2(r02, r22);
            roll = Math.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: only yaw minus (or plus) roll is defined; keep it as yaw.
            double r00 = 1 - 2 * (y * y + z * z), r20 = 2 * (x * z - w * y);
            pitch = r12 < 0 ? Math.PI / 2 : -Math.PI / 2;
            yaw = Math.Atan2(-r20, r00);
            roll = 0;
        }
        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(
            Wrap360((float)(pitch * toDegrees)), Wrap360((float)(yaw * toDegrees)), Wrap360((float)(roll * toDegrees)));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }
}
