using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Platform.PhysicsInternal;

/// <summary>
/// A uniform grid over the ground plane (x, z), hashed into a fixed table of buckets. A collider
/// sits in every cell its slightly grown bounds cover, and each bucket keeps those bounds next to
/// the collider's slot, and its layer bit in an array of their own, so most candidates are rejected
/// without touching the collider itself, and a query's layer mask costs one small read per entry.
/// Very large colliders (terrain, level meshes) are kept apart and offered to every query. Casts
/// walk the cells under the ray in order.
/// </summary>
internal sealed class GridBroadPhase : BroadPhase
{
    private struct Entry
    {
        public Aabb Box;
        public int Slot;
    }

    private struct Bucket
    {
        public Entry[] Items;
        /// <summary>
        /// Each entry's layer as a mask bit, kept current by <see cref="UpdateLayer"/>, beside the
        /// entries rather than in them: most entries of a crowded cell are on layers a query leaves
        /// out, and this skips them reading four bytes each instead of a whole entry.
        /// </summary>
        public int[] LayerBits;
        public int Count;
    }

    private const int BucketBits = 13;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int OversizeCells = 64;
    private const int CoordinateLimit = 1 << 20;
    /// <summary>Moves within this margin do not touch the grid.</summary>
    private const float FatMargin = 0.2f;

    private readonly float cellSize;
    private readonly float inverseCell;
    private readonly Bucket[] buckets = new Bucket[1 << BucketBits];
    /// <summary>One bit per bucket, set while it holds anything: empty cells cost one cached bit test.</summary>
    private readonly ulong[] occupiedBuckets = new ulong[(1 << BucketBits) / 64];
    private readonly List<ColliderProxy?> slots = new();
    private int[] stamps = new int[64];
    private readonly Stack<int> freeSlots = new();
    private readonly List<ColliderProxy> oversize = new();
    /// <summary>
    /// Entry arrays of buckets that emptied, by size class (4, 8, 16, ...): soldiers keep moving
    /// into cells nobody stood in before, and reusing these keeps that from allocating.
    /// </summary>
    private readonly Stack<(Entry[] Items, int[] LayerBits)>[] spareItems =
        Enumerable.Range(0, 24).Select(_ => new Stack<(Entry[], int[])>()).ToArray();
    private int stamp;
    private int count;
    private Aabb occupied = Aabb.Empty;

    public GridBroadPhase(float cellSize = 8f)
    {
        this.cellSize = cellSize > 0f ? cellSize : 8f;
        inverseCell = 1f / this.cellSize;
    }

    public override int Count => count;

