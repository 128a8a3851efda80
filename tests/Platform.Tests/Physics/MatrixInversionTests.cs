/*
 * Checks that Mat3.Inverted gives the true inverse over a wide span of magnitudes, and the zero
 * matrix when no finite inverse exists. The first theory builds a diagonal matrix, turns it, and
 * compares its inverse with one worked out from the reciprocal diagonal. The second looks its
 * matrix up by name in a dictionary. Both compare axis by axis, by transforming unit vectors.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform.Tests.Physics;

/// <summary>Inverting the inertia tensors and effective masses the solver works with.</summary>
public sealed class MatrixInversionTests
{
    /// <summary>
    /// The fifth row multiplies to 1e39, past the float limit of about 3.4e38, while its largest
    /// cofactor is 1e38. In the last row the cofactors themselves reach 1e40.
    /// </summary>
    public static readonly TheoryData<string, Vector3, float> Invertible = new()
    {
        // what the matrix is, its diagonal in its own frame, its turn about (1, 2, 3) in degrees
        { "the unit matrix", new Vector3(1f), 0f },
        { "a box's inertia, turned", new Vector3(0.4f, 2f, 5f), 37f },
        { "a 1 g ball of 1 cm", new Vector3(4e-8f), 0f },
        { "a 5,000 t body's effective mass, turned", new Vector3(2e-7f), 20f },
        { "a determinant past a float's range with cofactors within it", new Vector3(1e19f, 1e19f, 10f), 0f },
        { "cofactors past a float's range", new Vector3(1e20f, 1e20f, 1e20f), 0f },
    };

    [Theory]
    [MemberData(nameof(Invertible))]
    public void AWellMadeMatrixOfAnySizeInvertsToItsInverse(string what, Vector3 diagonal, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), degrees * MathF.PI / 180f);
        var m = Mat3.Rotated(Mat3.Diagonal(diagonal), turn);
        // Turning a diagonal matrix keeps its inverse diagonal in the same turned frame, so the
        // reciprocals under the same turn are the exact answer.
        var expected = Mat3.Rotated(Mat3.Diagonal(new Vector3(1f / diagonal.X, 1f / diagonal.Y, 1f / diagonal.Z)), turn);

        var inverse = m.Inverted();

        // Each axis checked against its own size: 1e-19 and 0.1 side by side are both meant.
        for (int axis = 0; axis < 3; axis++)
        {
            var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var want = expected.Transform(unit);
            var got = inverse.Transform(unit);
            Assert.True(Vector3.Distance(want, got) <= 1e-4f * want.Length(), $"{what}: axis {axis} inverts to {got}, not {want}");
        }
    }

    /// <summary>
    /// The one-direction matrix has rows that are multiples of (1, 2, 3), so its determinant is 0.
    /// </summary>
    private static readonly Dictionary<string, Mat3> SingularMatrices = new()
    {
        ["a flat inertia"] = Mat3.Diagonal(new Vector3(1f, 1f, 0f)),
        ["one direction only"] = new Mat3 { M11 = 1f, M12 = 2f, M13 = 3f, M21 = 2f, M22 = 4f, M23 = 6f, M31 = 3f, M32 = 6f, M33 = 9f },
        ["a huge flat inertia"] = Mat3.Diagonal(new Vector3(1e30f, 1e30f, 0f)),
        ["an infinite entry"] = Mat3.Diagonal(new Vector3(1f, float.PositiveInfinity, 1f)),
        ["a NaN entry"] = Mat3.Diagonal(new Vector3(1f, 1f, float.NaN)),
        ["zero"] = Mat3.Zero,
    };

    /// <summary>
    /// The theory passes names only, and the test fetches the matrix by that key.
    /// </summary>
    public static TheoryData<string> Singular => new(SingularMatrices.Keys);

    [Theory]
    [MemberData(nameof(Singular))]
    public void ASingularOrNonFiniteMatrixHasNoInverse(string what)
    {
        var m = SingularMatrices[what];
        var inverse = m.Inverted();
        for (int axis = 0; axis < 3; axis++)
        {
            var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            // Exact equality also rejects NaN, which equals nothing.
            Assert.True(inverse.Transform(unit) == Vector3.Zero, $"{what}: axis {axis} inverts to {inverse.Transform(unit)}");
        }
    }
}
