/*
 * Moves one core along dir in steps that can't overshoot the target, until the gap left is within
 * Tolerance.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

/// <summary>Linear sweeps of convex cores by conservative advancement over GJK distances.</summary>
internal static class ConvexSweep
{
    private const float Tolerance = 1e-3f;

    public static bool Sweep(in ConvexCore moving, in ConvexCore target, Vector3 dir, float maxDistance,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = default;
        point = default;
        float t = 0f;
        var current = moving;
        for (int iter = 0; iter < 48; iter++)
        {
            float gap = Gjk.Distance(current, target, out var onMoving, out var onTarget) - moving.Radius - target.Radius;
            // A sweep that starts touching or overlapping reports no hit.
            if (iter == 0 && gap <= 0f) return false;
            var delta = onMoving - onTarget;
            float len = delta.Length();
            var n = len > 1e-9f ? delta / len : -dir;
            if (gap <= Tolerance)
            {
                distance = t;
                normal = n;
                point = onTarget + n * target.Radius;
                return true;
            }
            // The share of the motion that closes the gap; moving sideways or away can't hit.
            float approach = -Vector3.Dot(dir, n);
            if (approach <= 1e-6f) return false;
            // With a gap of 1 and an approach of 0.5, it is clear to advance 2.
            t += gap / approach;
            if (t > maxDistance) return false;
            current = moving.Translated(dir * t);
        }
        // Running out of iterations counts as a miss.
        return false;
    }
}
