using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Navigation;

/// <summary>
/// Four-way min-heap of search entries with one entry per node: a cheaper way to a node already queued
/// moves its entry up instead of adding another, so the heap stays as small as the search frontier.
/// Order: lower estimated total first, then the one that has come farther (closer to the goal), then
/// the lower node index, so that equal costs always break the same way. The order is total (no two
/// queued entries share a node), so the nodes come out in the same sequence whatever the heap's shape.
/// Four children per slot halve the depth of a binary heap; the frontier of a long search is thousands
/// of entries. Reused between searches.
/// </summary>
internal sealed class OpenSet
{
    private Entry[] items = new Entry[256];

    // Heap slot of each queued node, valid only while the node's stamp says it is queued in this search.
    private int[] slotOf = [];

    // Entries held, the popped top included while it waits for its replacement.
    private int size;

    // Pop leaves the top entry in place: the search usually pushes a neighbour next, which then takes
    // the top's place and sinks only as far as it must, instead of the last entry sinking all the way.
    private bool topTaken;

    public int Count => topTaken ? size - 1 : size;

    /// <summary>Empties the set and makes room for nodes 0..nodeCount-1.</summary>
    public void Reset(int nodeCount)
    {
        size = 0;
        topTaken = false;
        if (slotOf.Length < nodeCount)
        {
            slotOf = new int[nodeCount];
        }
    }

    /// <summary>Adds a node that is not queued.</summary>
    public void Push(ulong f, ulong g, int node)
    {
        if (topTaken)
        {
            topTaken = false;
            SiftDown(new Entry(f, g, node));
            return;
        }
        if (size == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        SiftUp(size++, new Entry(f, g, node));
    }

    /// <summary>Gives a queued node a lower estimate (a cheaper way to it was found).</summary>
    public void Decrease(ulong f, ulong g, int node)
    {
        if (topTaken)
        {
            RemoveTop();
        }
        SiftUp(slotOf[node], new Entry(f, g, node));
    }

    /// <summary>Takes the least entry off; the set must not be empty.</summary>
    public int Pop()
    {
        if (topTaken)
        {
            RemoveTop();
        }
        topTaken = true;
        return items[0].Node;
    }

    private void RemoveTop()
    {
        topTaken = false;
        int last = --size;
        if (last > 0)
        {
            SiftDown(items[last]);
        }
    }

    // Puts the entry at the top (over the entry there) and sinks it to its place.
    private void SiftDown(Entry e)
    {
        // Slots below size are always inside both arrays, so the loops index without bounds checks.
        ref Entry heap = ref MemoryMarshal.GetArrayDataReference(items);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(slotOf);
        int count = size;
        int i = 0;
        while (true)
        {
            int child = 4 * i + 1;
            if (child >= count)
            {
                break;
            }
            // The least of up to four children.
            int best = child;
            int end = Math.Min(child + 4, count);
            for (int c = child + 1; c < end; c++)
            {
                if (Less(Unsafe.Add(ref heap, c), Unsafe.Add(ref heap, best)))
                {
                    best = c;
                }
            }
            ref Entry least = ref Unsafe.Add(ref heap, best);
            if (!Less(least, e))
            {
                break;
            }
            Unsafe.Add(ref heap, i) = least;
            Unsafe.Add(ref slots, least.Node) = i;
            i = best;
        }
        Unsafe.Add(ref heap, i) = e;
        Unsafe.Add(ref slots, e.Node) = i;
    }

    private void SiftUp(int i, Entry e)
    {
        ref Entry heap = ref MemoryMarshal.GetArrayDataReference(items);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(slotOf);
        while (i > 0)
        {
            int parent = (i - 1) >> 2;
            ref Entry above = ref Unsafe.Add(ref heap, parent);
            if (!Less(e, above))
            {
                break;
            }
            Unsafe.Add(ref heap, i) = above;
            Unsafe.Add(ref slots, above.Node) = i;
            i = parent;
        }
        Unsafe.Add(ref heap, i) = e;
        Unsafe.Add(ref slots, e.Node) = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Less(in Entry a, in Entry b) =>
        a.F != b.F ? a.F < b.F : a.G != b.G ? a.G > b.G : a.Node < b.Node;

    private readonly record struct Entry(ulong F, ulong G, int Node);
}
