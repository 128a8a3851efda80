namespace Platform;

/// <summary>
/// Clock waits too far off for the wheel's slots, earliest due first (start order at equal times).
/// Entries of routines stopped while waiting stay until met, or until they outnumber the live
/// ones and the queue is rebuilt without them.
/// </summary>
internal sealed class DueRoutineQueue
{
    private RoutineEntry[] heap = new RoutineEntry[64];
    private int count;
    private int stale;

    public int Count => count;

    public void Push(RoutineEntry entry)
    {
        if (count == heap.Length) Array.Resize(ref heap, count * 2);
        int at = count++;
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            if (!Earlier(entry, heap[parent])) break;
            heap[at] = heap[parent];
            at = parent;
        }
        heap[at] = entry;
    }

    /// <summary>Takes the earliest entry whose due time is reached at <paramref name="now"/>, skipping stale ones.</summary>
    public bool TryTakeDue(double now, out RoutineEntry entry) => TryTakeBefore(now, reached: true, out entry);

    /// <summary>Takes the earliest current entry if it is due before <paramref name="limit"/>, skipping stale ones.</summary>
    public bool TryTakeEarlierThan(double limit, out RoutineEntry entry) => TryTakeBefore(limit, reached: false, out entry);

    /// <summary>
    /// The earliest current entry due by <paramref name="bound"/>: reached by then (the same test as a
    /// wait checked each frame, so the same frame resumes it) or strictly before it.
    /// </summary>
    private bool TryTakeBefore(double bound, bool reached, out RoutineEntry entry)
    {
        while (count > 0)
        {
            var top = heap[0];
            if (top.IsCurrent)
            {
                if (reached ? !(bound >= top.Due - 1e-6) : !(top.Due < bound)) break;
                RemoveTop();
                entry = top;
                return true;
            }
            RemoveTop();
            if (stale > 0) stale--;
        }
        entry = default;
        return false;
    }

    /// <summary>A routine ended while its entry waits here.</summary>
    public void NoteStale()
    {
        if (++stale > 64 && stale > count / 2) DropStale();
    }

    private void DropStale()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (heap[i].IsCurrent) heap[kept++] = heap[i];
        }
        Array.Clear(heap, kept, count - kept);
        count = kept;
        stale = 0;
        for (int i = (count >> 1) - 1; i >= 0; i--) SiftDown(i);
    }

    private void RemoveTop()
    {
        count--;
        var last = heap[count];
        heap[count] = default;
        if (count > 0)
        {
            heap[0] = last;
            SiftDown(0);
        }
    }

    private void SiftDown(int at)
    {
        var entry = heap[at];
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= count) break;
            if (child + 1 < count && Earlier(heap[child + 1], heap[child])) child++;
            if (!Earlier(heap[child], entry)) break;
            heap[at] = heap[child];
            at = child;
        }
        heap[at] = entry;
    }

    private static bool Earlier(in RoutineEntry a, in RoutineEntry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);
}
