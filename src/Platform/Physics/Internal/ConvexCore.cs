/*
 * Describes a shape as a core plus a radius, so that GJK and sweeps can handle spheres, capsules,
 * triangles and boxes alike. The factory methods set Kind, and Support, Bounds and Centroid branch
 * on it. Values are immutable; Translated returns a moved copy.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

internal enum CoreKind : byte { Point, Segment, Triangle, Box }

/// <summary>
/// A convex polytope (point, segment, triangle or box) with a rounding radius: spheres are
/// rounded points, capsules rounded segments. Distance queries run on the cores and subtract radii.
/// </summary>
internal readonly struct ConvexCore
{
    public readonly CoreKind Kind;
    /// <summary>
    /// Points a kind doesn't need repeat one it has; a box stores its centre in all three.
    /// </summary>
    public readonly Vector3 A, B, C;
    /// <summary>
    /// Holds the default value unless Kind is Box.
    /// </summary>
    public readonly Obb Box;
    public readonly float Radius;

    private ConvexCore(CoreKind kind, Vector3 a, Vector3 b, Vector3 c, in Obb box, float radius)
    {
        Kind = kind;
        A = a;
        B = b;
        C = c;
        Box = box;
        Radius = radius;
    }

    public static ConvexCore Sphere(Vector3 center, float radius) => new(CoreKind.Point, center, center, center, default, radius);

    public static ConvexCore Capsule(Vector3 a, Vector3 b, float radius) => new(CoreKind.Segment, a, b, b, default, radius);

    public static ConvexCore Triangle(Vector3 a, Vector3 b, Vector3 c) => new(CoreKind.Triangle, a, b, c, default, 0f);

    public static ConvexCore FromBox(in Obb box) => new(CoreKind.Box, box.Center, box.Center, box.Center, box, 0f);

    /// <summary>
    /// A box is rebuilt around its moved centre, as its support and bounds come from Box and not
    /// from the points.
    /// </summary>
    public ConvexCore Translated(Vector3 d) => Kind == CoreKind.Box
        ? new ConvexCore(Kind, A + d, B + d, C + d, new Obb(Box.Center + d, Box.Rotation, Box.Half), Radius)
        : new ConvexCore(Kind, A + d, B + d, C + d, Box, Radius);

    /// <summary>
    /// The core's furthest point along dir, which needn't have unit length. Radius is left out, so
    /// callers must account for it themselves.
    /// </summary>
    public Vector3 Support(Vector3 dir)
    {
        switch (Kind)
        {
            case CoreKind.Point:
                return A;
            case CoreKind.Segment:
                return Vector3.Dot(dir, A) >= Vector3.Dot(dir, B) ? A : B;
            case CoreKind.Triangle:
                {
                    float da = Vector3.Dot(dir, A), db = Vector3.Dot(dir, B), dc = Vector3.Dot(dir, C);
                    return da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
                }
            default:
                return Box.Support(dir);
        }
    }

    /// <summary>
    /// Includes the radius, except for triangles, whose factory sets it to zero.
    /// </summary>
    public Aabb Bounds => Kind switch
    {
        CoreKind.Point => Aabb.FromCenter(A, new Vector3(Radius)),
        CoreKind.Segment => Aabb.FromSegment(A, B, Radius),
        CoreKind.Triangle => new Aabb(Vector3.Min(A, Vector3.Min(B, C)), Vector3.Max(A, Vector3.Max(B, C))),
        _ => Box.Bounds.Inflated(Radius),
    };

    public Vector3 Centroid => Kind switch
    {
        CoreKind.Point => A,
        CoreKind.Segment => (A + B) * 0.5f,
        CoreKind.Triangle => (A + B + C) / 3f,
        _ => Box.Center,
    };
}
