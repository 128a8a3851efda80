using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Game.Content;
using Platform.Navigation;
using Platform.Tests.Navigation;

namespace Bench.Navigation;

/// <summary>
/// Seeded path requests on a level's saved navigation, planned back to back as the navigation tick
/// plans them: prints the cost per request (short and long apart) and a digest of every path, so
/// that two builds can be compared for speed and for identical output. Short enough to run under
/// an instruction counter.
/// Usage: paths --navbake FILE [--count N] [--rounds R] [--seed S]
///        paths --navbake FILE --export OUT (writes the graphs alone, compressed, for test fixtures)
/// </summary>
public static class PathSearchCommand
{
    public const string COMMAND = "paths";

    /// <summary>What every line on the standard error starts with: the program and the command.</summary>
    private const string PREFIX = BenchCommands.PROGRAM_NAME + " " + COMMAND + ": ";

    /// <summary>Where the skirmish keeps its bakes, as it finds its data folder; said in words where the environment names none.</summary>
    private static string LevelCacheFolder()
    {
        string inData = Path.Combine(Skirmish.Program.DATA_FOLDER_NAME, LevelNavigationCache.FOLDER_NAME);
        return Platform.DataPaths.UserDataFolder(out _) is { } local ? Path.Combine(local, inData) : inData + " of the user's local data folder";
    }

    public static int Run(string file, string export, int count, int rounds, int seed) =>
        Run(file, export, count, rounds, seed, Console.Out, Console.Error);

    /// <summary>Exit codes: 0 done, 1 the file is damaged or cannot be read or written, 2 no usable file named.</summary>
    public static int Run(string file, string export, int count, int rounds, int seed, TextWriter output, TextWriter errors)
    {
        if (file.Length == 0)
        {
            errors.WriteLine($"{PREFIX}refused: give a level navigation file with --navbake; the skirmish keeps one {LevelNavigationCache.FILE_EXTENSION} " +
                             $"file per level in {LevelCacheFolder()}, made by the first match on the level " +
                             "(dotnet run --project src/Skirmish -- --map NAME --max-seconds 1 --quiet)");
            return 2;
        }
        if (Directory.Exists(file))
        {
            errors.WriteLine($"{PREFIX}--navbake {file} is refused: it is a folder; give one {LevelNavigationCache.FILE_EXTENSION} file of it");
            return 2;
        }
        if (!File.Exists(file))
        {
            errors.WriteLine($"{PREFIX}--navbake {file} is refused: no such file");
            return 2;
        }
        var read = LevelNavigationCache.Load(file, levelName: null, geometry: null, out string error);
        if (read == null)
        {
            errors.WriteLine($"{PREFIX}{file} cannot be used: {error}");
            return 1;
        }
        if (export.Length > 0)
        {
            try
            {
                using var stream = File.Create(export);
                using var zip = new GZipStream(stream, CompressionLevel.SmallestSize);
                zip.Write(read.Data.GraphCache);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{PREFIX}cannot write {export}: {e.Message}");
                return 1;
            }
            return 0;
        }

        var graphs = read.Graphs;
        var requests = SeededPathRequest.Make(graphs, count, seed);
        var planner = new PathPlanner();
        output.WriteLine($"{requests.Count} requests on {Path.GetFileName(file)}, {rounds} rounds");
        for (int round = 0; round < rounds; round++)
        {
            ulong digest = 14695981039346656037ul;
            double shortMs = 0, longMs = 0, worstMs = 0;
            int shorts = 0, longs = 0;
            long longExpanded = 0;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            foreach (var request in requests)
            {
                long t0 = Stopwatch.GetTimestamp();
                var result = request.Plan(planner, graphs);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                worstMs = Math.Max(worstMs, ms);
                if (request.IsLong)
                {
                    longMs += ms;
                    longs++;
                    longExpanded += result.GraphIndex >= 0 ? graphs[result.GraphIndex]!.Search.LastExpanded : 0;
                }
                else
                {
                    shortMs += ms;
                    shorts++;
                }
                digest = SeededPathRequest.Digest(digest, result);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: {allocated / Math.Max(1, requests.Count)} bytes per request, short {shortMs / Math.Max(1, shorts):0.000} ms, long {longMs / Math.Max(1, longs):0.000} ms ({longExpanded / Math.Max(1, longs)} nodes expanded), worst {worstMs:0.000} ms, digest {digest:x16}"));
        }
        return 0;
    }
}
