namespace Platform.Tests.Core;

public sealed class WorkerPoolTests
{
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
}
