using System.Diagnostics;
using System.Globalization;
using Skirmish;

namespace Bench.Match;

/// <summary>
/// Whole skirmishes of bots on the built-in levels: after a warm-up in which the first waves
/// arrive, it measures game seconds simulated per wall second, the spread of frame times and
/// bytes allocated per frame on the main thread, at several bot counts, and prints a table. A
/// throwaway match is played first, so that no row pays for compiling code the others reuse.
/// Usage: match [--maps "A,B"] [--bots 20,40,80,150] [--workers 1,N] [--repeats N] [--warmup S] [--seconds S] [--seed N] [--no-vehicles] [--ads]
/// Every row is measured with each worker count; the match it plays must be the same for all.
/// With --ads every row is measured twice in turn, without and then with the ad hub configured
/// over recording ad networks (rows marked "+ads").
/// </summary>
public static class MatchBenchmark
{
    public const string COMMAND = "match";

    /// <summary>The bot counts measured when none are named.</summary>
    public static readonly IReadOnlyList<int> DefaultBots = [20, 40, 80, 150];

    public static int Run(IReadOnlyList<string> maps, IReadOnlyList<int> bots, float warmup, float seconds, int seed, bool noVehicles, bool ads,
        IReadOnlyList<int>? workerCounts = null, int repeats = 1)
    {
        workerCounts ??= DefaultWorkers;
        repeats = Math.Max(1, repeats);
        string data = Path.Combine(Path.GetTempPath(), "battle-bench-data");
        Directory.CreateDirectory(data);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Whole-match benchmark: {warmup:0} s warm-up, then {seconds:0} s measured, seed {seed}, {(noVehicles ? "no vehicles" : "vehicles")}, 1/30 s frames, {Environment.ProcessorCount} cores, {repeats} repeat(s) a row"));
        // Code first reached in one row would be compiled in that row: compile the game ahead,
        // then play a match nobody reads for what only running compiles (generic instances).
        var compile = Stopwatch.StartNew();
        int compiled = Precompiler.Compile(typeof(SkirmishMatch).Assembly, typeof(Platform.Host).Assembly);
        Measure(maps[0], bots.Max(), seed, warmup, ThrowawaySeconds, noVehicles, data, withAds: false, workerCounts.Max());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Compiled {compiled} methods and played a {warmup + ThrowawaySeconds:0} s throwaway match in {compile.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine("x real time: median (minimum) of the repeats; frame times and bytes: medians. The match columns (alive,");
        Console.WriteLine("kills, own side, captures) count the measured seconds and must agree for every worker count.");
        Console.WriteLine();
        Console.WriteLine($"{"level",-22} {"bots",5} {"workers",7} {"x real time",16} {"ms/frame",9} {"p50",7} {"p95",7} {"p99",7} {"bytes/frame",12} {"alive",6} {"kills",6} {"own",4} {"caps",5} {"errors",7}");
        int disagreements = 0;
        foreach (var map in maps)
        {
            foreach (int n in bots)
            {
                foreach (bool withAds in ads ? [false, true] : new[] { false })
                {
                    Row? first = null;
                    foreach (int workers in workerCounts)
                    {
                        var runs = new List<Row>();
                        for (int r = 0; r < repeats; r++) runs.Add(Measure(map, n, seed, warmup, seconds, noVehicles, data, withAds, workers));
                        var row = runs[0];
                        first ??= row;
                        bool agrees = runs.All(x => x.SameMatch(first));
                        if (!agrees) disagreements++;
                        string label = withAds ? map + " +ads" : map;
                        string ratio = string.Create(CultureInfo.InvariantCulture, $"{Median(runs, x => x.Ratio):0.0} ({runs.Min(x => x.Ratio):0.0})");
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{label,-22} {n,5} {workers,7} {ratio,16} {Median(runs, x => x.MsPerFrame),9:0.000} {Median(runs, x => x.P50),7:0.00} {Median(runs, x => x.P95),7:0.00} {Median(runs, x => x.P99),7:0.00} {Median(runs, x => x.BytesPerFrame),12:0} {row.Alive,6:0.0} {row.Kills,6} {row.OwnSideKills,4} {row.Captures,5} {row.Errors,7}{(agrees ? "" : "  DIFFERS")}"));
                    }
                }
            }
        }
        if (disagreements > 0) Console.WriteLine($"{disagreements} row(s) played another match than the row with the first worker count.");
        return disagreements > 0 ? 1 : 0;
    }

    /// <summary>The worker counts measured when none are named: one, and every core.</summary>
    public static IReadOnlyList<int> DefaultWorkers => Environment.ProcessorCount > 1 ? [1, Environment.ProcessorCount] : [1];

    private static double Median(List<Row> rows, Func<Row, double> value)
    {
        var sorted = rows.Select(value).OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private const float ThrowawaySeconds = 30f;

    private sealed record Row(double Ratio, double MsPerFrame, double P50, double P95, double P99, double BytesPerFrame,
        double Alive, int Kills, int OwnSideKills, int Captures, int Errors)
    {
        /// <summary>The same match was played: what happened agrees, whatever the timings.</summary>
        public bool SameMatch(Row other) =>
            Alive == other.Alive && Kills == other.Kills && OwnSideKills == other.OwnSideKills && Captures == other.Captures && Errors == other.Errors;
    }

    private static Row Measure(string map, int bots, int seed, float warmup, float seconds, bool noVehicles, string data, bool withAds, int workers)
    {
        var settings = new SkirmishSettings
        {
            Map = map, Bots = bots, Seed = seed, MaxSeconds = warmup + seconds + 60f, Quiet = true, NoVehicles = noVehicles, Workers = workers,
        };
        using var match = new SkirmishMatch(settings, data);
        if (withAds) AdHubForBench.Configure();
        while (!match.IsOver && match.Elapsed < warmup) match.Step();

        var before0 = match.Result();
        int kills0 = before0.Kills.Count, own0 = OwnSide(before0), captures0 = before0.Captures.Count;
        int frames = 0;
        double aliveSum = 0;
        // Room for every frame up front, so the measurement allocates nothing itself.
        var frameTicks = new long[(int)(seconds * 30f) + 2];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        float end = match.Elapsed + seconds;
        while (!match.IsOver && match.Elapsed < end)
        {
            long before = Stopwatch.GetTimestamp();
            match.Step();
            if (frames < frameTicks.Length) frameTicks[frames] = Stopwatch.GetTimestamp() - before;
            frames++;
            var s = match.Status;
            aliveSum += s.BlueAlive + s.RedAlive;
        }
        wall.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var sorted = frameTicks.AsSpan(0, Math.Min(frames, frameTicks.Length));
        sorted.Sort();
        float measured = seconds - MathF.Max(0f, end - match.Elapsed);
        var result = match.Result();
        return new Row(measured / wall.Elapsed.TotalSeconds, wall.Elapsed.TotalMilliseconds / Math.Max(1, frames),
            Percentile(sorted, 0.50), Percentile(sorted, 0.95), Percentile(sorted, 0.99),
            (double)bytes / Math.Max(1, frames), aliveSum / Math.Max(1, frames), result.Kills.Count - kills0, OwnSide(result) - own0,
            result.Captures.Count - captures0, result.Errors.Count);
    }

    private static int OwnSide(SkirmishResult result) => result.Kills.Count(k => k.KillerTeam == k.VictimTeam);

    /// <summary>The frame time in milliseconds below which the given share of frames lie (nearest rank).</summary>
    private static double Percentile(ReadOnlySpan<long> sortedTicks, double share)
    {
        if (sortedTicks.IsEmpty) return 0;
        int rank = (int)Math.Ceiling(share * sortedTicks.Length) - 1;
        return sortedTicks[Math.Clamp(rank, 0, sortedTicks.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }
}
