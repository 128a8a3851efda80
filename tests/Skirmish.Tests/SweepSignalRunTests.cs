using System.Diagnostics;
using System.Globalization;
using Game.Content;
using Testing;

namespace Skirmish.Tests;

/// <summary>
/// The bench's sweep stopped by SIGINT or SIGTERM while a match runs: the child matches end with
/// it, its scratch folder is removed with whatever the killed matches left, and it exits with 130 or 143.
/// </summary>
public sealed class SweepSignalRunTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);

    /// <summary>The sweep's scratch folder and a match's own temporary folder; the runtime keeps files of its own there too.</summary>
    private const string SWEEP_FOLDER = "battle-sweep-*";
    private const string MATCH_FOLDER = "battle-host-*";

    private readonly ScratchFolder temporary = new("bench-sweep-signal-");

    public void Dispose() => temporary.Dispose();

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public async Task TheChildrenEndWithTheSweepAndItsFolderGoes(string signal, int exitCode)
    {
        Directory.CreateDirectory(temporary.Path);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Bench.dll"));
        // A crowded match lasts minutes of wall time: on a loaded machine the signal may come many
        // seconds after the match has started, and a short one could end by itself first.
        foreach (string a in new[] { "sweep", "--maps", BuiltInLevels.All[0].Name, "--seeds", "1", "--parallel", "1", "--bots", "150" }) start.ArgumentList.Add(a);
        // The scratch folder is made under the temporary folder.
        start.Environment["TMPDIR"] = temporary.Path;
        using var sweep = Process.Start(start) ?? throw new InvalidOperationException("the bench did not start");
        var output = new List<string>();
        sweep.OutputDataReceived += (_, line) =>
        {
            lock (output) if (line.Data != null) output.Add(line.Data);
        };
        sweep.BeginOutputReadLine();
        var errors = sweep.StandardError.ReadToEndAsync();
        IReadOnlyList<int> children = [];
        try
        {
            // A match, not the short run that bakes the level first, which might end by itself meanwhile.
            var clock = Stopwatch.StartNew();
            while (!Baked() && !sweep.HasExited && clock.Elapsed < Bound) await Task.Delay(50);
            // Once it has made its own temporary folder, which a killed match leaves behind.
            while (!(Found(MATCH_FOLDER) && (children = ProcessTable.ChildrenOf(sweep.Id)).Count > 0) && !sweep.HasExited && clock.Elapsed < Bound) await Task.Delay(50);
            Assert.NotEmpty(children);
            Assert.Single(Directory.GetDirectories(temporary.Path, SWEEP_FOLDER));

            using (var kill = Process.Start("kill", ["-" + signal, sweep.Id.ToString(CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(Bound);
            await sweep.WaitForExitAsync(timeout.Token);

            Assert.Equal(exitCode, sweep.ExitCode);
            Assert.All(children, pid => Assert.True(ProcessTable.Ended(pid), $"the match {pid} is still running"));
            Assert.False(Found(SWEEP_FOLDER) || Found(MATCH_FOLDER), "a folder of the sweep or of its matches is left");
            Assert.Contains($"sweep: stopped by SIG{signal}", await errors, StringComparison.Ordinal);
            lock (output) Assert.DoesNotContain(output, l => l.Contains("seed 1:", StringComparison.Ordinal));
        }
        finally
        {
            if (!sweep.HasExited) sweep.Kill(entireProcessTree: true);
            // A match that outlived the sweep would play on for minutes.
            foreach (int pid in children)
                if (!ProcessTable.Ended(pid)) Process.GetProcessById(pid).Kill();
        }

        bool Found(string pattern)
        {
            try
            {
                return Directory.EnumerateDirectories(temporary.Path, pattern, SearchOption.AllDirectories).Any();
            }
            catch (DirectoryNotFoundException)
            {
                // A folder on the way went meanwhile: another look finds what is there.
                return Found(pattern);
            }
        }

        bool Baked()
        {
            lock (output) return output.Any(l => l.Contains(": navigation baked (", StringComparison.Ordinal));
        }
    }
}
