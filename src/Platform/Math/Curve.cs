namespace Platform;

/// <summary>
/// A keyframed curve: cubic Hermite between neighbouring keys, held at the first key's value
/// before it and at the last key's value after it. Curves are shared assets, so they are
/// immutable; build a new one to change the shape. An empty curve reads 0 everywhere.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] keys;

    /// <summary>
    /// Keys may come in any order; they are sorted by time, keeping the given order among equal
    /// times. Two keys at one time make a step: the curve reads the later key from that time on.
    /// </summary>
    public Curve(params IEnumerable<CurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        foreach (CurveKey key in this.keys)
        {
            if (!float.IsFinite(key.Time))
                throw new ArgumentException($"Curve key time must be a finite number, got {key.Time}.", nameof(keys));
        }
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The value v from t0 to t1 (and, being clamped, everywhere).</summary>
    public static Curve Constant(float t0, float t1, float v) =>
        new(new CurveKey(t0, v), new CurveKey(t1, v));

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with zero slope.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public float Evaluate(float time)
    {
        int count = keys.Length;
        if (count == 0) return 0f;
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[count - 1].Time) return keys[count - 1].Value;

        // The segment whose left key is the last one at or before time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(in CurveKey left, in CurveKey right, float time)
    {
        float span = right.Time - left.Time;
        float m0 = left.OutTangent, m1 = right.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return left.Value;

        float s = (time - left.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.Value + h10 * span * m0 + h01 * right.Value + h11 * span * m1;
    }
}
