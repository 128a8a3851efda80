using System.Diagnostics;
using System.Globalization;
using Skirmish;

namespace Bench.Match;

/// <summary>
/// Whole skirmishes of bots on the built-in levels: after a warm-up in which the first waves
/// arrive, it measures game seconds simulated per wall second, the spread of frame times and
/// bytes allocated per frame on the main thread, at several bot counts, and prints a table. A
/// throwaway match is played first, so that no row pays for compiling code the others reuse.
/// Usage: match [--maps "A,B"] [--bots 20,40,80,150] [--warmup S] [--seconds S] [--seed N] [--no-vehicles] [--ads]
/// With --ads every row is measured twice in turn, without and then with the ad hub configured
/// over recording ad networks (rows marked "+ads").
/// </summary>
public static class MatchBenchmark
{
    public const string COMMAND = "match";

    /// <summary>The bot counts measured when none are named.</summary>
    public static readonly IReadOnlyList<int> DefaultBots = [20, 40, 80, 150];

    public static int Run(IReadOnlyList<string> maps, IReadOnlyList<int> bots, float warmup, float seconds, int seed, bool noVehicles, bool ads)
    {
        string data = Path.Combine(Path.GetTempPath(), "battle-bench-data");
        Directory.CreateDirectory(data);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Whole-match benchmark: {warmup:0} s warm-up, then {seconds:0} s measured, seed {seed}, {(noVehicles ? "no vehicles" : "vehicles")}, one core, 1/30 s frames"));
        // Code first reached in one row would be compiled in that row: compile the game ahead,
        // then play a match nobody reads for what only running compiles (generic instances).
        var compile = Stopwatch.StartNew();
        int compiled = Precompiler.Compile(typeof(SkirmishMatch).Assembly, typeof(Platform.Host).Assembly);
        Measure(maps[0], bots.Max(), seed, warmup, ThrowawaySeconds, noVehicles, data, withAds: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Compiled {compiled} methods and played a {warmup + ThrowawaySeconds:0} s throwaway match in {compile.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine();
        Console.WriteLine($"{"level",-22} {"bots",5} {"x real time",12} {"ms/frame",9} {"p50",7} {"p95",7} {"p99",7} {"bytes/frame",12} {"alive",6} {"kills",6} {"errors",7}");
        foreach (var map in maps)
        {
            foreach (int n in bots)
            {
                foreach (bool withAds in ads ? [false, true] : new[] { false })
                {
                    var row = Measure(map, n, seed, warmup, seconds, noVehicles, data, withAds);
                    string label = withAds ? map + " +ads" : map;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{label,-22} {n,5} {row.Ratio,12:0.0} {row.MsPerFrame,9:0.000} {row.P50,7:0.00} {row.P95,7:0.00} {row.P99,7:0.00} {row.BytesPerFrame,12:0} {row.Alive,6:0.0} {row.Kills,6} {row.Errors,7}"));
                }
            }
        }
        return 0;
    }

    private const float ThrowawaySeconds = 30f;

    private sealed record Row(double Ratio, double MsPerFrame, double P50, double P95, double P99, double BytesPerFrame,
        double Alive, int Kills, int Errors);

    private static Row Measure(string map, int bots, int seed, float warmup, float seconds, bool noVehicles, string data, bool withAds)
    {
        var settings = new SkirmishSettings { Map = map, Bots = bots, Seed = seed, MaxSeconds = warmup + seconds + 60f, Quiet = true, NoVehicles = noVehicles };
        using var match = new SkirmishMatch(settings, data);
        if (withAds) AdHubForBench.Configure();
        while (!match.IsOver && match.Elapsed < warmup) match.Step();

        int kills0 = match.Result().Kills.Count;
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
            (double)bytes / Math.Max(1, frames), aliveSum / Math.Max(1, frames), result.Kills.Count - kills0, result.Errors.Count);
    }

    /// <summary>The frame time in milliseconds below which the given share of frames lie (nearest rank).</summary>
    private static double Percentile(ReadOnlySpan<long> sortedTicks, double share)
    {
        if (sortedTicks.IsEmpty) return 0;
        int rank = (int)Math.Ceiling(share * sortedTicks.Length) - 1;
        return sortedTicks[Math.Clamp(rank, 0, sortedTicks.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }
}
