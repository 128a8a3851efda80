/*
 * Prints three measurements in turn: the process's CPU share for three set-ups, the speed of a
 * worker stepping one long task, and the rate and allocation of byte-span pairs. Each builds its
 * own host or ServiceBench and disposes it before the next begins, so that no leftover worker adds
 * to a later figure. Run ties them together and returns 0.
 */
using Platform;
using System.Diagnostics;
using Quorvex.Framework;

namespace Bench.Framework;

/// <summary>
/// `framework`: CPU time of the process while the main thread sleeps (no centre, an idle worker, a
/// worker polling a task that never finishes), in interleaved rounds; then byte-span alloc/free pairs
/// per second and bytes allocated per pair.
/// </summary>
public static class FrameworkBenchmark
{
    public const string COMMAND = "framework";

    /// <summary>
    /// Stays pending for as long as its bench lives, which gives the worker something to poll
    /// throughout the sample.
    /// </summary>
    private sealed class NeverDone : AsyncTask
    {
        public NeverDone()
            : base(canRunOnThread: true)
        {
        }

        public override bool IsDone() => false;
    }

    /// <summary>
    /// Counts the polls themselves: with 3 needed, IsDone answers false, false, true.
    /// </summary>
    private sealed class CountedSteps : AsyncTask
    {
        private readonly int needed;
        private int steps;

        public CountedSteps(int needed)
            : base(canRunOnThread: true)
        {
            this.needed = needed;
        }

        public override bool IsDone() => ++steps >= needed;
    }

    public const int DEFAULT_ROUNDS = 3;
    public const int MAX_ROUNDS = 20;

    public static int Run(int rounds)
    {
        var window = TimeSpan.FromSeconds(1);
        // Factories instead of finished objects, so that each sample gets a fresh subject that
        // exists only while it is measured.
        var cases = new (string Name, Func<IDisposable?> Make)[]
        {
            ("no centre (baseline)", () => new Host()),
            ("worker idle", () => new ServiceBench(multithreading: true)),
            ("worker, one task pending", () =>
            {
                var b = new ServiceBench(multithreading: true);
                new NeverDone().Start(b.Center);
                b.Host.Step(2);
                return b;
            }),
        };
        var cpu = new double[cases.Length, rounds];
        // Rounds are the outer loop, so a slow drift in the machine's load touches all cases alike
        // instead of only the last one.
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                using var subject = cases[i].Make();
                // Lets start-up work settle before the sample.
                Thread.Sleep(100);
                cpu[i, round] = CpuShare(window);
            }
        }
        Console.WriteLine($"CPU while the main thread sleeps {window.TotalSeconds:0} s ({rounds} interleaved rounds; % of one core):");
        for (int i = 0; i < cases.Length; i++)
        {
            var shares = Enumerable.Range(0, rounds).Select(k => cpu[i, k] * 100).ToArray();
            Console.WriteLine($"  {cases[i].Name,-28} median {Median(shares),6:0.00}%   rounds {string.Join(" ", shares.Select(s => s.ToString("0.00")))}");
        }

        WorkerSteps();
        SpanPairs();
        return 0;
    }

    /// <summary>How fast the worker steps one task that needs many steps, start to handler.</summary>
    private static void WorkerSteps()
    {
        const int steps = 3_000;
        using var bench = new ServiceBench(multithreading: true);
        bool done = false;
        // The handler is attached before Start, so completion cannot be missed.
        var task = new CountedSteps(steps) { Handler = _ => done = true };
        var clock = Stopwatch.StartNew();
        task.Start(bench.Center);
        // The host must keep being stepped while waiting, and the time limit ends the loop if the
        // handler never runs. The 1 ms sleep leaves the core to the worker, but also adds to the
        // measured time.
        while (!done && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            bench.Host.Step();
            Thread.Sleep(1);
        }
        Console.WriteLine(done
            ? $"Worker: one task of {steps} steps done in {clock.Elapsed.TotalMilliseconds:0} ms ({steps / clock.Elapsed.TotalSeconds:0} steps per second)"
            : $"Worker: one task of {steps} steps not done within 30 s");
    }

    /// <summary>
    /// Counts the whole process, so worker threads are included while this one sleeps: 0.25 s of
    /// CPU in 1 s gives 0.25. Several busy threads can take it above 1.
    /// </summary>
    private static double CpuShare(TimeSpan window)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(window);
        // Process keeps the values it has read, so without a refresh the difference could come out
        // as zero.
        process.Refresh();
        return (process.TotalProcessorTime - before).TotalSeconds / wall.Elapsed.TotalSeconds;
    }

    private static void SpanPairs()
    {
        using var bench = new ServiceBench(multithreading: false);
        var storage = bench.Storage;
        // Warm the span objects' spare stack before measuring.
        for (int i = 0; i < 1000; i++) Pair(storage);
        const int pairs = 2_000_000;
        // This counter covers the current thread only, so the pairs have to run on this thread.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < pairs; i++) Pair(storage);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine($"Byte spans: {pairs / clock.Elapsed.TotalSeconds / 1e6:0.00} M alloc/free pairs per second, " +
            $"{(double)allocated / pairs:0.###} B allocated per pair ({allocated} B over {pairs} pairs)");
    }

    /// <summary>
    /// One pair is two spans taken and both given back, in the order they were taken.
    /// </summary>
    private static void Pair(Quorvex.Service.ByteStorage.IByteStorage storage)
    {
        var a = storage.Alloc(100)!;
        var b = storage.Alloc(40)!;
        a.Release();
        b.Release();
    }

    /// <summary>
    /// For an even count this is the upper of the two middle values: of four, the third. It needs
    /// at least one value.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
