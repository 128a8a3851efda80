/*
 * Four words of static state feed every draw: Seed fills them, NextUInt steps them, and the
 * ranges, vectors and rotation are built from its output. Replaying a sequence takes the same seed
 * and the same calls in the same order, since each draw moves the shared state. Nothing here locks
 * that state.
 */
namespace Platform;

/// <summary>
/// The process-wide random generator (xoshiro128**), seeded by the host so that the same seed
/// and inputs replay the same match.
/// </summary>
public static class Rng
{
    private static uint s0, s1, s2, s3;

    static Rng() => Seed(1);

    public static void Seed(int seed)
    {
        // Going through uint keeps a negative seed from sign-extending: -1 becomes 4294967295.
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        // An all-zero state would stay zero forever, as the step only shifts, rotates and XORs.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        uint result = RotL(s1 * 5, 7) * 9;
        // Taken before s1 changes below; the order of these updates defines the sequence.
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotL(s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // Widened to long because max - min can overflow int. For Range(-2, 3) the span is 5, and
        // a draw of 13 gives -2 + 3 = 1.
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            // Points outside the ball are redrawn, so one read uses a varying number of draws, in
            // threes.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.LengthSquared();
                // Vectors of length 0.01 or less are redrawn, which keeps the division away from
                // zero.
                if (l > 1e-4f) return v / MathF.Sqrt(l);
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion Rotation => Quaternion.Normalize(new Quaternion(OnUnitSphere * Value, Range(-1f, 1f)));
}
