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

    private readonly List<RoutineEntry>?[] slots = new List<RoutineEntry>?[SlotCount];
    private readonly DueRoutineQueue far = new();

    // Lists of emptied slots, handed to the next slot that gets an entry, so a steady frame allocates nothing.
    private readonly Stack<List<RoutineEntry>> spareLists = new();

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
        (slots[slot & SlotMask] ??= spareLists.Count > 0 ? spareLists.Pop() : new List<RoutineEntry>(4)).Add(entry);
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
            var list = slots[s & SlotMask];
            bool empty = list == null;
            if (list != null && TakeFrom(list, now, into))
            {
                slots[s & SlotMask] = null;
                spareLists.Push(list);
                empty = true;
            }
            // The cursor moves on over emptied slots up to the one the clock reached, no further.
            if (emptySoFar && empty && s < reached) cursor = s + 1;
            else emptySoFar = false;
        }
        while (far.TryTakeDue(now, out var e)) into.Add(e);
        while (far.TryTakeEarlierThan(Reach, out var near)) Push(near);
    }

    /// <summary>Moves the due entries of one slot out, drops stale ones; true when the slot is empty then.</summary>
    private static bool TakeFrom(List<RoutineEntry> list, double now, List<RoutineEntry> into)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.IsCurrent) continue;
            // The same test as a wait that is checked each frame, so the same frame resumes it.
            if (now >= e.Due - 1e-6) into.Add(e);
            else list[kept++] = e;
        }
        list.RemoveRange(kept, list.Count - kept);
        return kept == 0;
    }
}
