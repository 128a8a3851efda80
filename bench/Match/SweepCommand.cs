using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench.Match;

/// <summary>
/// Seeded default skirmishes, many levels and seeds, each in a child process of the skirmish
/// program, several at once: a line as each match ends, then every match that did not end cleanly
/// (exit code 0, nothing on the error stream, within the time limit) with its level, seed, exit
/// code and first error line, or its time limit. Each match's line and the summary tell what the
/// level's edge killed: soldiers, and vehicles by kind, per level and over the whole sweep.
/// Usage: sweep [--maps "A,B"] [--first-seed N] [--seeds N] [--bots N] [--parallel N] [--workers N] [--time-limit S]
/// The children share one scratch data folder, made for the sweep and removed after it: each
/// level's navigation is baked there once, by one short run per level, before any match starts,
/// so no two children ever bake the same level file at once; it is their temporary folder too.
/// SIGINT or SIGTERM kills the running children, removes the folder and ends the sweep with 130 or 143.
/// </summary>
public static class SweepCommand
{
    public const string COMMAND = "sweep";

    /// <summary>Game seconds of the run that bakes a level's navigation.</summary>
    public const string BAKE_SECONDS = "1";

    /// <summary>The children's temporary folder, in the scratch folder.</summary>
    private const string TEMPORARY_FOLDER = "tmp";

    /// <summary>How one child ended; clean is exit code 0 with nothing on the error stream, within the time limit.</summary>
    public sealed record Outcome(string Map, int Seed, ChildRun Run, TimeSpan Limit)
    {
        public bool Clean => Run.End == ChildEnd.Exited && Run.ExitCode == 0 && Run.Errors.Length == 0;

        /// <summary>What was wrong with a match that did not end cleanly.</summary>
        public string Trouble => Run.End == ChildEnd.TimedOut
            ? string.Create(CultureInfo.InvariantCulture, $"timed out after {Limit.TotalSeconds:0.###} s")
            : string.Create(CultureInfo.InvariantCulture, $"exit code {Run.ExitCode}: {FirstError(Run.Errors)}");

        public string Seconds => string.Create(CultureInfo.InvariantCulture, $"{Run.Wall.TotalSeconds:0.0} s");
    }

