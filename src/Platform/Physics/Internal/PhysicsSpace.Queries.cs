/*
 * Answers ray, sphere cast, shape sweep and overlap queries against the colliders of the space.
 * Each query checks its input, lets the broad phase pick candidates by layer mask, applies the
 * filter and then runs the exact shape test. Rays and sphere casts do this through visitors that
 * the broad phase calls, while sweeps and overlaps first collect candidates into a list. The
 * candidate list and the hit buffer are shared by the queries of one space, so a query must not
 * start while another that uses them is running.
 */
using System.Numerics;

namespace Platform.PhysicsInternal;

internal sealed partial class PhysicsSpace
{
    /// <summary>
    /// Emptied after each query as well as before, so it does not hold on to colliders between
    /// queries.
    /// </summary>
    private readonly List<ColliderProxy> queryCandidates = new();
    private QueryHit[] hitScratch = new QueryHit[16];

    /// <summary>A ray (radius 0) or a sphere cast against one collider.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool CastAt(ColliderProxy p, Vector3 origin, Vector3 dir, float radius, float maxDistance, out QueryHit hit)
    {
        float t;
        Vector3 n, point;
        hit = default;
        // A ray's hit point lies on its path, but a sphere touches off to the side of its path, so
        // there the shape has to supply the point.
        if (radius <= 0f)
        {
            if (!p.Shape.Raycast(origin, dir, maxDistance, out t, out n)) return false;
            point = origin + dir * t;
        }
        else if (!p.Shape.SphereCast(origin, dir, radius, maxDistance, out t, out n, out point)) return false;
        hit = new QueryHit { Proxy = p, Distance = t, Point = point, Normal = n };
        return true;
    }

    /// <summary>
    /// Passed by reference to the cast, so Best and Found can be read from the caller's variable
    /// afterwards.
    /// </summary>
    private struct FirstHitVisitor : ICastVisitor
    {
        public Vector3 Origin, Dir;
        public float Radius;
        public QueryFilter Filter;
        public QueryHit Best;
        public bool Found;

        /// <summary>
        /// The returned value is the distance still worth searching: a rejected collider leaves it
        /// alone and a hit shortens it to its own distance.
        /// </summary>
        public float Visit(ColliderProxy p, float maxDistance)
        {
            if (!Filter.Accepts(p) || !CastAt(p, Origin, Dir, Radius, maxDistance, out var hit)) return maxDistance;
            float t = hit.Distance;
            // QueryHit.Compare makes the choice, as a later collider can still be hit at exactly
            // the best distance.
            if (!Found || QueryHit.Compare(hit, Best) < 0)
            {
                Best = hit;
                Found = true;
            }
            return MathF.Min(maxDistance, t);
        }
    }

    private struct AllHitsVisitor : ICastVisitor
    {
        public Vector3 Origin, Dir;
        public float Radius;
        public QueryFilter Filter;
        public QueryHit[] Buffer;
        public int Capacity;
        public int Count;

        /// <summary>
        /// The reach stays at full length until the buffer is full, because until then even the
        /// farthest hit has a place.
        /// </summary>
        public float Visit(ColliderProxy p, float maxDistance)
        {
            if (!Filter.Accepts(p) || !CastAt(p, Origin, Dir, Radius, maxDistance, out var hit)) return maxDistance;
            InsertSorted(Buffer, ref Count, Capacity, hit);
            // A full buffer keeps the nearest hits only, so farther candidates can be skipped.
            return Count == Capacity ? MathF.Min(maxDistance, Buffer[Count - 1].Distance) : maxDistance;
        }
    }

