using System.Runtime.CompilerServices;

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

    public int Count { get; private set; }

    /// <summary>Empties the set and makes room for nodes 0..nodeCount-1.</summary>
    public void Reset(int nodeCount)
    {
        Count = 0;
        if (slotOf.Length < nodeCount)
        {
            slotOf = new int[nodeCount];
        }
    }

    /// <summary>Adds a node that is not queued.</summary>
    public void Push(ulong f, ulong g, int node)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        SiftUp(Count++, new Entry(f, g, node));
    }

    /// <summary>Gives a queued node a lower estimate (a cheaper way to it was found).</summary>
    public void Decrease(ulong f, ulong g, int node) => SiftUp(slotOf[node], new Entry(f, g, node));

    public int Pop()
    {
        var heap = items;
        int result = heap[0].Node;
        int count = --Count;
        var last = heap[count];
        if (count == 0)
        {
            return result;
        }
        var slots = slotOf;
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
                if (Less(heap[c], heap[best]))
                {
                    best = c;
                }
            }
            if (!Less(heap[best], last))
            {
                break;
            }
            heap[i] = heap[best];
            slots[heap[i].Node] = i;
            i = best;
        }
        heap[i] = last;
        slots[last.Node] = i;
        return result;
    }

    private void SiftUp(int i, Entry e)
    {
        var heap = items;
        var slots = slotOf;
        while (i > 0)
        {
            int parent = (i - 1) >> 2;
            if (!Less(e, heap[parent]))
            {
                break;
            }
            heap[i] = heap[parent];
            slots[heap[i].Node] = i;
            i = parent;
        }
        heap[i] = e;
        slots[e.Node] = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Less(in Entry a, in Entry b) =>
        a.F != b.F ? a.F < b.F : a.G != b.G ? a.G > b.G : a.Node < b.Node;

    private readonly record struct Entry(ulong F, ulong G, int Node);
}