    public static int Run(SweepOptions options)
    {
        using var stop = new CancellationTokenSource();
        PosixSignal? stoppedBy = null;
        PosixSignalRegistration? OnSignal(PosixSignal signal)
        {
            try
            {
                return PosixSignalRegistration.Create(signal, context =>
                {
                    // The sweep ends itself once its children are killed: its scratch folder goes with it.
                    context.Cancel = true;
                    stoppedBy ??= context.Signal;
                    stop.Cancel();
                });
            }
            catch (PlatformNotSupportedException)
            {
                return null;
            }
        }
        using var interrupt = OnSignal(PosixSignal.SIGINT);
        using var terminate = OnSignal(PosixSignal.SIGTERM);

        var data = Directory.CreateTempSubdirectory("battle-sweep-");
        try
        {
            data.CreateSubdirectory(TEMPORARY_FOLDER);
            return Sweep(options, data.FullName, stop.Token);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            Console.Error.WriteLine($"{COMMAND}: stopped by {stoppedBy}; the matches still running were ended");
            return stoppedBy == PosixSignal.SIGINT ? Skirmish.Program.EXIT_SIGINT : Skirmish.Program.EXIT_SIGTERM;
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException e) { Console.Error.WriteLine($"{COMMAND}: could not remove {data.FullName}: {e.Message}"); }
        }
    }

    private static int Sweep(SweepOptions options, string data, CancellationToken stop)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Sweep: {options.Maps.Count} level(s), seeds {options.FirstSeed} to {options.LastSeed}, {options.Bots} bots, " +
            $"{options.Parallel} process(es) at once, {options.Workers} worker(s) each, {options.TimeLimit.TotalSeconds:0.###} s at most per match"));
        var clock = Stopwatch.StartNew();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Parallel, CancellationToken = stop };

        // One bake per level, each to its own file: levels bake side by side, none twice.
        var bakes = new Outcome[options.Maps.Count];
        Parallel.ForEach(OneAtATime(bakes.Length), parallel, i =>
        {
            var bake = bakes[i] = Play(options, options.Maps[i], options.FirstSeed, data, BAKE_SECONDS, stop);
            if (!stop.IsCancellationRequested)
                Console.WriteLine(bake.Clean ? $"{bake.Map}: navigation baked ({bake.Seconds})" : $"{bake.Map}: the bake run failed, {bake.Trouble} ({bake.Seconds})");
        });
        stop.ThrowIfCancellationRequested();
        var unbaked = bakes.Where(b => !b.Clean).ToList();
        var baked = options.Maps.Where(m => !unbaked.Any(b => b.Map == m)).ToList();

        var matches = baked.SelectMany(m => Enumerable.Range(options.FirstSeed, options.Seeds).Select(s => (Map: m, Seed: s))).ToList();
        var outcomes = new Outcome[matches.Count];
        int finished = 0;
        var progress = new Lock();
        Parallel.ForEach(OneAtATime(matches.Count), parallel, i =>
        {
            var o = outcomes[i] = Play(options, matches[i].Map, matches[i].Seed, data, null, stop);
            if (stop.IsCancellationRequested) return;
            string how = o.Clean ? "clean" + ResultOf(o) : "not clean, " + o.Trouble;
            // Counted and written together, so that the counts come in order.
            lock (progress)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{++finished}/{matches.Count}] {o.Map}, seed {o.Seed}: {how} ({o.Seconds})"));
        });
        stop.ThrowIfCancellationRequested();

        WriteEdgeLosses(outcomes);
        WriteVehicleFigures(outcomes);
        var unclean = outcomes.Where(o => !o.Clean).ToList();
        if (unbaked.Count + unclean.Count > 0) Console.WriteLine("Not clean:");
        foreach (var b in unbaked) Console.WriteLine($"{b.Map}: the bake run: {b.Trouble}");
        foreach (var o in unclean) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{o.Map}, seed {o.Seed}: {o.Trouble}"));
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
    private static Outcome Play(SweepOptions options, string map, int seed, string data, string? maxSeconds, CancellationToken stop)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skirmish.dll"));
        foreach (string a in new[] { "--map", map, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--bots", options.Bots.ToString(CultureInfo.InvariantCulture),
                     "--workers", options.Workers.ToString(CultureInfo.InvariantCulture), "--quiet" })
            start.ArgumentList.Add(a);
        if (maxSeconds != null)
        {
            start.ArgumentList.Add("--max-seconds");
            start.ArgumentList.Add(maxSeconds);
        }
        // The program keeps its level cache in the user's local data folder.
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["LOCALAPPDATA"] = data;
        // A killed child cannot remove its temporary folder: it is left in the scratch folder, which goes.
        string temporary = Path.Combine(data, TEMPORARY_FOLDER);
        foreach (string name in new[] { "TMPDIR", "TMP", "TEMP" }) start.Environment[name] = temporary;
        return new Outcome(map, seed, ChildRun.Run(start, options.TimeLimit, stop), options.TimeLimit);
    }

    /// <summary>", " and who won, then what the level's edge killed, from the program's result line; nothing without one.</summary>
    private static string ResultOf(Outcome o) => SweepEdgeLosses.Column(ResultLine(o));

    private static string? ResultLine(Outcome o) => SweepEdgeLosses.ResultLine(o.Run.Output, o.Map, o.Seed);

    /// <summary>What the edge killed, over every match that says so and on each level.</summary>
    private static void WriteEdgeLosses(IReadOnlyList<Outcome> outcomes)
    {
        foreach (string line in SweepEdgeLosses.Summary(outcomes.Select(o => (o.Map, ResultLine(o))))) Console.WriteLine(line);
    }

    /// <summary>How the vehicles fared, on each level and over every match that says so.</summary>
    private static void WriteVehicleFigures(IReadOnlyList<Outcome> outcomes)
    {
        foreach (string line in SweepVehicleFigures.Summary(outcomes.Select(o => (o.Map, o.Run.Output)))) Console.WriteLine(line);
    }

    /// <summary>
    /// The line that says what went wrong, from a child's standard error: the first error the game
    /// logged, else the first message of the program itself (a failed run, a signal), else the first
    /// line there is (the runtime's own, as an unhandled exception).
    /// </summary>
    public static string FirstError(string errors)
    {
        var lines = errors.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0) return "(nothing on the standard error)";
        return lines.FirstOrDefault(l => l.StartsWith(Skirmish.RunLog.ERROR_PREFIX, StringComparison.Ordinal))
            ?? lines.FirstOrDefault(l => l.StartsWith(Skirmish.Program.PROGRAM_NAME + ": ", StringComparison.Ordinal))
            ?? lines[0];
    }
}
