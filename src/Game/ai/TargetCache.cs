namespace Game.AI;

/// <summary>
/// A per-target map keyed by the target's id, stored densely by the target's roster slot so that
/// a lookup is an array read. A target without a slot, or whose slot another target took first,
/// goes to a plain id map instead: the contents are always exactly those of a map by id.
/// </summary>
public sealed class TargetCache<T>
    where T : struct
{
    private struct Entry
    {
        /// <summary>The id of the target whose entry this is; 0 for an unused slot (ids start at 1).</summary>
        public int id;
        public T value;
    }

    private Entry[] bySlot = Array.Empty<Entry>();
    private readonly Dictionary<int, T> overflow = new();

    /// <summary>How many targets have an entry.</summary>
    public int Count { get; private set; }

    public bool TryGetValue(Actor target, out T value)
    {
        int slot = target.rosterSlot;
        if ((uint)slot < (uint)bySlot.Length)
        {
            ref var entry = ref bySlot[slot];
            if (entry.id == target.Id)
            {
                value = entry.value;
                return true;
            }
        }
        if (overflow.Count == 0)
        {
            value = default;
            return false;
        }
        return overflow.TryGetValue(target.Id, out value);
    }

    public void Set(Actor target, T value)
    {
        int slot = target.rosterSlot;
        if (slot >= 0)
        {
            if (slot >= bySlot.Length) Grow(slot + 1);
            ref var entry = ref bySlot[slot];
            if (entry.id == target.Id)
            {
                entry.value = value;
                return;
            }
            if (entry.id == 0)
            {
                entry.id = target.Id;
                entry.value = value;
                Count++;
                return;
            }
        }
        int before = overflow.Count;
        overflow[target.Id] = value;
        Count += overflow.Count - before;
    }

    /// <summary>Makes room for targets up to this many slots, so that the array does not grow step by step.</summary>
    public void EnsureCapacity(int slots)
    {
        if (slots > bySlot.Length) Grow(slots);
    }

    public void Clear()
    {
        Array.Clear(bySlot);
        overflow.Clear();
        Count = 0;
    }

    private void Grow(int needed)
    {
        int size = Math.Max(needed, Math.Max(8, bySlot.Length * 2));
        Array.Resize(ref bySlot, size);
    }
}
