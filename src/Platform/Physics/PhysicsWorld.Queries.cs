/*
 * Answers ray, sweep and overlap queries by turning the arguments into a convex core and a filter
 * for Space, then turning the internal hits and proxies into RayHit and Collider values. Each
 * query calls BeforeQuery with its mask before it asks Space; boxes, capsules and overlap spheres
 * are checked for finite numbers ahead of that, so bad input returns an empty answer early.
 * Queries with many results pass through the scratch arrays hits and found, which grow with the
 * caller's buffer and are shared by calls on this world. Their used entries are copied out and
 * cleared before the query returns.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch space for the casts that report many hits, reused to avoid an allocation per call.
    /// Reach it through Hits, which sees to its size.
    /// </summary>
    private QueryHit[] hits = new QueryHit[16];
    private ColliderProxy[] found = new ColliderProxy[16];
    /// <summary>
    /// The reusable exclusion for casts with a skip rule. A null Rule means it is free; a set one
    /// means a cast is using it now.
    /// </summary>
    private readonly SkippedColliders skipping = new();

    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        BeforeQuery(mask);
        bool any = Space.Raycast(origin, direction, maxDistance, Filter(mask, triggers), out var h);
        hit = any ? new RayHit(h) : default;
        return any;
    }

    /// <summary>
    /// The nearest hit along the ray that <paramref name="skip"/> does not pass over. The skipped
    /// colliders stay as they are: switching one off and on instead would wake every body near it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers,
        Predicate<Collider> skip)
    {
        ArgumentNullException.ThrowIfNull(skip);
        BeforeQuery(mask);
        // The rule may query in its turn; an inner query gets a skip of its own.
        var skipped = skipping.Rule is null ? skipping : new SkippedColliders();
        // Set only after BeforeQuery has returned, so the shared object is marked as in use no
        // longer than the cast needs it.
        skipped.Rule = skip;
        try
        {
            var filter = Filter(mask, triggers);
            filter.Exclude = skipped;
            bool any = Space.Raycast(origin, direction, maxDistance, filter, out var h);
            hit = any ? new RayHit(h) : default;
            return any;
        }
        finally
        {
            // Runs even if the rule throws. Otherwise the shared object would look in use for
            // good, later casts would each allocate their own, and the caller's delegate would be
            // kept alive.
            skipped.Rule = null;
        }
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        BeforeQuery(mask);
        // Exactly as long as the caller's array, so Space cannot report more hits than Copy has
        // room to write.
        var buffer = Hits(results.Length);
        int n = Space.RaycastAll(origin, direction, maxDistance, Filter(mask, triggers), buffer);
        return Copy(buffer, n, results);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        BeforeQuery(mask);
        bool any = Space.SphereCast(origin, radius, direction, maxDistance, Filter(mask, triggers), out var h);
        hit = any ? new RayHit(h) : default;
        return any;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RayHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        BeforeQuery(mask);
        var buffer = Hits(results.Length);
        int n = Space.SphereCastAll(origin, radius, direction, maxDistance, Filter(mask, triggers), buffer);
        return Copy(buffer, n, results);
    }

    /// <summary>
    /// The checks on the box come before BeforeQuery, so hit must already have its default value
    /// for the early returns.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RayHit hit, Quaternion orientation, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!ValidBox(center, halfExtents, ref orientation)) return false;
        BeforeQuery(mask);
        var core = ConvexCore.FromBox(new Obb(center, orientation, halfExtents));
        if (!Space.Sweep(core, direction, maxDistance, Filter(mask, triggers), out var h)) return false;
        hit = new RayHit(h);
        return true;
    }

    public int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, RayHit[] results, Quaternion orientation, float maxDistance, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidBox(center, halfExtents, ref orientation)) return 0;
        BeforeQuery(mask);
        var buffer = Hits(results.Length);
        var core = ConvexCore.FromBox(new Obb(center, orientation, halfExtents));
        int n = Space.SweepAll(core, direction, maxDistance, Filter(mask, triggers), buffer);
        return Copy(buffer, n, results);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!point1.IsFinite() || !point2.IsFinite() || !float.IsFinite(radius)) return false;
        BeforeQuery(mask);
        // The absolute value makes a radius of -0.5 act as 0.5. Only the points and the radius are
        // checked here; direction and distance go on to Space as given.
        var core = ConvexCore.Capsule(point1, point2, MathF.Abs(radius));
        if (!Space.Sweep(core, direction, maxDistance, Filter(mask, triggers), out var h)) return false;
        hit = new RayHit(h);
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!center.IsFinite() || !float.IsFinite(radius)) return 0;
        return Overlap(ConvexCore.Sphere(center, MathF.Abs(radius)), results, mask, triggers);
    }

    /// <summary>
    /// Builds the same core as BoxCast but without a direction, so it finds what the box touches
    /// where it stands. A null buffer throws even when the box is not valid.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidBox(center, halfExtents, ref orientation)) return 0;
        return Overlap(ConvexCore.FromBox(new Obb(center, orientation, halfExtents)), results, mask, triggers);
    }

    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results, int mask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!point1.IsFinite() || !point2.IsFinite() || !float.IsFinite(radius)) return 0;
        return Overlap(ConvexCore.Capsule(point1, point2, MathF.Abs(radius)), results, mask, triggers);
    }

    public bool CheckSphere(Vector3 center, float radius, int mask, QueryTriggers triggers)
    {
        if (!center.IsFinite() || !float.IsFinite(radius)) return false;
        BeforeQuery(mask);
        // Stays clear of the found array: CheckOverlap gives only a yes or no, so there are no
        // proxies to turn into colliders.
        return Space.CheckOverlap(ConvexCore.Sphere(center, MathF.Abs(radius)), Filter(mask, triggers));
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggers triggers)
    {
        if (!ValidBox(center, halfExtents, ref orientation)) return false;
        BeforeQuery(mask);
        return Space.CheckOverlap(ConvexCore.FromBox(new Obb(center, orientation, halfExtents)), Filter(mask, triggers));
    }

    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int mask, QueryTriggers triggers)
    {
        if (!point1.IsFinite() || !point2.IsFinite() || !float.IsFinite(radius)) return false;
        BeforeQuery(mask);
        return Space.CheckOverlap(ConvexCore.Capsule(point1, point2, MathF.Abs(radius)), Filter(mask, triggers));
    }

    /// <summary>
    /// Shared end of the overlap queries; callers have checked the shape and the buffer. Returns
    /// the number of colliders written from index 0, and leaves the later entries as they were.
    /// </summary>
    private int Overlap(in ConvexCore core, Collider[] results, int mask, QueryTriggers triggers)
    {
        BeforeQuery(mask);
        // Growing at least twofold keeps repeated slight increases from allocating each time: from
        // 16, a buffer of 20 gives 32, and one of 50 gives 50.
        if (found.Length < results.Length) found = new ColliderProxy[Math.Max(results.Length, found.Length * 2)];
        // The array may be longer than the caller's, so the span is cut to the caller's length;
        // without that, n could run past the end of results.
        int n = Space.Overlap(core, Filter(mask, triggers), found.AsSpan(0, results.Length));
        for (int i = 0; i < n; i++)
        {
            results[i] = (Collider)found[i].UserData!;
            // Cleared so that the scratch array does not keep the proxy, and the collider it
            // points to, alive after the query.
            found[i] = null!;
        }
        return n;
    }

    /// <summary>
    /// Refuses a centre or half extents that are not finite, but repairs the orientation in place
    /// instead of refusing it: (0, 0, 0, 2) becomes (0, 0, 0, 1), while a length of nearly zero or
    /// one that is not finite becomes the identity. Call it before building the Obb, which takes
    /// the repaired value.
    /// </summary>
    private static bool ValidBox(Vector3 center, Vector3 halfExtents, ref Quaternion orientation)
    {
        if (!center.IsFinite() || !halfExtents.IsFinite()) return false;
        float l = orientation.Length();
        orientation = float.IsFinite(l) && l > 1e-6f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        return true;
    }

    /// <summary>
    /// The span looks into the shared array, so it must be used up before another query asks for
    /// one. Growth replaces the array and drops its contents, which is harmless because nothing is
    /// kept there between queries.
    /// </summary>
    private Span<QueryHit> Hits(int length)
    {
        if (hits.Length < length) hits = new QueryHit[Math.Max(length, hits.Length * 2)];
        return hits.AsSpan(0, length);
    }

    /// <summary>
    /// Keeps the order in which Space wrote the hits. Needs n to be no more than the length of
    /// results, which holds because the callers size the buffer from that array.
    /// </summary>
    private int Copy(Span<QueryHit> buffer, int n, RayHit[] results)
    {
        for (int i = 0; i < n; i++)
        {
            results[i] = new RayHit(buffer[i]);
            // Resets the entry so that the scratch array holds no references from a finished
            // query.
            buffer[i] = default;
        }
        return n;
    }
}
