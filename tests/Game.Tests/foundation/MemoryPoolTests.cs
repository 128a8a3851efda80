/*
 * Checks the shared byte array pool: which length a request gets, which returned arrays are kept
 * for reuse, and that threads never hold one array together. Alloc rounds a request up to a size
 * class, and Recycle hands an array back and clears the caller's reference. The pool is static, so
 * the tests depend on a reset before each case and on the collection, whose tests do not run in
 * parallel with one another.
 */
using System.Collections.Concurrent;

namespace Game.Tests.Foundation;

[Collection("Process")]
public sealed class MemoryPoolTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one of them.
    /// </summary>
    public MemoryPoolTests() => MemoryPool.Reset();

    /// <summary>
    /// Lengths grow in coarser steps as requests do: 17 goes up to 32, 513 to 576 and 2049 to 2304.
    /// Past 102400 a request gets its exact length, and past 3145728, or at zero and below, it gets
    /// null.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(512, 512)]
    [InlineData(513, 576)]
    [InlineData(2048, 2048)]
    [InlineData(2049, 2304)]
    [InlineData(2305, 2560)]
    [InlineData(102400, 102400)]
    [InlineData(102401, 102401)]
    [InlineData(3145728, 3145728)]
    [InlineData(3145729, null)]
    public void AllocServesTheSizeClassOfTheRequest(int size, int? expectedLength)
    {
        var bytes = MemoryPool.Alloc(size);

        Assert.Equal(expectedLength, bytes?.Length);
        if (size > 0 && size <= MemoryPool.MAX_SIZE)
        {
            Assert.Equal(expectedLength, MemoryPool.ToAllocSize(size));
        }
    }

    [Fact]
    public void ARecycledArrayIsHandedOutAgainForASmallerRequestOfItsClass()
    {
        byte[]? bytes = new byte[32];
        var original = bytes;

        MemoryPool.Recycle(ref bytes);

        Assert.Null(bytes);
        // A request for 20 rounds up to 32, the class the array was returned to.
        Assert.Same(original, MemoryPool.Alloc(20));
    }

    /// <summary>
    /// Both requests round up to 640. The array of 600 can hold 590 bytes but not 630, so the
    /// second case gets a new array of 640.
    /// </summary>
    [Theory]
    [InlineData(590, true)]
    [InlineData(630, false)]
    public void AnOddSizedArrayServesOnlyRequestsItCanHold(int request, bool reused)
    {
        byte[]? odd = new byte[600];
        var original = odd;
        MemoryPool.Recycle(ref odd);

        var bytes = MemoryPool.Alloc(request)!;

        Assert.Equal(reused, ReferenceEquals(original, bytes));
        Assert.Equal(reused ? 600 : 640, bytes.Length);
        // The odd array has left the pool in both cases, even when it was too short to be used.
        Assert.Equal(0, MemoryPool.WaitingIn(600));
    }

    /// <summary>
    /// Arrays shorter than 16 are refused and stay with the caller; one above 102400 is not kept,
    /// yet its reference is cleared all the same.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(15, false)]
    [InlineData(16, true)]
    [InlineData(102400, true)]
    [InlineData(102401, true)]
    public void RecycleClearsTheReferenceOfEveryArrayItTakesOver(int length, bool cleared)
    {
        byte[]? bytes = new byte[length];

        MemoryPool.Recycle(ref bytes);

        Assert.Equal(cleared, bytes == null);
    }

    [Fact]
    public void ArraysAboveThePooledRangeAreNeverKept()
    {
        byte[]? large = new byte[102401];
        var original = large;

        MemoryPool.Recycle(ref large);

        Assert.NotSame(original, MemoryPool.Alloc(102401));
    }

    [Fact]
    public void AFullClassDropsFurtherArraysButStillClearsTheReference()
    {
        var kept = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < MemoryPool.MaxQueueSize; i++)
        {
            byte[]? bytes = new byte[64];
            kept.Add(bytes);
            MemoryPool.Recycle(ref bytes);
        }
        byte[]? extra = new byte[64];
        var extraOriginal = extra;

        MemoryPool.Recycle(ref extra);

        Assert.Null(extra);
        Assert.Equal(MemoryPool.MaxQueueSize, MemoryPool.WaitingIn(64));
        for (int i = 0; i < MemoryPool.MaxQueueSize; i++)
        {
            // Emptying the class first forces the next request to make a new array, unless the
            // extra one had been kept after all.
            Assert.Contains(MemoryPool.Alloc(64)!, kept);
        }
        var fresh = MemoryPool.Alloc(64)!;
        Assert.DoesNotContain(fresh, kept);
        Assert.NotSame(extraOriginal, fresh);
    }

    [Fact]
    public void ClearReleasesOnlyTheLargeClasses()
    {
        byte[]? small = new byte[64];
        byte[]? large = new byte[4096];
        var smallOriginal = small;
        var largeOriginal = large;
        MemoryPool.Recycle(ref small);
        MemoryPool.Recycle(ref large);

        MemoryPool.Clear();

        // The array of 4096 is gone after Clear, while the one of 64 is still waiting.
        Assert.NotSame(largeOriginal, MemoryPool.Alloc(4096));
        Assert.Same(smallOriginal, MemoryPool.Alloc(64));
    }

    [Fact]
    public void ThreadsSharingThePoolNeverGetTheSameArrayAndLoseNone()
    {
        const int threads = 8;
        const int rounds = 4000;
        const int held = 4;
        var inUse = new ConcurrentDictionary<byte[], int>(ReferenceEqualityComparer.Instance);
        var everSeen = new ConcurrentDictionary<byte[], byte>(ReferenceEqualityComparer.Instance);
        // An exception that escapes a worker thread would end the process, so workers record
        // failures here and the test thread asserts on them.
        var failures = new ConcurrentQueue<string>();
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(worker => new Thread(() =>
        {
            var mine = new byte[]?[held];
            // No worker starts before all eight are ready, so they compete from the first round.
            start.SignalAndWait();
            for (int round = 0; round < rounds; round++)
            {
                for (int i = 0; i < held; i++)
                {
                    // Requests of 40 to 43 bytes all round up to 48, so every thread draws on the
                    // same class.
                    var bytes = MemoryPool.Alloc(40 + i)!;
                    everSeen.TryAdd(bytes, 0);
                    if (!inUse.TryAdd(bytes, worker))
                    {
                        failures.Enqueue($"array handed to two threads in round {round}");
                    }
                    bytes[0] = (byte)worker;
                    mine[i] = bytes;
                }
                for (int i = 0; i < held; i++)
                {
                    var bytes = mine[i]!;
                    // A second holder would have overwritten this mark with its own number.
                    if (bytes[0] != worker)
                    {
                        failures.Enqueue("array written by another thread while held");
                    }
                    // This has to come before Recycle: once returned, the array may go to another
                    // thread, whose TryAdd would then report a false duplicate.
                    inUse.TryRemove(bytes, out _);
                    MemoryPool.Recycle(ref mine[i]);
                }
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        Threads.JoinAll(workers);

        Assert.Empty(failures);
        // Eight threads with four arrays each hold 32 at most, so a higher count means that
        // returned arrays were not reused.
        Assert.True(everSeen.Count <= threads * held, $"{everSeen.Count} arrays made for {threads * held} held at once");
        Assert.Equal(everSeen.Count, MemoryPool.WaitingIn(48));
        var drained = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < everSeen.Count; i++)
        {
            // Draining the class shows that the arrays waiting are exactly those handed out, each
            // of them once.
            Assert.True(drained.Add(MemoryPool.Alloc(48)!), "the pool holds an array twice");
        }
        Assert.True(drained.SetEquals(everSeen.Keys));
    }
}
