using Skirmish;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Bench.Match;

/// <summary>
/// Where a match's allocation goes: plays one skirmish and prints bytes per frame of the
/// measured part by allocated type, from the runtime's allocation samples (one about every
/// 100 KB, so small shares are rough). Usage:
/// match-allocations [--map NAME] [--bots N] [--warmup S] [--seconds S] [--seed N] [--top N]
/// </summary>
public static class AllocationSampler
{
    public const string COMMAND = "match-allocations";

    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;

    public static int Run(string map, int bots, float warmup, float seconds, int seed, int top)
    {
        using var samples = new Samples();
        var settings = new SkirmishSettings { Map = map, Bots = bots, Seed = seed, MaxSeconds = warmup + seconds + 60f, Quiet = true };
        using var match = new SkirmishMatch(settings, Path.Combine(Path.GetTempPath(), "battle-bench-data"));
        while (!match.IsOver && match.Elapsed < warmup) match.Step();

        int frames = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        samples.On = true;
        float end = match.Elapsed + seconds;
        while (!match.IsOver && match.Elapsed < end)
        {
            match.Step();
            frames++;
        }
        samples.On = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{map}, {bots} bots, seed {seed}: {(double)bytes / Math.Max(1, frames):0} bytes per frame over {frames} frames after {warmup:0} s"));
        foreach (var (type, amount) in samples.Largest(top))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(double)amount / Math.Max(1, frames),10:0.0}  {type}"));
        return 0;
    }

    /// <summary>The runtime's allocation samples, summed by type while switched on.</summary>
    private sealed class Samples : EventListener
    {
        private readonly Dictionary<string, long> byType = new();

        public volatile bool On;

        public IEnumerable<(string Type, long Amount)> Largest(int count)
        {
            lock (byType) return byType.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == RuntimeEvents) EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null || e.Payload == null) return;
            int typeAt = e.PayloadNames.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = typeAt >= 0 ? e.Payload[typeAt]?.ToString() ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture) : 0;
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
        }
    }
}
