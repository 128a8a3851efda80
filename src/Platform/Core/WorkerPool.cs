namespace Platform;

/// <summary>
/// A fixed set of worker threads that run the items of one batch while the main thread waits and
/// takes items too. A batch's results must not depend on which worker ran an item or in what order:
/// each worker gets its own index for its scratch state, and callers apply results afterwards in a
/// fixed order. With one worker everything runs on the calling thread. Running a batch allocates
/// nothing.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly Thread[] threads;
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim finished = new(false);
    private Action<int, int>? body;
    private int count;
    private int next;
    private int working;
    private volatile bool disposed;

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
    /// done. The work must catch its own exceptions. Not re-entrant.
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
        body = work;
        count = items;
        next = 0;
        int helpers = Math.Min(threads.Length, items - 1);
        working = helpers + 1;
        finished.Reset();
        start.Release(helpers);
        Take(0);
        if (Interlocked.Decrement(ref working) != 0) finished.Wait();
        body = null;
    }

    private void Take(int worker)
    {
        var work = body!;
        int i;
        while ((i = Interlocked.Increment(ref next) - 1) < count) work(i, worker);
    }

    private void Work(int worker)
    {
        while (true)
        {
            start.Wait();
            if (disposed) return;
            Take(worker);
            if (Interlocked.Decrement(ref working) == 0) finished.Set();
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
