/*
 * Compares the scalar Mathx matrix, vector and quaternion helpers with their System.Numerics
 * counterparts, then searches the C# sources under src for library calls that those helpers
 * replace. The comparison test takes its input from Poses, builds reference matrices with Trs and
 * checks them element by element with Near. The source search depends on the test running from a
 * directory somewhere below the one that holds Battle.slnx.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Platform.Tests.Math;

/// <summary>
/// The scalar matrix and vector helpers give what System.Numerics gives, up to rounding, and
/// the engine and game call them instead of the forms whose bits change with the processor.
/// </summary>
public class FixedOrderMathTests
{
    /// <summary>
    /// Each row is a position, Euler angles in degrees, a scale and a blend fraction. The rows
    /// include uneven, tiny and mirrored scales, a pitch of 89 degrees, and fractions outside 0 to
    /// 1. No scale component may be 0, because the test inverts the resulting matrix.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> Poses => new()
    {
        { new Vector3(1f, 2f, 3f), new Vector3(10f, 35f, -20f), new Vector3(1f, 1f, 1f), 0.25f },
        { new Vector3(-40f, 0.5f, 12f), new Vector3(-80f, 190f, 45f), new Vector3(2f, 0.5f, 3f), 0.9f },
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(0.01f, 4f, 1f), -0.5f },
        { new Vector3(1000f, -3f, 250f), new Vector3(89f, 270f, 0f), new Vector3(-1f, 1f, 1f), 1.5f },
    };

    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost factor acts first: scale, then
    /// rotation, then translation. In another order the position itself would be scaled or turned.
    /// </summary>
    private static Matrix4x4 Trs(Vector3 position, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Angles.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The tolerance is relative for expected elements larger than 1 and absolute for smaller ones.
    /// With 1e-5, an expected 1000 may be off by 0.01 but an expected 0.5 only by 0.00001. A NaN
    /// element fails, since its comparison is false.
    /// </summary>
    private static void Near(in Matrix4x4 expected, in Matrix4x4 actual, float tolerance)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance * MathF.Max(1f, MathF.Abs(expected[r, c])),
                    $"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void MatrixHelpersAgreeWithTheLibraryUpToRounding(Vector3 position, Vector3 euler, Vector3 scale, float t)
    {
        var m = Trs(position, euler, scale);
        // The parent has its own rotation and an uneven scale, so multiplying in the wrong order
        // gives a different matrix.
        var parent = Trs(-position * t, euler * t + new Vector3(5f, 0f, 0f), new Vector3(1.5f, 1f, 0.5f));
        var v = new Vector3(0.3f, -7f, 2f) * (1f + t);

        Near(m, Mathx.TranslationRotationScale(position, Angles.ToQuaternion(euler), scale), 1e-5f);
        Near(m * parent, Mathx.Multiply(m, parent), 1e-5f);
        // Both factors are scale, rotation and translation only, so their last column is 0, 0, 0,
        // 1 and the affine product must equal the full one.
        Near(m * parent, Mathx.MultiplyAffine(m, parent), 1e-5f);
        MathAssert.Near(Vector3.Transform(v, m), Mathx.TransformPoint(v, m), 1e-3f);
        MathAssert.Near(Vector3.TransformNormal(v, m), Mathx.TransformVector(v, m), 1e-3f);
        MathAssert.Near(Vector3.Lerp(v, position, t), Mathx.LerpUnclamped(v, position, t), 1e-3f);
        var from = Angles.ToQuaternion(euler);
        // The third pose blends between yaws of 0 and 170 degrees. A weighted sum that far apart
        // is not of unit length unless it is normalised, and SameRotation rejects such a result.
        var to = Angles.ToQuaternion(-euler * 0.5f + new Vector3(0f, 170f, 0f));
        MathAssert.SameRotation(Quaternion.Lerp(from, to, t), Mathx.Lerp(from, to, t), 1e-3f);

        Assert.True(Mathx.Invert(m, out var inverse));
        Near(Matrix4x4.Identity, Mathx.Multiply(m, inverse), 1e-4f);
        // The wider tolerance leaves room for positions up to 1000 and for undoing a scale of
        // 0.01, which magnifies rounding errors a hundredfold.
        MathAssert.Near(v, Mathx.TransformPoint(Mathx.TransformPoint(v, m), inverse), 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-89f, 270f, 10f)]
    [InlineData(180f, -360f, 720f)]
    public void YawPitchRollMatchesTheLibrary(float pitch, float yaw, float roll)
    {
        // The helper takes yaw first, in radians, while the test data lists pitch first, in
        // degrees.
        const float toRadians = MathF.PI / 180f;
        MathAssert.SameRotation(
            Quaternion.CreateFromYawPitchRoll(yaw * toRadians, pitch * toRadians, roll * toRadians),
            Mathx.FromYawPitchRoll(yaw * toRadians, pitch * toRadians, roll * toRadians));
    }

    [Fact]
    public void ASingularOrBrokenMatrixHasNoInverse()
    {
        // The zero scale makes the determinant 0. The NaN element makes it NaN, which a comparison
        // with 0 does not catch. Both must return false and leave the identity in the out
        // parameter.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f);
        var broken = Matrix4x4.Identity with { M22 = float.NaN };
        foreach (var m in new[] { flat, broken })
        {
            Assert.False(Mathx.Invert(m, out var inverse));
            Assert.Equal(Matrix4x4.Identity, inverse);
        }
    }

    // System.Numerics members that fuse multiplies and adds, or take vector sines, only on some
    // processors; a matrix product written with '*' cannot be told apart here and is left to the
    // replay test of the skirmish.
    private static readonly Regex ProcessorDependent = new(
        @"\b(Vector[234]\.(Lerp|TransformNormal|Reflect)|Vector[234]\.Transform\([^;]*(LocalToWorld|WorldToLocal|Matrix)|" +
        @"Matrix4x4\.(Multiply|Invert|Lerp)|Quaternion\.(Lerp|CreateFromYawPitchRoll)|MultiplyAddEstimate)\b");

    [Fact]
    public void TheEngineAndTheGameUseTheScalarForms()
    {
        // Lines are matched as plain text, so a listed name in a comment counts too.
        // Vector3.Transform(v, rotation) passes, while Vector3.Transform(v, x.LocalToWorld) is
        // reported. The separators around obj skip that build directory without skipping names
        // that merely contain it.
        string src = Path.Combine(RepositoryRoot(), "src");
        var found = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => ProcessorDependent.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "use the Mathx forms instead:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Climbs from the test's output directory towards the root. Parent is null at the top, which
    /// ends the loop, and the exception then stops the test from searching a wrong directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Battle.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Battle.slnx above " + AppContext.BaseDirectory);
    }
}
