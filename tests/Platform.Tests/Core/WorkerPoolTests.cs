/*
 * Checks that the worker pool runs each item of a batch once, finishes the batch before For
 * returns, and gives every running thread a worker index of its own. Results are checked right
 * after For, so a late or repeated item shows up as a wrong count.
 */
namespace Platform.Tests.Core;

public sealed class WorkerPoolTests
{
    /// <summary>
    /// Rows of workers and items, among them fewer items than workers, where some workers find
    /// nothing to do.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(6, 1000)]
    public void EveryItemRunsOnceOnAWorkerOfThePoolBatchAfterBatch(int workers, int items)
    {
        using var pool = new WorkerPool(workers);
        Assert.Equal(workers, pool.Count);
        for (int batch = 0; batch < 50; batch++)
        {
            var runs = new int[items];
            var onWorker = new int[items];
            pool.For(items, (item, worker) =>
            {
                Interlocked.Increment(ref runs[item]);
                // A plain write is enough, since each item has its own slot.
                onWorker[item] = worker;
            });
            Assert.All(runs, r => Assert.Equal(1, r));
            Assert.All(onWorker, w => Assert.InRange(w, 0, workers - 1));
        }
    }

    [Fact]
    public void OneWorkerRunsOnTheCallingThread()
    {
        using var pool = new WorkerPool(1);
        int thread = -1;
        pool.For(3, (_, _) => thread = Environment.CurrentManagedThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Many tiny batches, so that workers often wake after their batch is over: none may then run
    /// an item of the old batch, and no two threads may hold one worker index at once.
    /// </summary>
    [Fact]
    public void LateWorkersNeitherRunAnEndedBatchNorShareAWorkerIndex()
    {
        const int workers = 6;
        using var pool = new WorkerPool(workers);
        // One flag per worker index, 1 while a thread is inside an item under that index.
        var holding = new int[workers];
        int strays = 0, shared = 0;
        for (int batch = 0; batch < 20_000; batch++)
        {
            int items = 2 + batch % 5;
            var runs = new int[items];
            // Declared inside the loop, so each batch's delegate has its own: a worker still in an
            // old batch sees 1 even after the next batch began.
            int over = 0;
            pool.For(items, (item, worker) =>
            {
                if (Interlocked.Exchange(ref holding[worker], 1) != 0) Interlocked.Increment(ref shared);
                if (Volatile.Read(ref over) != 0) Interlocked.Increment(ref strays);
                Interlocked.Increment(ref runs[item]);
                // Makes items 0 and 3 longer, so that threads finish at different times.
                if (item % 3 == 0) Thread.SpinWait(50);
                Volatile.Write(ref holding[worker], 0);
            });
            Volatile.Write(ref over, 1);
            Assert.All(runs, r => Assert.Equal(1, r));
        }
        Assert.Equal(0, strays);
        Assert.Equal(0, shared);
    }
}
