using System.Numerics;

namespace Platform.Tests.Math;

/// <summary>Tolerant comparisons for float maths, with messages that show both values.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.False(float.IsNaN(actual), $"got NaN, expected {expected}");
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees compared modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        float d = MathF.Abs(Mathx.DeltaAngle(expected, actual));
        Assert.True(d <= tolerance, $"expected {expected} deg, got {actual} deg");
    }

    /// <summary>q and -q are the same rotation; compares by the rotation they perform.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-2f)
    {
        Assert.True(MathF.Abs(actual.Length() - 1f) < 1e-4f, $"{actual} is not a unit quaternion");
        // Chord length between the unit quaternions: unlike the dot product it stays precise for tiny angles.
        Quaternion e = Quaternion.Normalize(expected);
        double chord = System.Math.Min(Distance(e, actual), Distance(Quaternion.Negate(e), actual));
        double degrees = 4 * System.Math.Asin(System.Math.Min(1, chord / 2)) * 180 / System.Math.PI;
        Assert.True(degrees <= toleranceDegrees, $"expected {expected}, got {actual} ({degrees} deg apart)");
    }

    private static double Distance(Quaternion a, Quaternion b)
    {
        double x = a.X - b.X, y = a.Y - b.Y, z = a.Z - b.Z, w = a.W - b.W;
        return System.Math.Sqrt(x * x + y * y + z * z + w * w);
    }
}
