namespace Platform;

/// <summary>
/// A fixed set of worker threads that run the items of one batch while the main thread takes items
/// too. A batch's results must not depend on which worker ran an item or in what order: each worker
/// gets its own index for its scratch state, and callers apply results afterwards in a fixed order.
/// With one worker everything runs on the calling thread. Running a batch allocates nothing.
/// </summary>
/// <remarks>
/// A batch ends when its items are done, not when every woken worker has checked in: a worker that
/// wakes late finds the batch over (or helps with the next one) and sleeps again, so a light batch
/// costs the caller no more than its own share of the items.
/// </remarks>
public sealed class WorkerPool : IDisposable
{
    private readonly Thread[] threads;
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim finished = new(false);
    // Two batches in turn: a worker still reading the last one never sees the next one's fields
    // change under it, as a slot is filled again only two batches later.
    private readonly Batch[] batches = { new(), new() };
    // High 32 bits: the current batch's number; low 32 bits: its next item to take. One word, so
    // that taking an item also checks that its batch is still the current one.
    private long cursor;
    private volatile bool disposed;

    private sealed class Batch
    {
        public Action<int, int>? Body;
        public int Count;
        public int Done;
    }

    /// <param name="workers">Workers in all, the calling thread included; at least 1.</param>
    public WorkerPool(int workers)
    {
        Count = Math.Max(1, workers);
        threads = new Thread[Count - 1];
        for (int i = 0; i < threads.Length; i++)
        {
            int index = i + 1;
            threads[i] = new Thread(() => Work(index)) { IsBackground = true, Name = "worker " + index };
            threads[i].Start();
        }
    }

    /// <summary>Workers in all, the calling thread included.</summary>
    public int Count { get; }

    /// <summary>The number of workers that stands for "all cores".</summary>
    public static int AllCores => Environment.ProcessorCount;

    /// <summary>
    /// Runs <paramref name="work"/>(item, worker) for every item in [0, items) and returns when all are
    /// done; no item of the batch runs after that. The work must catch its own exceptions. Not re-entrant.
    /// </summary>
    public void For(int items, Action<int, int> work)
    {
        if (items <= 0) return;
        if (threads.Length == 0 || items == 1)
        {
            for (int i = 0; i < items; i++) work(i, 0);
            return;
        }
        ObjectDisposedException.ThrowIf(disposed, this);
        int number = unchecked((int)(Volatile.Read(ref cursor) >> 32) + 1);
        var batch = batches[number & 1];
        batch.Body = work;
        batch.Count = items;
        batch.Done = 0;
        // A full fence: the slot's fields are in place before any worker can take an item.
        Interlocked.Exchange(ref cursor, (long)number << 32);
        start.Release(Math.Min(threads.Length, items - 1));
        Take(0);
        while (Volatile.Read(ref batch.Done) < items)
        {
            finished.Reset();
            if (Volatile.Read(ref batch.Done) >= items) break;
            finished.Wait();
        }
        batch.Body = null;
    }

    private void Take(int worker)
    {
        while (true)
        {
            long c = Volatile.Read(ref cursor);
            var batch = batches[(int)(c >> 32) & 1];
            var body = batch.Body;
            int count = batch.Count;
            int item = (int)c;
            if (body == null || item >= count) return;
            // Fails when another worker took the item or the batch moved on since the read above.
            if (Interlocked.CompareExchange(ref cursor, c + 1, c) != c) continue;
            body(item, worker);
            if (Interlocked.Increment(ref batch.Done) == count) finished.Set();
        }
    }

    private void Work(int worker)
    {
        while (true)
        {
            start.Wait();
            if (disposed) return;
            Take(worker);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (threads.Length > 0) start.Release(threads.Length);
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(5));
        start.Dispose();
        finished.Dispose();
    }
}
