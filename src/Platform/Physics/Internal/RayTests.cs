using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// Ray tests against primitive surfaces. Directions are unit length. A ray that starts inside a
/// solid reports no hit for it, so the solid tests reject such origins.
/// </summary>
internal static class RayTests
{
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        // A sphere of no radius has no surface to hit, nor a normal.
        if (!(r > 0f)) return false;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        if (!(r > 0f)) return false;
        if (ClosestPoints.SegmentDistanceSquared(o, a, b) <= r * r) return false;
        float best = float.MaxValue;
        Vector3 bestN = default;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba && tc < best)
                {
                    best = tc;
                    bestN = (oa + d * tc - ba * (y / baba)) / r;
                }
            }
        }
        if (Sphere(o, d, a, r, maxT, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (Sphere(o, d, b, r, maxT, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        if (best == float.MaxValue || best > maxT) return false;
        t = best;
        n = Vector3.Normalize(bestN);
        return true;
    }

    /// <summary>Ray against an oriented box; no hit from inside.</summary>
    public static bool Box(Vector3 o, Vector3 d, in Obb box, float maxT, out float t, out Vector3 n)
    {
        var lo = box.ToLocal(o);
        var ld = box.ToLocalDirection(d);
        if (!LocalBox(lo, ld, box.Half, maxT, out t, out int axis, out float sign)) { n = default; return false; }
        n = box.Axis(axis) * sign;
        return true;
    }

    /// <summary>Ray against the box [-half, half] in its own frame.</summary>
    public static bool LocalBox(Vector3 o, Vector3 d, Vector3 half, float maxT, out float t, out int axis, out float sign)
    {
        t = 0f;
        axis = 0;
        sign = 1f;
        var ao = Vector3.Abs(o);
        if (ao.X <= half.X && ao.Y <= half.Y && ao.Z <= half.Z) return false;
        // Slabs all at once; a zero direction component gives ±infinity, which the min/max handle.
        var inv = Vector3.One / d;
        var t0 = (-half - o) * inv;
        var t1 = (half - o) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        // A ray parallel to a slab and outside it never enters (0 × ∞ gives NaN there).
        if (float.IsNaN(near.X) || float.IsNaN(near.Y) || float.IsNaN(near.Z))
            return SlowLocalBox(o, d, half, maxT, out t, out axis, out sign);
        float enter = MathF.Max(near.X, MathF.Max(near.Y, near.Z));
        float exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        if (enter > exit || enter < 0f || enter > maxT) return false;
        axis = enter == near.X ? 0 : enter == near.Y ? 1 : 2;
        sign = d.Component(axis) > 0f ? -1f : 1f;
        t = enter;
        return true;
    }

    private static bool SlowLocalBox(Vector3 o, Vector3 d, Vector3 half, float maxT, out float t, out int axis, out float sign)
    {
        t = 0f;
        axis = 0;
        sign = 1f;
        float enter = float.MinValue, exit = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = o.Component(i), di = d.Component(i), hi = half.Component(i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t0 = (-hi - oi) * inv, t1 = (hi - oi) * inv;
            float s = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            if (t0 > enter) { enter = t0; axis = i; sign = s; }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        if (enter < 0f || enter > maxT) return false;
        t = enter;
        return true;
    }

    /// <summary>Möller-Trumbore; front faces only unless twoSided (front: cross(b - a, c - a)).</summary>
    public static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, bool twoSided, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0 means the ray meets the front face (normal e1 x e2 points against d).
        if (twoSided ? MathF.Abs(det) < 1e-12f : det < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t > maxT) return false;
        // Corners in a line leave no face: what passed above was rounding, and it has no normal.
        var face = Vector3.Cross(e1, e2);
        if (!(face.LengthSquared() > 1e-10f * e1.LengthSquared() * e2.LengthSquared())) return false;
        n = Vector3.Normalize(face);
        if (Vector3.Dot(n, d) > 0f) n = -n;
        return true;
    }
}
