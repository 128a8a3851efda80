/*
 * Stores a box as its two corners and answers the cheap tests that come before exact shape tests.
 * Shapes build one as their bounds in SetPose, region queries compare boxes with Overlaps, and
 * casts grow a box by the cast radius and run Ray on it. Touching faces count as a hit throughout.
 * Encapsulate changes the box in place, while the other operations return a new box or a result.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>An axis-aligned box in world space, the currency of the broad phase.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Inverted on purpose: the first Encapsulate or Union replaces both corners, and until then
    /// Overlaps and Contains are false.
    /// </summary>
    public static Aabb Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    public static Aabb FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public static Aabb FromSegment(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    // Called per candidate in every region query and trigger pair: worth inlining everywhere.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly Aabb Inflated(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public readonly Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    /// <summary>The box swept along a motion.</summary>
    public readonly Aabb Swept(Vector3 motion) => new(Vector3.Min(Min, Min + motion), Vector3.Max(Max, Max + motion));

    /// <summary>Slab test; the entry and exit distances along the ray, clipped to [0, maxDistance].</summary>
    public readonly bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin.Component(i), d = dir.Component(i), lo = Min.Component(i), hi = Max.Component(i);
            // Parallel to this slab, where dividing would blow up: the ray misses if it starts
            // outside the slab, otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo - o) * inv, t1 = (hi - o) * inv;
            // A negative direction meets the high face first, so the two are swapped to keep t0 as
            // the entry.
            if (t0 > t1) (t0, t1) = (t1, t0);
            // Entry is the latest of the slab entries and exit the earliest of the exits. From x =
            // 0 along +x, a slab from 2 to 4 gives 2 and 4; one from -4 to -2 gives exit -2, below
            // entry 0, so a box behind the origin misses.
            if (t0 > enter) enter = t0;
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        return true;
    }
}
