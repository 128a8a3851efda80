namespace Platform;

/// <summary>
/// Behaviours in wake order; removal leaves a hole, and the holes are compacted at the end of a
/// frame once they are a quarter of the list. Each behaviour knows its slot, so removal costs no search.
/// Beside the list it keeps, in the same order, the behaviours that a pass would step right now
/// (enabled, started, not destroyed), so a pass need not look at the others. The lifecycle tells
/// it of every change to those flags through <see cref="Refresh"/>; <see cref="Changes"/> moves
/// with each change, so a pass can tell when the set changed under it.
/// </summary>
internal sealed class BehaviourList
{
    internal enum Kind
    {
        Frame,
        Physics,
        Late,
        Gui,
    }

    private readonly List<Behaviour?> items = new();
    private readonly Kind kind;
    private int holes;

    private Behaviour[] runnable = Array.Empty<Behaviour>();
    // The list slot of each runnable behaviour, ascending: the order of the pass.
    private int[] runnableSlots = Array.Empty<int>();
    private int runnableCount;

    public BehaviourList(Kind kind) => this.kind = kind;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    /// <summary>Moves whenever the runnable set changes.</summary>
    public int Changes { get; private set; }

    public int RunnableCount => runnableCount;

    public Behaviour RunnableAt(int index) => runnable[index];

    public int RunnableSlotAt(int index) => runnableSlots[index];

    /// <summary>Appends, so a behaviour woken during a dispatch is first stepped in the next one.</summary>
    public void Add(Behaviour b)
    {
        Slot(b) = items.Count;
        items.Add(b);
        Refresh(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        int at = FindRunnable(slot);
        if (at >= 0) RemoveRunnableAt(at);
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Brings the runnable set up to date after a change of the behaviour's flags.</summary>
    public void Refresh(Behaviour b)
    {
        int slot = Slot(b);
        if (slot < 0) return;
        bool runs = b.EnabledState && b.Started && !b.IsDestroyed;
        int at = FindRunnable(slot);
        if (runs && at < 0) InsertRunnableAt(~at, b, slot);
        else if (!runs && at >= 0) RemoveRunnableAt(at);
    }

    /// <summary>Closes the holes when they have grown to a quarter of the list; passes skip them until then.</summary>
    public void Compact()
    {
        if (holes == 0 || holes * 4 < items.Count) return;
        int kept = 0;
        int r = 0; // compaction keeps the order, so the runnable set is met in its own order
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (b == null) continue;
            Slot(b) = kept;
            if (r < runnableCount && ReferenceEquals(runnable[r], b)) runnableSlots[r++] = kept;
            items[kept++] = b;
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
        Changes++;
    }

    private int FindRunnable(int slot) => Array.BinarySearch(runnableSlots, 0, runnableCount, slot);

    private void InsertRunnableAt(int at, Behaviour b, int slot)
    {
        if (runnableCount == runnable.Length)
        {
            int size = Math.Max(16, runnable.Length * 2);
            Array.Resize(ref runnable, size);
            Array.Resize(ref runnableSlots, size);
        }
        if (at < runnableCount)
        {
            Array.Copy(runnable, at, runnable, at + 1, runnableCount - at);
            Array.Copy(runnableSlots, at, runnableSlots, at + 1, runnableCount - at);
        }
        runnable[at] = b;
        runnableSlots[at] = slot;
        runnableCount++;
        Changes++;
    }

    private void RemoveRunnableAt(int at)
    {
        runnableCount--;
        if (at < runnableCount)
        {
            Array.Copy(runnable, at + 1, runnable, at, runnableCount - at);
            Array.Copy(runnableSlots, at + 1, runnableSlots, at, runnableCount - at);
        }
        runnable[runnableCount] = null!;
        Changes++;
    }

    private ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Kind.Frame:
                return ref b.FrameSlot;
            case Kind.Physics:
                return ref b.PhysicsSlot;
            case Kind.Late:
                return ref b.LateSlot;
            default:
                return ref b.GuiSlot;
        }
    }
}
