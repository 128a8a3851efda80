namespace Platform.Navigation;

/// <summary>
/// Binary min-heap of search entries, reused between searches. Order: lower estimated total first,
/// then the one that has come farther (closer to the goal), then the lower node index, so that equal
/// costs always break the same way.
/// </summary>
internal sealed class OpenSet
{
    private Entry[] items = new Entry[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(ulong f, ulong g, int node)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        var e = new Entry(f, g, node);
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(e, items[parent]))
            {
                break;
            }
            items[i] = items[parent];
            i = parent;
        }
        items[i] = e;
    }

    public int Pop()
    {
        int result = items[0].Node;
        var last = items[--Count];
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
            items[i] = items[child];
            i = child;
        }
        if (Count > 0)
        {
            items[i] = last;
        }
        return result;
    }

    private static bool Less(in Entry a, in Entry b) =>
        a.F != b.F ? a.F < b.F : a.G != b.G ? a.G > b.G : a.Node < b.Node;

    private readonly record struct Entry(ulong F, ulong G, int Node);
}
