using System.Diagnostics;
using System.Globalization;

namespace Bench.Fuzz;

/// <summary>
/// Long random runs over the registered decoders; reports, per target, inputs tried, crashes
/// (an exception escaped) and hangs (an input ran past the target's limit). Usage:
/// fuzz [target ...] [--seconds S per target] [--seed N] [--list]
/// Add a decoder with one line in <see cref="Targets"/>.
/// </summary>
public static class FuzzCommand
{
    public const string COMMAND = "fuzz";

    /// <summary>Every registered target; one line per group of decoders.</summary>
    public static readonly IReadOnlyList<FuzzTarget> Targets =
    [
        .. Net.BattleLinkFuzzTargets.All,
        .. Online.OnlineFuzzTargets.All,
        .. Rpc.RpcFuzzTargets.All,
    ];

    public static int Run(IReadOnlyList<string> chosen, double seconds, int seed, bool list)
    {
        if (list)
        {
            foreach (var t in Targets) Console.WriteLine(t.Name);
            return 0;
        }
        var run = chosen.Count == 0 ? Targets : Targets.Where(t => chosen.Contains(t.Name)).ToList();
        if (run.Count == 0)
        {
            Console.Error.WriteLine("no such fuzz target; --list shows them");
            return 2;
        }
        Console.WriteLine($"fuzz: seed {seed}, {seconds.ToString(CultureInfo.InvariantCulture)} s per target");
        Console.WriteLine($"{"target",-22} {"inputs",10} {"crashes",8} {"hangs",6}");
        int failures = 0;
        foreach (var target in run)
        {
            var (inputs, crashes, hangs, first) = RunOne(target, TimeSpan.FromSeconds(seconds), seed);
            Console.WriteLine($"{target.Name,-22} {inputs,10} {crashes,8} {hangs,6}");
            if (first != null) Console.WriteLine("  first failure: " + first);
            failures += crashes + hangs;
        }
        return failures == 0 ? 0 : 1;
    }

    private static (long Inputs, int Crashes, int Hangs, string? First) RunOne(FuzzTarget target, TimeSpan budget, int seed)
    {
        var random = new Random(seed);
        long inputs = 0;
        int crashes = 0, hangs = 0;
        string? first = null;
        target.Setup?.Invoke();
        try
        {
            var clock = Stopwatch.StartNew();
            using var ready = new SemaphoreSlim(0);
            using var done = new SemaphoreSlim(0);
            byte[] input = [];
            Exception? failure = null;
            bool stop = false;
            // One worker runs the inputs so that a hang can be seen from here; a hung worker is left behind.
            var worker = new Thread(() =>
            {
                while (true)
                {
                    ready.Wait();
                    if (Volatile.Read(ref stop)) return;
                    try
                    {
                        target.Run(input);
                    }
                    catch (Exception e)
                    {
                        failure = e;
                    }
                    done.Release();
                }
            }) { IsBackground = true, Name = "fuzz " + target.Name };
            worker.Start();
            while (clock.Elapsed < budget)
            {
                input = new byte[random.Next(target.MaxInput + 1)];
                random.NextBytes(input);
                failure = null;
                inputs++;
                ready.Release();
                if (!done.Wait(target.HangAfter))
                {
                    hangs++;
                    first ??= "hang on " + Convert.ToHexString(input);
                    return (inputs, crashes, hangs, first);
                }
                if (failure != null)
                {
                    crashes++;
                    first ??= failure.GetType().Name + ": " + failure.Message + " on " + Convert.ToHexString(input);
                }
            }
            Volatile.Write(ref stop, true);
            ready.Release();
            worker.Join(target.HangAfter);
        }
        finally
        {
            target.Teardown?.Invoke();
        }
        return (inputs, crashes, hangs, first);
    }
}
