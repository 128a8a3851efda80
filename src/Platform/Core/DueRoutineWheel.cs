namespace Platform;

/// <summary>
/// Routines waiting on one clock, kept in slots of a fixed span of that clock, so a pass looks
/// only at the slots the clock has reached: each wait is met about once, and yielding one costs
/// the same however many wait. Waits beyond the slots' reach wait in a queue until it comes near.
/// </summary>
internal sealed class DueRoutineWheel
{
    private const double SlotSeconds = 1.0 / 64.0;
    private const int SlotCount = 1024;
    private const int SlotMask = SlotCount - 1;

    private readonly DueRoutineQueue far = new();

    // Each slot is a chain of nodes; freed nodes are reused, so a steady frame allocates nothing.
    // A node keeps the routine, its listing and the entry's due time: a current routine's own due
    // time and order are the entry's, and a pass reads the due time here so that a routine not
    // due yet is left untouched (a stale one waits for its due time to be dropped).
    private readonly int[] heads = new int[SlotCount];
    private Routine?[] nodeRoutines = new Routine?[256];
    private int[] nodeListings = new int[256];
    private double[] nodeDues = new double[256];
    private int[] nextNode = new int[256];
    private int nodesUsed;
    private int freeNode = -1;

    public DueRoutineWheel() => Array.Fill(heads, -1);

    /// <summary>The earliest slot that may still hold entries; every entry's slot is within one turn of it.</summary>
    private long cursor;

    private double Reach => (cursor + SlotCount) * SlotSeconds;

    public void Push(RoutineEntry entry)
    {
        // A NaN due time reads as never (see the entry), which also keeps it out of the slots.
        if (!(entry.Due < Reach))
        {
            far.Push(entry);
            return;
        }
        long slot = (long)Math.Floor(entry.Due / SlotSeconds);
        // Already due (or nearly): the next pass looks at the cursor's slot first.
        if (slot < cursor) slot = cursor;
        int node = NewNode();
        nodeRoutines[node] = entry.Routine;
        nodeListings[node] = entry.Routine.Listing;
        nodeDues[node] = entry.Due;
        int head = (int)(slot & SlotMask);
        nextNode[node] = heads[head];
        heads[head] = node;
    }

    /// <summary>A routine waiting here ended; its entry is stale now.</summary>
    public void NoteEnded(double due)
    {
        if (!(due < Reach)) far.NoteStale();
    }

    /// <summary>Adds every current entry that is due at <paramref name="now"/> to <paramref name="into"/>, in no particular order.</summary>
    public void TakeDue(double now, List<RoutineEntry> into)
    {
        // One slot beyond the one holding now + the tolerance, in case rounding put a due wait there.
        double reached = Math.Floor((now + 1e-6) / SlotSeconds) + 1;
        long last = reached < cursor ? cursor : (long)Math.Min(reached, cursor + SlotCount - 1);
        bool emptySoFar = true;
        for (long s = cursor; s <= last; s++)
        {
            bool empty = TakeFrom((int)(s & SlotMask), now, into);
            // The cursor moves on over emptied slots up to the one the clock reached, no further.
            if (emptySoFar && empty && s < reached) cursor = s + 1;
            else emptySoFar = false;
        }
        while (far.TryTakeDue(now, out var e)) into.Add(e);
        while (far.TryTakeEarlierThan(Reach, out var near)) Push(near);
    }

    /// <summary>Moves the due entries of one slot out, drops stale ones; true when the slot is empty then.</summary>
    private bool TakeFrom(int slot, double now, List<RoutineEntry> into)
    {
        int previous = -1;
        for (int node = heads[slot]; node >= 0;)
        {
            int next = nextNode[node];
            // The same test as a wait that is checked each frame, so the same frame resumes it.
            if (now < nodeDues[node] - 1e-6)
            {
                previous = node;
                node = next;
                continue;
            }
            var r = nodeRoutines[node]!;
            if (r.IsRunning && r.Listing == nodeListings[node]) into.Add(new RoutineEntry(r, r.Due));
            if (previous < 0) heads[slot] = next;
            else nextNode[previous] = next;
            FreeNode(node);
            node = next;
        }
        return heads[slot] < 0;
    }

    private int NewNode()
    {
        if (freeNode >= 0)
        {
            int reused = freeNode;
            freeNode = nextNode[reused];
            return reused;
        }
        if (nodesUsed == nodeRoutines.Length)
        {
            Array.Resize(ref nodeRoutines, nodeRoutines.Length * 2);
            Array.Resize(ref nodeListings, nodeListings.Length * 2);
            Array.Resize(ref nodeDues, nodeDues.Length * 2);
            Array.Resize(ref nextNode, nextNode.Length * 2);
        }
        return nodesUsed++;
    }

    private void FreeNode(int node)
    {
        nodeRoutines[node] = null; // holds no routine while free
        nextNode[node] = freeNode;
        freeNode = node;
    }
}
