/*
 * Tests the ownership rules and mutual exclusion of Base.SpinLock; the alias settles the clash
 * with the System.Threading type of the same name. Misuse does not throw but logs an error
 * containing a thread id, so two tests compare the captured log, and the third counts under
 * contention.
 */
using SpinLock = Base.SpinLock;

namespace Game.Tests.Foundation;

/// <summary>
/// SpringTests uses the same collection name, so xUnit does not run the two classes in parallel.
/// </summary>
[Collection("Process")]
public sealed class SpinLockTests
{
    private const string OwnWarning = "SpinLock Warning This Thread has own this lock tid=";
    private const string NotOwnWarning = "SpinLock Warning This Thread has not own this lock tid=";

    [Fact]
    public void LockingTwiceOnOneThreadWarnsAndCountsTheLockOnce()
    {
        LogGuard.Expect("SpinLock Warning");
        var spin = new SpinLock();
        using var log = new LogCapture();
        int id = Environment.CurrentManagedThreadId;

        spin.Lock();
        spin.Lock();
        spin.Release();
        // The -1 expected below is the owner id of a free lock.
        spin.Release();

        // The second release finds the lock already free: it was taken only once.
        Assert.Equal(
            new[] { OwnWarning + id, NotOwnWarning + "-1" },
            log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ReleasingFromAThreadThatDoesNotHoldTheLockWarnsAndLeavesItHeld()
    {
        LogGuard.Expect("SpinLock Warning");
        var spin = new SpinLock();
        using var log = new LogCapture();
        int holder = Environment.CurrentManagedThreadId;
        spin.Lock();

        // The warning carries the id of the holder, not that of the calling thread.
        var intruder = new Thread(spin.Release);
        intruder.Start();
        Threads.Join(intruder);
        // This release adds no warning, which shows that the lock was still held here.
        spin.Release();

        Assert.Equal(new[] { NotOwnWarning + holder }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void GuardedSectionsExcludeEachOther()
    {
        const int threads = 4;
        const int rounds = 20000;
        var spin = new SpinLock();
        long counter = 0;
        // Releases the workers together so that their rounds overlap.
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(worker => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < rounds; i++)
            {
                // Disposed at the end of each round, after the write.
                using var guard = new SpinLockGuard(spin);
                // A read-modify-write that loses counts unless the sections exclude each other.
                long seen = counter;
                Thread.SpinWait(2);
                counter = seen + 1;
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        Threads.JoinAll(workers);

        Assert.Equal(threads * rounds, counter);
    }
}
