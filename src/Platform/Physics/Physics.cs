/*
 * Forwards static calls to the PhysicsWorld of whichever host is current, so callers need not hold
 * a world themselves. Calls reach it through the World property, which looks up the current host
 * on each access and reuses the last world found while the host stays the same. Settings and
 * ignored pairs therefore belong to one host's world and do not carry over to another. Little is
 * decided here: layer numbers are range-checked, line casts are turned into rays, and the optional
 * arguments get their defaults; the searching itself happens in the world.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Queries and settings of the current host's physics (<see cref="PhysicsWorld"/>). Casts report
/// triggers unless told not to, never report a collider they start inside of, and write their
/// results into caller buffers, nearest first; overlaps list colliders in creation order.
/// </summary>
public static class Physics
{
    /// <summary>The layer that queries skip unless their mask names it.</summary>
    public const int IgnoreQueriesLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreQueriesLayer"/>.</summary>
    public const int DefaultMask = ~(1 << IgnoreQueriesLayer);

    /// <summary>
    /// All 32 bits are set, so this mask also names the layer that DefaultMask leaves out:
    /// DefaultMask is ~4, which is -5, with only bit 2 clear.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// The host that cachedWorld was taken from. The two fields form a pair: the world may be
    /// reused only while this is still the current host.
    /// </summary>
    private static Host? cachedHost;
    private static PhysicsWorld? cachedWorld;

    public static PhysicsWorld World
    {
        get
        {
            var host = Host.RequireCurrent();
            // Compares by reference, so another host forces a new lookup even if it would count as
            // equal. The null test covers the time before the first lookup and lets the compiler
            // see that the returned world is not null.
            if (!ReferenceEquals(host, cachedHost) || cachedWorld is null)
            {
                // Looked up before cachedHost is changed: if Module throws, the old pair stays
                // matched and the next access tries again.
                cachedWorld = host.Module<PhysicsWorld>();
                cachedHost = host;
            }
            return cachedWorld;
        }
    }

    /// <summary>
    /// Reads and writes the current host's world, so a value set under one host does not affect the
    /// world of another.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool AutoSyncTransforms
    {
        get => World.AutoSyncTransforms;
        set => World.AutoSyncTransforms = value;
    }

    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>Layers a and b stop (or start again) colliding in the simulation; queries are unaffected.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        World.Space.Layers.SetIgnore(layerA, layerB, ignore);
    }

    /// <summary>
    /// Whether the pair was told not to collide. The layer table answers the opposite question,
    /// whether they do collide, hence the negation. Throws for a layer outside 0 to 31, as the
    /// setter does.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !World.Space.Layers.Collides(layerA, layerB);
    }

    /// <summary>Two colliders stop (or start again) colliding with each other.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // The pair is recorded between the colliders' proxies, the objects the simulation space
        // works with, not between the colliders themselves.
        World.Space.IgnoreCollision(a.Proxy, b.Proxy, ignore);
    }

    /// <summary>
    /// Layers are bit positions in a 32-bit mask, so only 0 to 31 can be named. The exception
    /// reports the parameter name of this method, not layerA or layerB, but carries the offending
    /// number.
    /// </summary>
    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    /// <summary>
    /// Tells only whether something was struck. The distance comes before the mask, and an int
    /// converts to float without a cast: Raycast(o, d, 1 &lt;&lt; 3) means a distance of 8 with the
    /// default mask. To limit the layers alone, write mask: 1 &lt;&lt; 3.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.Raycast(origin, direction, out _, maxDistance, mask, triggers);

    /// <summary>
    /// When nothing is struck the result is false and hit is its default value, so read hit only
    /// after a true result.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// The nearest collider along the ray but those <paramref name="skip"/> passes over, which are
    /// neither reported nor touched.
    /// </summary>
    public static bool Raycast(Ray ray, out RayHit hit, float maxDistance, int mask, QueryTriggers triggers, Predicate<Collider> skip) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers, skip);

    /// <summary>Every collider along the ray, nearest first, up to the buffer's length.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.RaycastAll(origin, direction, results, maxDistance, mask, triggers);

    /// <summary>
    /// Returns how many entries were written, from index 0; entries past that count keep what they
    /// held before. A count equal to the buffer's length may mean that further colliders did not
    /// fit.
    /// </summary>
    public static int RaycastAll(Ray ray, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, mask, triggers);

    /// <summary>A ray from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        Linecast(start, end, out _, mask, triggers);

    /// <summary>
    /// Cast as a ray of unit direction whose greatest distance is the length of the line, so
    /// colliders beyond the end are not reported. From (0, 0, 0) to (0, 3, 4) the length is 5 and
    /// the direction (0, 0.6, 0.8).
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default)
    {
        var d = end - start;
        float len = d.Length();
        // Written as a negated test so that NaN fails it too. Equal points would otherwise divide
        // by zero below; here they give no hit, without asking the world at all.
        if (!(len > 0f))
        {
            hit = default;
            return false;
        }
        return World.Raycast(start, d / len, out hit, len, mask, triggers);
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, mask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// The buffer's length is the limit on results, and an empty buffer asks for none. The buffer
    /// must not be null.
    /// </summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.SphereCastAll(origin, radius, direction, results, maxDistance, mask, triggers);

    /// <summary>
    /// The orientation has no default and stands before the distance. It need not be of unit
    /// length: the world normalizes it, and takes one of zero length, such as default(Quaternion),
    /// as no rotation. Half extents are half the full size, so a 1 by 2 by 3 box is (0.5, 1, 1.5).
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RayHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, mask, triggers);

    /// <summary>Every collider the moving box touches, nearest first, up to the buffer's length.</summary>
    public static int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, RayHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.BoxCastAll(center, halfExtents, direction, results, orientation, maxDistance, mask, triggers);

    /// <summary>
    /// The sign of the radius is dropped. A point or radius that is not finite gives false with a
    /// default hit.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, mask, triggers);

    /// <summary>Colliders touching the sphere, in creation order, up to the buffer's length.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapSphere(center, radius, results, mask, triggers);

    /// <summary>
    /// A centre or half extent that is not finite gives 0 and leaves the buffer untouched, rather
    /// than throwing.
    /// </summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapBox(center, halfExtents, results, orientation, mask, triggers);

    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Collider[] results,
        int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.OverlapCapsule(point1, point2, radius, results, mask, triggers);

    /// <summary>
    /// Needs no result buffer, so it suits a plain yes or no; use OverlapSphere when the colliders
    /// themselves matter.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.CheckSphere(center, radius, mask, triggers);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.CheckBox(center, halfExtents, orientation, mask, triggers);

    public static bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int mask = DefaultMask, QueryTriggers triggers = QueryTriggers.Default) =>
        World.CheckCapsule(point1, point2, radius, mask, triggers);
}
