using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Bench.Match;

/// <summary>
/// Seeded default skirmishes, many levels and seeds, each in a child process of the skirmish
/// program, several at once: a match that does not end cleanly (exit code 0, nothing on the
/// error stream) is listed with its level, seed, exit code and first error line.
/// Usage: sweep [--maps "A,B"] [--first-seed N] [--seeds N] [--bots N] [--parallel N] [--workers N]
/// The children share one scratch data folder, made for the sweep and removed after it: each
/// level's navigation is baked there once, by one short run per level, before any match starts,
/// so no two children ever bake the same level file at once.
/// </summary>
public static class SweepCommand
{
    public const string COMMAND = "sweep";

    /// <summary>Game seconds of the run that bakes a level's navigation.</summary>
    public const string BAKE_SECONDS = "1";

    /// <summary>Half the cores: the other half stays free for the rest of the machine.</summary>
    public static int DefaultParallel => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>The program's line above the errors it logged, one a line.</summary>
    private const string ERROR_HEADER = "The game logged ";

    /// <summary>How one child ended; clean is exit code 0 with nothing on the error stream.</summary>
    public sealed record Outcome(string Map, int Seed, int ExitCode, bool Clean, string FirstError);

    public static int Run(IReadOnlyList<string> maps, int firstSeed, int seeds, int bots, int parallel, int workers)
    {
        var data = Directory.CreateTempSubdirectory("battle-sweep-");
        try
        {
            return Sweep(maps, firstSeed, seeds, bots, parallel, workers, data.FullName);
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException e) { Console.Error.WriteLine($"sweep: could not remove {data.FullName}: {e.Message}"); }
        }
    }

    private static int Sweep(IReadOnlyList<string> maps, int firstSeed, int seeds, int bots, int parallel, int workers, string data)
    {
        int lastSeed = firstSeed + seeds - 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Sweep: {maps.Count} level(s), seeds {firstSeed} to {lastSeed}, {bots} bots, {parallel} process(es) at once, {workers} worker(s) each"));
        var clock = Stopwatch.StartNew();
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel };

        // One bake per level, each to its own file: levels bake side by side, none twice.
        var bakes = new Outcome[maps.Count];
        Parallel.ForEach(OneAtATime(maps.Count), options, i => bakes[i] = Play(maps[i], firstSeed, bots, workers, data, BAKE_SECONDS));
        var unbaked = bakes.Where(b => !b.Clean).ToList();
        foreach (var b in unbaked) Console.WriteLine($"{b.Map}: the bake run ended with exit code {b.ExitCode}: {b.FirstError}");
        var baked = maps.Where(m => !unbaked.Any(b => b.Map == m)).ToList();

        var matches = baked.SelectMany(m => Enumerable.Range(firstSeed, seeds).Select(s => (Map: m, Seed: s))).ToList();
        var outcomes = new Outcome[matches.Count];
        Parallel.ForEach(OneAtATime(matches.Count), options, i => outcomes[i] = Play(matches[i].Map, matches[i].Seed, bots, workers, data, null));

        var unclean = outcomes.Where(o => !o.Clean).ToList();
        foreach (var o in unclean)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{o.Map}, seed {o.Seed}: exit code {o.ExitCode}: {o.FirstError}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{outcomes.Length} matches: {outcomes.Length - unclean.Count} clean, {unclean.Count} not clean ({clock.Elapsed.TotalMinutes:0.0} min)"));
        if (unbaked.Count > 0) Console.WriteLine($"{unbaked.Count} level(s) not played: their bake failed.");
        return unclean.Count > 0 || unbaked.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// Indexes handed out one by one to whichever process slot is free: matches differ much in
    /// length, and slots given runs of them in advance would leave the last ones to play one by one.
    /// </summary>
    private static OrderablePartitioner<int> OneAtATime(int count) =>
        Partitioner.Create(Enumerable.Range(0, count), EnumerablePartitionerOptions.NoBuffering);

    /// <summary>One default skirmish in a child process; null seconds plays it to its end.</summary>
    private static Outcome Play(string map, int seed, int bots, int workers, string data, string? maxSeconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skirmish.dll"));
        foreach (string a in new[] { "--map", map, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--bots", bots.ToString(CultureInfo.InvariantCulture),
                     "--workers", workers.ToString(CultureInfo.InvariantCulture), "--quiet" })
            start.ArgumentList.Add(a);
        if (maxSeconds != null)
        {
            start.ArgumentList.Add("--max-seconds");
            start.ArgumentList.Add(maxSeconds);
        }
        // The program keeps its level cache in the user's local data folder.
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["LOCALAPPDATA"] = data;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the skirmish did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        string text = output.Result, error = errors.Result;
        bool clean = process.ExitCode == 0 && error.Length == 0;
        return new Outcome(map, seed, process.ExitCode, clean, clean ? "" : FirstError(text, error));
    }

    /// <summary>The first line under the program's error summary, else the first on its error stream, else its last line.</summary>
    public static string FirstError(string output, string errors)
    {
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        int header = Array.FindIndex(lines, l => l.StartsWith(ERROR_HEADER, StringComparison.Ordinal));
        if (header >= 0 && header + 1 < lines.Length) return lines[header + 1];
        var stderr = errors.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (stderr.Length > 0) return stderr[0];
        return lines.Length > 0 ? lines[^1] : "(no output)";
    }
}