    /// <summary>
    /// Expects the first count entries to be in order already and keeps them so. With capacity 3
    /// and distances 1, 4, 6, a hit at 3 drops the 6, moves the 4 up and gives 1, 3, 4.
    /// </summary>
    private static void InsertSorted(QueryHit[] buffer, ref int count, int capacity, in QueryHit hit)
    {
        if (capacity == 0) return;
        // Once the buffer is full, a hit that does not come before the last entry is dropped, so a
        // tie keeps the one already stored.
        if (count == capacity && QueryHit.Compare(hit, buffer[count - 1]) >= 0) return;
        // A free slot is taken while there is one; after that the last entry is overwritten.
        int i = count < capacity ? count++ : count - 1;
        while (i > 0 && QueryHit.Compare(hit, buffer[i - 1]) < 0)
        {
            buffer[i] = buffer[i - 1];
            i--;
        }
        buffer[i] = hit;
    }

    /// <summary>
    /// Brings dir to unit length, so that hit distances are in world units: (0, 0, 5) becomes (0,
    /// 0, 1). A direction with no length or a non-finite part, or a distance that is negative or
    /// NaN, makes the query find nothing; a distance of zero is allowed.
    /// </summary>
    private static bool Prepare(ref Vector3 dir, ref float maxDistance)
    {
        if (!dir.IsFinite() || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = dir.Length();
        if (len < 1e-12f) return false;
        dir /= len;
        // Infinity times a zero component of the direction would be NaN; the largest finite number
        // gives zero there.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        return true;
    }

    /// <summary>
    /// A ray is a sphere cast of radius zero, which CastAt recognizes and sends to the shape's ray
    /// test.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, in QueryFilter filter, out QueryHit hit) =>
        SphereCast(origin, 0f, dir, maxDistance, filter, out hit);

    public bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, in QueryFilter filter, out QueryHit hit)
    {
        hit = default;
        // A NaN radius has to be refused here, because MathF.Max below would pass it on; a
        // negative one simply becomes zero and casts a ray.
        if (!origin.IsFinite() || !Prepare(ref dir, ref maxDistance) || float.IsNaN(radius)) return false;
        var v = new FirstHitVisitor { Origin = origin, Dir = dir, Radius = MathF.Max(0f, radius), Filter = filter };
        BroadPhase.Cast(origin, dir, v.Radius, maxDistance, filter.Mask, ref v);
        hit = v.Best;
        return v.Found;
    }

