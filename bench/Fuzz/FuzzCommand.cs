using System.Diagnostics;
using System.Globalization;

namespace Bench.Fuzz;

/// <summary>
/// Long random runs over the registered decoders; reports, per target, inputs tried, crashes
/// (an exception escaped), hangs (an input ran past the target's limit) and, for targets that
/// count it, the share of inputs that got past the outer checks to each decoder behind. Usage:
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
        // The command line refuses a name that is no target.
        var run = chosen.Count == 0 ? Targets : Targets.Where(t => chosen.Contains(t.Name)).ToList();
        Console.WriteLine($"fuzz: seed {seed}, {seconds.ToString(CultureInfo.InvariantCulture)} s per target");
        Console.WriteLine($"{"target",-22} {"inputs",10} {"crashes",8} {"hangs",6}  {"behind checks",-14}");
        int failures = 0;
        foreach (var target in run)
        {
            FuzzReach? reach = null;
            var (inputs, crashes, hangs, first) = RunOne(target, TimeSpan.FromSeconds(seconds), seed, r => reach = r);
            // A target without a reach feeds its decoder directly, with no checks in front.
            string behind = reach == null ? "direct" : Share(reach.Count(0), inputs) + " " + reach.Stages[0];
            Console.WriteLine($"{target.Name,-22} {inputs,10} {crashes,8} {hangs,6}  {behind,-14}");
            if (reach != null && reach.Stages.Count > 1)
            {
                Console.WriteLine("  reached: " + string.Join(", ", reach.Stages.Select((stage, i) => $"{stage} {reach.Count(i)} ({Share(reach.Count(i), inputs)})")));
            }
            if (first != null) Console.WriteLine("  first failure: " + first);
            failures += crashes + hangs;
        }
        return failures == 0 ? 0 : 1;
    }

    private static string Share(long part, long whole) =>
        (whole == 0 ? 0 : 100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    private static (long Inputs, int Crashes, int Hangs, string? First) RunOne(FuzzTarget target, TimeSpan budget, int seed, Action<FuzzReach?> report)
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
            // Read before the teardown, which may drop what counted.
            report(target.Reach?.Invoke());
            target.Teardown?.Invoke();
        }
        return (inputs, crashes, hangs, first);
    }
}
