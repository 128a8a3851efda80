using System.Runtime.InteropServices;
using Game.Ads;
using Game.Shell;
using Peers.Battle;
using Peers.Rpc;
using Testing;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The skirmish program, as a child process, telling its user what went wrong with its own files
/// and its servers: on the console, in its exit code, within its time cap.
/// </summary>
public sealed class SkirmishRunReportTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    private readonly ScratchFolder data = new("skirmish-report-");

    public SkirmishRunReportTests() => Directory.CreateDirectory(data.Path);

    public void Dispose() => data.Dispose();

    private string StoreFolder => Path.Combine(data.Path, "battle-skirmish");

    /// <summary>
    /// A matched battle the server ends, with one of the run's files damaged before it: the error
    /// reaches the console and the run fails, though the battle itself went well. A file's place
    /// taken by a folder makes it unwritable even for root.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("settings", "RPC settings ")]
    [InlineData("unwritable account", "Credential store could not be saved")]
    public void AnErrorLoggedBeforeTheBattleIsPrintedAndFailsTheRun(string damage, string printed)
    {
        using var program = new SkirmishProgramCopy();
        if (damage == "settings") program.Write(RpcSettings.FileName, "{\"defaultKey\": 5}");
        if (damage == "unwritable account")
        {
            Directory.CreateDirectory(Path.Combine(StoreFolder, "prefs.json"));
            Directory.CreateDirectory(Path.Combine(StoreFolder, CredentialStore.FileName));
        }
        using var battle = new BattleDouble();
        var rooms = new BattleRoomRegistry(battle, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(1) });
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey, rooms);
        using var run = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 60", data.Path, program.Folder);

        Assert.True(rpc.WaitFor(s => s.Calls.Any(c => c.Method == "parkour_enqueue"), TimeSpan.FromSeconds(45)), "the run never asked for a match: " + run.Output);
        using var other = new RpcWireClient(rpc.Port, SkirmishProcess.RpcKey);
        other.Call("match", "parkour_enqueue", "", TimeSpan.FromSeconds(10));
        Assert.True(WaitFor(() => rooms.Rooms.Count > 0, TimeSpan.FromSeconds(20)), "no room was opened: " + run.Output);
        var room = rooms.Rooms[0];
        Assert.True(room.WaitUntil(r => r.Player(1) is { Spawned: true }, TimeSpan.FromSeconds(45)), "the game did not join: " + run.Output);
        room.EndMatch(winnerTeam: 0);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.StartsWith("Result: the server ended the match", run.OutputLines.Last());
        if (damage.Length == 0)
        {
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Empty(run.ErrorLines);
            return;
        }
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("skirmish: error logged: " + printed, StringComparison.Ordinal));
    }

    /// <summary>An online run keeps its account in the data folder: without one it does not start, rather than make an account it loses.</summary>
    [Fact]
    public void AnOnlineRunWithoutItsDataFolderSaysSoAndConnectsNowhere()
    {
        File.WriteAllText(StoreFolder, "a file where the folder goes");
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey);
        using var run = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30", data.Path);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("skirmish: cannot use " + StoreFolder, StringComparison.Ordinal) && l.Contains("account", StringComparison.Ordinal));
        Assert.Empty(rpc.Calls);
    }

    /// <summary>A missing game-data document is as unusable as an empty one: both are said and fail the run.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrEmptyGameDataDocumentIsPrintedAndFailsTheRun(bool missing)
    {
        using var program = new SkirmishProgramCopy();
        if (missing) program.Remove(GameDataDocument.FILE_NAME);
        else program.Write(GameDataDocument.FILE_NAME, "");
        using var run = SkirmishProcess.Start("--menus --max-seconds 5 --quiet", data.Path, program.Folder);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("skirmish: error logged: game data: ", StringComparison.Ordinal));
    }

    /// <summary>A rejected analytics key is a warning about the run's own files: it reaches the console, the key itself does not.</summary>
    [Fact]
    public void ARejectedAnalyticsKeyIsWarnedOfWithoutTheKey()
    {
        using var program = new SkirmishProgramCopy();
        program.Write(AnalyticsKeySettings.FILE_NAME, "{\"appKey\": \"SECRETKEY-not-hexadecimal\"}");
        using var run = SkirmishProcess.Start("--menus --max-seconds 5 --quiet", data.Path, program.Folder);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(run.OutputLines, l => l.StartsWith("skirmish: warning: analytics key: " + AnalyticsKeySettings.FILE_NAME, StringComparison.Ordinal));
        Assert.DoesNotContain("SECRETKEY", run.Output);
    }

    /// <summary>
    /// The cap covers the queue: a queue that never answers ends at the cap, and a link that drops
    /// in the queue ends the run at once with the network error, not at the queue's own time-out.
    /// </summary>
    [Theory]
    [InlineData(false, "Result: matchmaking: no match within the cap of 12 s")]
    [InlineData(true, "Result: network error: the matchmaking link was lost in the queue")]
    public void TheQueueEndsAtTheCapOrWhenItsLinkDrops(bool drop, string result)
    {
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey);
        if (!drop) rpc.Silence("match", "parkour_enqueue");
        using var run = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 12", data.Path);
        Assert.True(rpc.WaitFor(s => s.Calls.Any(c => c.Method == "parkour_enqueue"), TimeSpan.FromSeconds(30)), "the run never asked for a match: " + run.Output);
        if (drop)
        {
            Assert.True(run.WaitForLine(l => l.StartsWith("match button: ", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), "the run was not queued: " + run.Output);
            foreach (var session in rpc.Sessions) session.Close("dropped by the test");
        }

        // Well short of the queue's own time-out of 180 s.
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(40)), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal(result, run.OutputLines.Last());
    }

    /// <summary>A signal ends the run where it is; the host's temporary folder, preferences and all, goes with it.</summary>
    [PosixTheory]
    [SignalRow(2, 130)]
    [SignalRow(15, 143)]
    public void ASignalRemovesTheHostsTemporaryFolder(int signal, int exitCode)
    {
        string temp = Path.Combine(data.Path, "tmp");
        Directory.CreateDirectory(temp);
        using var run = SkirmishProcess.Start("--bots 4 --realtime --max-seconds 600", data.Path, environment: [("TMPDIR", temp)]);
        Assert.True(run.WaitForLine(l => l.StartsWith("Level loaded in ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the level did not load: " + run.Output);
        Assert.Single(Directory.GetDirectories(temp, "battle-host-*"));

        Assert.Equal(0, kill(run.Id, signal));

        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)), "the run did not stop: " + run.Output);
        Assert.True(run.ExitCode == exitCode, run.Output);
        Assert.Empty(Directory.GetDirectories(temp, "battle-host-*"));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(20);
        return condition();
    }
}

/// <summary>A theory that needs POSIX signals: skipped, and shown as skipped, on Windows.</summary>
internal sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals do not exist on Windows";
    }
}

/// <summary>
/// One signal and its exit code. A signal this test process ignores (SIGINT in a job started in
/// the background by a shell without job control) is ignored by every child it starts too, as a
/// program started that way should; that row is skipped, and says why.
/// </summary>
internal sealed class SignalRowAttribute : Xunit.Sdk.DataAttribute
{
    private readonly int signal;
    private readonly int exitCode;

    public SignalRowAttribute(int signal, int exitCode)
    {
        this.signal = signal;
        this.exitCode = exitCode;
        if (IgnoredHere(signal)) Skip = $"signal {signal} is ignored by this process, so its child would ignore it too";
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[signal, exitCode]];

    /// <summary>Whether the kernel's record of this process marks the signal as ignored.</summary>
    private static bool IgnoredHere(int signal)
    {
        const string STATUS = "/proc/self/status";
        if (!File.Exists(STATUS)) return false;
        var line = File.ReadLines(STATUS).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line == null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)) return false;
        return (mask & (1UL << (signal - 1))) != 0;
    }
}
