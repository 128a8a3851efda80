namespace Platform.PhysicsInternal;

/// <summary>
/// A trigger's shape-test results of the last step, one per collider it was tested against, with
/// the placement stamps both sides had then: a result is reused only while neither stamp moved.
/// </summary>
internal sealed class TriggerPairMemo
{
    private struct Entry
    {
        public ColliderProxy Other;
        public int OwnStamp;
        public int OtherStamp;
        public bool Overlaps;
    }

    private Entry[] last = new Entry[4];
    private Entry[] next = new Entry[4];
    private int lastCount, nextCount;

    /// <summary>Starts a step: what was recorded becomes the last step's, and only pairs tested again are kept.</summary>
    public void Begin()
    {
        Array.Clear(last, 0, lastCount);
        (last, next) = (next, last);
        lastCount = nextCount;
        nextCount = 0;
    }

    /// <summary>Drops every result (and the colliders they name), keeping the room for the next time.</summary>
    public void Forget()
    {
        Array.Clear(last, 0, lastCount);
        Array.Clear(next, 0, nextCount);
        lastCount = nextCount = 0;
    }

    public bool TryGet(ColliderProxy other, int ownStamp, out bool overlaps)
    {
        var entries = last;
        for (int i = 0; i < lastCount; i++)
        {
            ref var e = ref entries[i];
            if (e.Other != other) continue;
            overlaps = e.Overlaps;
            return e.OwnStamp == ownStamp && e.OtherStamp == other.PoseStamp;
        }
        overlaps = false;
        return false;
    }

    public void Record(ColliderProxy other, int ownStamp, bool overlaps)
    {
        if (nextCount == next.Length) Array.Resize(ref next, next.Length * 2);
        next[nextCount++] = new Entry { Other = other, OwnStamp = ownStamp, OtherStamp = other.PoseStamp, Overlaps = overlaps };
    }
}