    private int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCell), -CoordinateLimit, CoordinateLimit);

    private static int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & BucketMask;

    public override void Add(ColliderProxy proxy)
    {
        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : AddSlot();
        slots[slot] = proxy;
        stamps[slot] = 0;
        proxy.Slot = slot;
        proxy.GridLayerBit = LayerBitOf(proxy);
        count++;
        Insert(proxy);
    }

    private int AddSlot()
    {
        slots.Add(null);
        if (slots.Count > stamps.Length) Array.Resize(ref stamps, stamps.Length * 2);
        return slots.Count - 1;
    }

    public override void Remove(ColliderProxy proxy)
    {
        if (proxy.Slot < 0) return;
        Extract(proxy);
        slots[proxy.Slot] = null;
        freeSlots.Push(proxy.Slot);
        proxy.Slot = -1;
        count--;
    }

    public override void Update(ColliderProxy proxy)
    {
        if (proxy.Slot < 0) return;
        var b = proxy.Bounds;
        var fat = proxy.FatBounds;
        if (b.Min.X >= fat.Min.X && b.Min.Y >= fat.Min.Y && b.Min.Z >= fat.Min.Z &&
            b.Max.X <= fat.Max.X && b.Max.Y <= fat.Max.Y && b.Max.Z <= fat.Max.Z)
            return;
        if (!RefileInOneCell(proxy))
        {
            Extract(proxy);
            Insert(proxy);
        }
    }

    /// <summary>
    /// A collider that stays within the one cell it was in is re-filed where it stands, leaving the
    /// bucket exactly as taking it out and putting it back would: the last entry takes its place and
    /// it goes to the end. False, touching nothing, for any other move.
    /// </summary>
    private bool RefileInOneCell(ColliderProxy proxy)
    {
        if (proxy.Oversize || proxy.CellMinX != proxy.CellMaxX || proxy.CellMinZ != proxy.CellMaxZ) return false;
        var b = proxy.Bounds.Inflated(FatMargin);
        int x = CellOf(b.Min.X), z = CellOf(b.Min.Z);
        if (x != proxy.CellMinX || z != proxy.CellMinZ || CellOf(b.Max.X) != x || CellOf(b.Max.Z) != z) return false;
        ref var bucket = ref buckets[Hash(x, z)];
        int i = IndexOfEntry(bucket, proxy);
        if (i < 0) return false;
        int last = bucket.Count - 1;
        if (i != last) MoveEntry(ref bucket, last, i);
        bucket.Items[last] = new Entry { Box = b, Slot = proxy.Slot };
        bucket.LayerBits[last] = proxy.GridLayerBit;
        proxy.EntryIndex = last;
        proxy.FatBounds = b;
        occupied = occupied.Union(b);
        return true;
    }

    private static bool IsOversize(int x0, int x1, int z0, int z1) => (long)(x1 - x0 + 1) * (z1 - z0 + 1) > OversizeCells;

    private void Insert(ColliderProxy proxy)
    {
        var b = proxy.Bounds.Inflated(FatMargin);
        proxy.FatBounds = b;
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        proxy.CellMinX = x0;
        proxy.CellMaxX = x1;
        proxy.CellMinZ = z0;
        proxy.CellMaxZ = z1;
        proxy.Oversize = IsOversize(x0, x1, z0, z1);
        if (proxy.Oversize)
        {
            oversize.Add(proxy);
            return;
        }
        occupied = occupied.Union(b);
        var entry = new Entry { Box = b, Slot = proxy.Slot };
        int bit = proxy.GridLayerBit;
        bool oneCell = x0 == x1 && z0 == z1;
        proxy.EntryIndex = -1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int h = Hash(x, z);
                ref var bucket = ref buckets[h];
                if (bucket.Items is null) (bucket.Items, bucket.LayerBits) = TakeItems(0);
                if (bucket.Count == bucket.Items.Length) Grow(ref bucket);
                if (oneCell) proxy.EntryIndex = bucket.Count;
                bucket.LayerBits[bucket.Count] = bit;
                bucket.Items[bucket.Count++] = entry;
                occupiedBuckets[h >> 6] |= 1UL << (h & 63);
            }
    }

    private static int SizeClass(int length) => System.Numerics.BitOperations.Log2((uint)length) - 2;

    /// <summary>A spare array of at least that size class, the smallest there is, or a new one of it.</summary>
    private (Entry[] Items, int[] LayerBits) TakeItems(int sizeClass)
    {
        for (int c = sizeClass; c < spareItems.Length; c++)
        {
            if (spareItems[c].Count > 0) return spareItems[c].Pop();
        }
        return (new Entry[4 << sizeClass], new int[4 << sizeClass]);
    }

    private void Grow(ref Bucket bucket)
    {
        var old = (bucket.Items, bucket.LayerBits);
        var larger = TakeItems(SizeClass(old.Items.Length) + 1);
        Array.Copy(old.Items, larger.Items, bucket.Count);
        Array.Copy(old.LayerBits, larger.LayerBits, bucket.Count);
        (bucket.Items, bucket.LayerBits) = larger;
        ReturnItems(old);
    }

    private void ReturnItems((Entry[] Items, int[] LayerBits) arrays)
    {
        int c = SizeClass(arrays.Items.Length);
        if (c >= 0 && c < spareItems.Length) spareItems[c].Push(arrays);
    }

    private static int LayerBitOf(ColliderProxy proxy) => 1 << (proxy.Layer & 31);

    public override void UpdateLayer(ColliderProxy proxy)
    {
        if (proxy.Slot < 0) return;
        int bit = LayerBitOf(proxy);
        proxy.GridLayerBit = bit;
        if (proxy.Oversize) return;
        for (int z = proxy.CellMinZ; z <= proxy.CellMaxZ; z++)
            for (int x = proxy.CellMinX; x <= proxy.CellMaxX; x++)
            {
                ref var bucket = ref buckets[Hash(x, z)];
                int i = IndexOfEntry(bucket, proxy);
                if (i >= 0) bucket.LayerBits[i] = bit;
            }
    }

    private void Extract(ColliderProxy proxy)
    {
        if (proxy.Oversize)
        {
            oversize.Remove(proxy);
            return;
        }
        for (int z = proxy.CellMinZ; z <= proxy.CellMaxZ; z++)
            for (int x = proxy.CellMinX; x <= proxy.CellMaxX; x++)
            {
                int h = Hash(x, z);
                ref var bucket = ref buckets[h];
                int i = IndexOfEntry(bucket, proxy);
                if (i >= 0)
                {
                    int last = --bucket.Count;
                    if (i != last) MoveEntry(ref bucket, last, i);
                }
                if (bucket.Count == 0 && bucket.Items != null)
                {
                    occupiedBuckets[h >> 6] &= ~(1UL << (h & 63));
                    ReturnItems((bucket.Items, bucket.LayerBits));
                    bucket.Items = null!;
                    bucket.LayerBits = null!;
                }
            }
    }

    /// <summary>
    /// The first entry of the collider in one of its cells' buckets, or -1. A collider filed in one
    /// cell has just the one entry there, and where it stands is kept: no scan of a crowded bucket.
    /// </summary>
    private static int IndexOfEntry(in Bucket bucket, ColliderProxy proxy)
    {
        var items = bucket.Items;
        if (items is null) return -1;
        int slot = proxy.Slot;
        int known = proxy.EntryIndex;
        if ((uint)known < (uint)bucket.Count && items[known].Slot == slot
            && proxy.CellMinX == proxy.CellMaxX && proxy.CellMinZ == proxy.CellMaxZ)
            return known;
        for (int i = 0; i < bucket.Count; i++)
            if (items[i].Slot == slot) return i;
        return -1;
    }

    /// <summary>Moves an entry to another place in its bucket, keeping its collider's record of where it stands.</summary>
    private void MoveEntry(ref Bucket bucket, int from, int to)
    {
        var entry = bucket.Items[from];
        bucket.Items[to] = entry;
        bucket.LayerBits[to] = bucket.LayerBits[from];
        // A collider in one cell has its only entry in that cell's bucket: this one, even when
        // another cell shares the bucket.
        var moved = slots[entry.Slot]!;
        if (moved.CellMinX == moved.CellMaxX && moved.CellMinZ == moved.CellMaxZ) moved.EntryIndex = to;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            stamp = 1;
            Array.Clear(stamps);
        }
        return stamp;
    }

    public override void All(List<ColliderProxy> into)
    {
        foreach (var p in slots) if (p is not null) into.Add(p);
    }

    public override void Query(in Aabb region, List<ColliderProxy> into, int layerMask = ~0) => Query(region, region, into, layerMask);

    /// <summary>
    /// Walks only the cells over the part of the region that lies over filed ground: every filed
    /// proxy's fat bounds lie inside <c>occupied</c>, so one that meets the region meets that part
    /// too and is filed in a cell of it. A static trigger standing round a level (a kill zone)
    /// otherwise walked hundreds of empty cells each step, each one a bucket shared with others.
    /// </summary>
    public override void QueryAnyOrder(in Aabb region, List<ColliderProxy> into, int layerMask = ~0)
    {
        var walked = new Aabb(Vector3.Max(region.Min, occupied.Min), Vector3.Min(region.Max, occupied.Max));
        Query(region, walked, into, layerMask);
    }

    private void Query(in Aabb region, in Aabb walked, List<ColliderProxy> into, int layerMask)
    {
        int s = NextStamp();
        foreach (var p in oversize)
            if ((layerMask & LayerBitOf(p)) != 0 && p.Bounds.Overlaps(region)) into.Add(p);
        if (walked.Min.X > walked.Max.X || walked.Min.Z > walked.Max.Z) return;
        int x0 = CellOf(walked.Min.X), x1 = CellOf(walked.Max.X), z0 = CellOf(walked.Min.Z), z1 = CellOf(walked.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > buckets.Length)
        {
            foreach (var p in slots)
                if (p is not null && !p.Oversize && (layerMask & LayerBitOf(p)) != 0 && p.Bounds.Overlaps(region)) into.Add(p);
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                ref var bucket = ref buckets[Hash(x, z)];
                var items = bucket.Items;
                var bits = bucket.LayerBits;
                int n = bucket.Count;
                for (int first = 0; first < n; first += ChunkSize)
                {
                    for (uint taken = InMask(bits, first, n, layerMask); taken != 0; taken &= taken - 1)
                    {
                        ref var e = ref items[first + BitOperations.TrailingZeroCount(taken)];
                        if (!e.Box.Overlaps(region) || stamps[e.Slot] == s) continue;
                        stamps[e.Slot] = s;
                        var p = slots[e.Slot]!;
                        if (p.Bounds.Overlaps(region)) into.Add(p);
                    }
                }
            }
    }

    internal void CastGrid<T>(Vector3 origin, Vector3 dir, float radius, float maxDistance, int layerMask, ref T visitor) where T : struct, ICastVisitor
    {
        int s = NextStamp();
        for (int i = 0; i < oversize.Count; i++)
        {
            var p = oversize[i];
            if ((layerMask & LayerBitOf(p)) != 0 && p.Bounds.Inflated(radius).Ray(origin, dir, maxDistance, out _, out _))
                maxDistance = visitor.Visit(p, maxDistance);
        }
        if (count == oversize.Count) return;
        // Only the stretch of the ray over occupied ground needs walking.
        var area = occupied.Inflated(radius + 1e-3f);
        if (!area.Ray(origin, dir, maxDistance, out float enter, out float exit)) return;
        var walker = new CastWalker(origin, dir, radius);
        int ring = radius > 0f ? (int)MathF.Ceiling(radius * inverseCell) : 0;
        var start = origin + dir * enter;
        // A short or steep cast (a ground probe) covers fewer cells with its own footprint than with the ring walk.
        var end = origin + dir * MathF.Min(maxDistance, exit);
        int fx0 = CellOf(MathF.Min(start.X, end.X) - radius), fx1 = CellOf(MathF.Max(start.X, end.X) + radius);
        int fz0 = CellOf(MathF.Min(start.Z, end.Z) - radius), fz1 = CellOf(MathF.Max(start.Z, end.Z) + radius);
        if ((long)(fx1 - fx0 + 1) * (fz1 - fz0 + 1) <= (2 * ring + 1) * (2 * ring + 1))
        {
            for (int z = fz0; z <= fz1; z++)
                for (int x = fx0; x <= fx1; x++)
                    VisitBucket(x, z, s, layerMask, ref walker, ref maxDistance, ref visitor);
            return;
        }
        int cx = CellOf(start.X), cz = CellOf(start.Z);
        int stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        int stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
        float nextX = stepX != 0 ? ((cx + (stepX > 0 ? 1 : 0)) * cellSize - origin.X) / dir.X : float.MaxValue;
        float nextZ = stepZ != 0 ? ((cz + (stepZ > 0 ? 1 : 0)) * cellSize - origin.Z) / dir.Z : float.MaxValue;
        float deltaX = stepX != 0 ? cellSize / MathF.Abs(dir.X) : float.MaxValue;
        float deltaZ = stepZ != 0 ? cellSize / MathF.Abs(dir.Z) : float.MaxValue;
        // The first cell brings its whole ring of neighbours; each step after adds the new edge of it.
        for (int z = cz - ring; z <= cz + ring; z++)
            for (int x = cx - ring; x <= cx + ring; x++)
                VisitBucket(x, z, s, layerMask, ref walker, ref maxDistance, ref visitor);
        while (true)
        {
            float next = MathF.Min(nextX, nextZ);
            if (next == float.MaxValue || next > maxDistance || next > exit) break;
            if (nextX < nextZ)
            {
                nextX += deltaX;
                cx += stepX;
                int x = cx + stepX * ring;
                for (int z = cz - ring; z <= cz + ring; z++) VisitBucket(x, z, s, layerMask, ref walker, ref maxDistance, ref visitor);
            }
            else
            {
                nextZ += deltaZ;
                cz += stepZ;
                int z = cz + stepZ * ring;
                for (int x = cx - ring; x <= cx + ring; x++) VisitBucket(x, z, s, layerMask, ref walker, ref maxDistance, ref visitor);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void VisitBucket<T>(int x, int z, int s, int layerMask, ref CastWalker walker, ref float maxDistance, ref T visitor) where T : struct, ICastVisitor
    {
        int h = Hash(x, z);
        if ((occupiedBuckets[h >> 6] & (1UL << (h & 63))) == 0) return;
        ref var bucket = ref buckets[h];
        var items = bucket.Items;
        var bits = bucket.LayerBits;
        int n = bucket.Count;
        for (int first = 0; first < n; first += ChunkSize)
        {
            for (uint taken = InMask(bits, first, n, layerMask); taken != 0; taken &= taken - 1)
            {
                ref var e = ref items[first + BitOperations.TrailingZeroCount(taken)];
                if (stamps[e.Slot] == s || !walker.Hits(e.Box, maxDistance)) continue;
                stamps[e.Slot] = s;
                maxDistance = visitor.Visit(slots[e.Slot]!, maxDistance);
            }
        }
    }

    /// <summary>Entries whose layer bits <see cref="InMask"/> tests at once.</summary>
    private const int ChunkSize = 32;

    /// <summary>
    /// Which of the entries from <paramref name="first"/> on (at most <see cref="ChunkSize"/>) are on
    /// a layer of the mask, one bit each, lowest first: a crowded cell is mostly entries the query
    /// leaves out (the hit boxes of the soldiers standing in it), and these are passed over eight
    /// at a time while the rest keep their order. Loads may read past the count within the array;
    /// those bits are cut off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint InMask(int[] bits, int first, int count, int layerMask)
    {
        int n = Math.Min(count - first, ChunkSize);
        uint result = 0;
        int k = 0;
        ref int start = ref MemoryMarshal.GetArrayDataReference(bits);
        if (Vector256.IsHardwareAccelerated)
        {
            var mask = Vector256.Create(layerMask);
            for (; k < n && first + k + 8 <= bits.Length; k += 8)
            {
                var taken = Vector256.LoadUnsafe(ref start, (nuint)(first + k)) & mask;
                result |= (~Vector256.ExtractMostSignificantBits(Vector256.Equals(taken, Vector256<int>.Zero)) & 0xFFu) << k;
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var mask = Vector128.Create(layerMask);
            for (; k < n && first + k + 4 <= bits.Length; k += 4)
            {
                var taken = Vector128.LoadUnsafe(ref start, (nuint)(first + k)) & mask;
                result |= (~Vector128.ExtractMostSignificantBits(Vector128.Equals(taken, Vector128<int>.Zero)) & 0xFu) << k;
            }
        }
        for (; k < n; k++)
            if ((bits[first + k] & layerMask) != 0) result |= 1u << k;
        return n == ChunkSize ? result : result & ((1u << n) - 1u);
    }

    /// <summary>A ray against boxes grown by the cast's radius, with the divisions done once.</summary>
    private readonly struct CastWalker
    {
        private readonly Vector3 origin, inverse, radius;

        public CastWalker(Vector3 origin, Vector3 dir, float radius)
        {
            this.origin = origin;
            inverse = new Vector3(Inv(dir.X), Inv(dir.Y), Inv(dir.Z));
            this.radius = new Vector3(radius);
        }

        private static float Inv(float d) => MathF.Abs(d) < 1e-12f ? (d < 0f ? -1e12f : 1e12f) : 1f / d;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Hits(in Aabb box, float maxDistance)
        {
            var t0 = (box.Min - radius - origin) * inverse;
            var t1 = (box.Max + radius - origin) * inverse;
            var lo = Vector3.Min(t0, t1);
            var hi = Vector3.Max(t0, t1);
            float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
            float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
            return enter <= exit;
        }
    }
}
