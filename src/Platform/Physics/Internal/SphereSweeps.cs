using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>
/// A sphere of radius r moving along a unit direction: the ray against the target grown by r.
/// A sphere that already overlaps the target reports no hit for it. Results give the distance
/// travelled, the surface normal and the touching point on the target.
/// </summary>
internal static class SphereSweeps
{
    public static bool Sphere(Vector3 o, Vector3 d, float r, Vector3 c, float rc, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        point = default;
        if (!RayTests.Sphere(o, d, c, r + rc, maxT, out t, out n)) return false;
        point = c + n * rc;
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, float rc, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        point = default;
        if (!RayTests.Capsule(o, d, a, b, r + rc, maxT, out t, out n)) return false;
        var center = o + d * t;
        point = ClosestPoints.OnSegment(center, a, b) + n * rc;
        return true;
    }

    public static bool Box(Vector3 o, Vector3 d, float r, in Obb box, float maxT, out float t, out Vector3 n, out Vector3 point)
    {
        t = 0f;
        n = default;
        point = default;
        var lo = box.ToLocal(o);
        var ld = box.ToLocalDirection(d);
        var h = box.Half;
        var clamped = Vector3.Clamp(lo, -h, h);
        if (Vector3.DistanceSquared(clamped, lo) <= r * r) return false;
        // Quick reject against the box grown by r on every axis.
        if (!RayTests.LocalBox(lo, ld, h + new Vector3(r), maxT, out float te, out int axis, out float sign)) return false;
        var pe = lo + ld * te;
        int outside = 0;
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(pe.Component(i)) > h.Component(i)) outside++;
        float best;
        Vector3 localN;
        if (outside <= 1)
        {
            best = te;
            localN = Vector3.Zero.WithComponent(axis, sign);
        }
        else
        {
            // Edge or corner region: the grown box is rounded there, so test the edge capsules.
            best = float.MaxValue;
            localN = default;
            for (int axisI = 0; axisI < 3; axisI++)
            {
                int j = (axisI + 1) % 3, k = (axisI + 2) % 3;
                for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    var mid = Vector3.Zero.WithComponent(j, sj * h.Component(j)).WithComponent(k, sk * h.Component(k));
                    var ea = mid.WithComponent(axisI, -h.Component(axisI));
                    var eb = mid.WithComponent(axisI, h.Component(axisI));
                    if (RayTests.Capsule(lo, ld, ea, eb, r, maxT, out float tc, out var nc) && tc < best)
                    {
                        best = tc;
                        localN = nc;
                    }
                }
            }
            if (best == float.MaxValue) return false;
        }
        t = best;
        var centerLocal = lo + ld * t;
        var onBox = Vector3.Clamp(centerLocal, -h, h);
        point = box.ToWorld(onBox);
        n = Vector3.Normalize(box.ToWorldDirection(localN));
        return true;
    }

    /// <summary>Sphere against triangle abc; front side only unless twoSided.</summary>
    public static bool Triangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, bool twoSided, float maxT,
        out float t, out Vector3 n, out Vector3 point)
    {
        t = 0f;
        n = default;
        point = default;
        // Work next to the triangle: far from the origin, world coordinates keep too few digits
        // for the touch test below, and casts onto large grounds would slip through.
        var origin = a;
        o -= origin;
        b -= origin;
        c -= origin;
        a = Vector3.Zero;
        var normal = Vector3.Cross(b - a, c - a);
        float len = normal.Length();
        if (len < 1e-12f) return false;
        normal /= len;
        float side = Vector3.Dot(o - a, normal);
        if (side < 0f)
        {
            if (!twoSided) return false;
            normal = -normal;
            side = -side;
        }
        float dn = Vector3.Dot(d, normal);
        if (dn >= 0f) return false;
        // Not reaching the plane within the reach: cannot touch the triangle either.
        if (side > r && (side - r) / -dn > maxT) return false;
        var closest = ClosestPoints.OnTriangle(o, a, b, c);
        if (Vector3.DistanceSquared(closest, o) <= r * r) return false;
        float best = float.MaxValue;
        Vector3 bestN = default;
        // Face: the sphere touches the plane at its lowest point.
        float tf = (side - r) / -dn;
        if (tf >= 0f)
        {
            var touch = o + d * tf - normal * r;
            var onTri = ClosestPoints.OnTriangle(touch, a, b, c);
            if (Vector3.DistanceSquared(onTri, touch) < TOUCH_TOLERANCE_SQ * (1f + r * r))
            {
                best = tf;
                bestN = normal;
            }
        }
        if (best == float.MaxValue)
        {
            if (RayTests.Capsule(o, d, a, b, r, maxT, out float t0, out var n0) && t0 < best) { best = t0; bestN = n0; }
            if (RayTests.Capsule(o, d, b, c, r, maxT, out float t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
            if (RayTests.Capsule(o, d, c, a, r, maxT, out float t2, out var n2) && t2 < best) { best = t2; bestN = n2; }
        }
        if (best == float.MaxValue || best > maxT) return false;
        t = best;
        n = bestN;
        point = ClosestPoints.OnTriangle(o + d * t, a, b, c) + origin;
        return true;
    }

    /// <summary>How far (squared, in metres) a face touch may lie outside the triangle by rounding.</summary>
    private const float TOUCH_TOLERANCE_SQ = 1e-10f;
}