    public int RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, in QueryFilter filter, Span<QueryHit> results) =>
        SphereCastAll(origin, 0f, dir, maxDistance, filter, results);

    /// <summary>
    /// Returns the number of hits written, nearest first; entries of results beyond that number are
    /// left as they were.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 dir, float maxDistance, in QueryFilter filter, Span<QueryHit> results)
    {
        if (results.Length == 0 || !origin.IsFinite() || !Prepare(ref dir, ref maxDistance) || float.IsNaN(radius)) return 0;
        // Grows to at least double, so slowly rising sizes do not allocate each time: a request
        // for 20 takes the buffer from 16 to 32.
        if (hitScratch.Length < results.Length) hitScratch = new QueryHit[Math.Max(results.Length, hitScratch.Length * 2)];
        // Hits go through an array because an ordinary struct cannot hold a span; Capacity is the
        // caller's length, not that of the larger array.
        var v = new AllHitsVisitor { Origin = origin, Dir = dir, Radius = MathF.Max(0f, radius), Filter = filter, Buffer = hitScratch, Capacity = results.Length };
        BroadPhase.Cast(origin, dir, v.Radius, maxDistance, filter.Mask, ref v);
        hitScratch.AsSpan(0, v.Count).CopyTo(results);
        return v.Count;
    }

    /// <summary>Sweeps a box or capsule; every touched collider into the buffer, nearest first.</summary>
    public int SweepAll(in ConvexCore shape, Vector3 dir, float maxDistance, in QueryFilter filter, Span<QueryHit> results)
    {
        if (results.Length == 0 || !Prepare(ref dir, ref maxDistance)) return 0;
        // An unlimited sweep is cut to a million units, since the length goes into the swept box
        // for the broad phase. Shorter or longer finite distances are used as given.
        if (maxDistance == float.MaxValue) maxDistance = 1e6f;
        if (hitScratch.Length < results.Length) hitScratch = new QueryHit[Math.Max(results.Length, hitScratch.Length * 2)];
        int count = 0;
        queryCandidates.Clear();
        BroadPhase.Query(shape.Bounds.Swept(dir * maxDistance), queryCandidates, filter.Mask);
        foreach (var p in queryCandidates)
        {
            if (!filter.Accepts(p)) continue;
            // Each candidate is tested over the full distance, because farther hits are wanted
            // too; InsertSorted puts them in order and drops those beyond the caller's length.
            if (p.Shape.Sweep(shape, dir, maxDistance, out float t, out var n, out var point))
                InsertSorted(hitScratch, ref count, results.Length, new QueryHit { Proxy = p, Distance = t, Point = point, Normal = n });
        }
        queryCandidates.Clear();
        hitScratch.AsSpan(0, count).CopyTo(results);
        return count;
    }

    /// <summary>
    /// Finds only the nearest hit, so it needs no hit buffer.
    /// </summary>
    public bool Sweep(in ConvexCore shape, Vector3 dir, float maxDistance, in QueryFilter filter, out QueryHit hit)
    {
        hit = default;
        if (!Prepare(ref dir, ref maxDistance)) return false;
        if (maxDistance == float.MaxValue) maxDistance = 1e6f;
        bool found = false;
        queryCandidates.Clear();
        BroadPhase.Query(shape.Bounds.Swept(dir * maxDistance), queryCandidates, filter.Mask);
        foreach (var p in queryCandidates)
        {
            if (!filter.Accepts(p)) continue;
            // After the first hit, later candidates are tested only as far as the best distance so
            // far.
            if (p.Shape.Sweep(shape, dir, found ? hit.Distance : maxDistance, out float t, out var n, out var point))
            {
                var h = new QueryHit { Proxy = p, Distance = t, Point = point, Normal = n };
                if (!found || QueryHit.Compare(h, hit) < 0) { hit = h; found = true; }
            }
        }
        queryCandidates.Clear();
        return found;
    }

    /// <summary>Colliders touching the shape, in creation order; at most the buffer's length.</summary>
    public int Overlap(in ConvexCore shape, in QueryFilter filter, Span<ColliderProxy> results)
    {
        if (results.Length == 0) return 0;
        int count = 0;
        queryCandidates.Clear();
        BroadPhase.Query(shape.Bounds, queryCandidates, filter.Mask);
        // Sorting comes before the buffer is filled, so a short buffer gets the colliders created
        // first, whatever order the broad phase found them in.
        SortByOrder(queryCandidates);
        foreach (var p in queryCandidates)
        {
            if (!filter.Accepts(p) || !p.Shape.Overlaps(shape)) continue;
            results[count++] = p;
            if (count == results.Length) break;
        }
        queryCandidates.Clear();
        return count;
    }

    /// <summary>
    /// Only a yes or no is wanted, so the candidates stay unsorted and the first touch ends the
    /// search.
    /// </summary>
    public bool CheckOverlap(in ConvexCore shape, in QueryFilter filter)
    {
        queryCandidates.Clear();
        BroadPhase.Query(shape.Bounds, queryCandidates, filter.Mask);
        bool any = false;
        foreach (var p in queryCandidates)
            if (filter.Accepts(p) && p.Shape.Overlaps(shape)) { any = true; break; }
        queryCandidates.Clear();
        return any;
    }

    /// <summary>
    /// Also used by the simulation step to visit its candidates in a repeatable order. Orders 5, 2,
    /// 9 become 2, 5, 9, and entries with equal order keep their places.
    /// </summary>
    internal static void SortByOrder(List<ColliderProxy> list)
    {
        // Insertion sort: candidate lists are short and this allocates nothing.
        for (int i = 1; i < list.Count; i++)
        {
            var p = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > p.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = p;
        }
    }
}
