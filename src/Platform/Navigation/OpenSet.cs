namespace Platform.Navigation;

/// <summary>
/// Binary min-heap of search entries with one entry per node: a cheaper way to a node already queued
/// moves its entry up instead of adding another, so the heap stays as small as the search frontier.
/// Order: lower estimated total first, then the one that has come farther (closer to the goal), then
/// the lower node index, so that equal costs always break the same way. Reused between searches.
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
        int result = items[0].Node;
        var last = items[--Count];
        if (Count == 0)
        {
            return result;
        }
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count)
            {
                break;
            }
            if (child + 1 < Count && Less(items[child + 1], items[child]))
            {
                child++;
            }
            if (!Less(items[child], last))
            {
                break;
            }
            Place(i, items[child]);
            i = child;
        }
        Place(i, last);
        return result;
    }

    private void SiftUp(int i, Entry e)
    {
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(e, items[parent]))
            {
                break;
            }
            Place(i, items[parent]);
            i = parent;
        }
        Place(i, e);
    }

    private void Place(int i, in Entry e)
    {
        items[i] = e;
        slotOf[e.Node] = i;
    }

    private static bool Less(in Entry a, in Entry b) =>
        a.F != b.F ? a.F < b.F : a.G != b.G ? a.G > b.G : a.Node < b.Node;

    private readonly record struct Entry(ulong F, ulong G, int Node);
}
