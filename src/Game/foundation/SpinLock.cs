namespace Base;

/// <summary>
/// A busy-waiting, non-re-entrant lock for very short critical sections (one queue operation).
/// Misuse is logged instead of deadlocking or freeing someone else's lock.
/// </summary>
public sealed class SpinLock
{
    private int flag;

    // Written only by the holder; other threads only compare it with their own id.
    private int tid = -1;

    public void Lock()
    {
        int id = Environment.CurrentManagedThreadId;
        if (id == tid)
        {
            // Waiting here would never end; the lock is not counted twice.
            Log.Error("SpinLock Warning This Thread has own this lock tid=" + id);
            return;
        }
        while (Interlocked.CompareExchange(ref flag, 1, 0) != 0)
        {
            Thread.SpinWait(1);
        }
        tid = id;
    }

    public void Release()
    {
        int id = Environment.CurrentManagedThreadId;
        if (id == tid)
        {
            tid = -1;
            Interlocked.Exchange(ref flag, 0);
        }
        else
        {
            Log.Error("SpinLock Warning This Thread has not own this lock tid=" + tid);
        }
    }
}
