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
    /// reaches the console and the run fails, though the battle itself went well. A damaged
    /// credential file is kept aside and the run goes on with a new account.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("damaged credentials", "Credential store: {store}/credentials.json could not be read (it is no valid JSON at line 1, byte 25); it was kept as {store}/credentials.json.corrupt")]
    public void AnErrorLoggedBeforeTheBattleIsPrintedAndFailsTheRun(string damage, string printed)
    {
        using var program = new SkirmishProgramCopy();
        printed = printed.Replace("{store}", StoreFolder);
        if (damage == "damaged credentials")
        {
            Directory.CreateDirectory(StoreFolder);
            File.WriteAllText(Path.Combine(StoreFolder, CredentialStore.FileName), "{\"version\":1,\"entries\":{");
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

    /// <summary>
    /// A store of the account that cannot be read or kept aside (a folder in a file's place, or in
    /// the place the damaged file's copy is written under first) could keep no account a login gave: the run reads both
    /// stores before it dials, says which file and why, dials nowhere, and every file stays as it was.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", "folder", "Preferences: {store}/prefs.json could not be read (", "preferences")]
    [InlineData("prefs.json", "{\"Exp\": {\"type\": \"int\", \"value\": 4}, \"MatchCount\": {\"ty", "), and it could not be kept aside (", "preferences")]
    [InlineData(CredentialStore.FileName, "folder", "Credential store: {store}/credentials.json could not be read (", "credential store")]
    public void AStoredAccountThatCannotBeKeptEndsTheRunBeforeItDials(string file, string content, string error, string store)
    {
        Directory.CreateDirectory(StoreFolder);
        string path = Path.Combine(StoreFolder, file);
        if (content == "folder") Directory.CreateDirectory(path);
        else
        {
            File.WriteAllText(path, content);
            Directory.CreateDirectory(path + ".corrupt" + KeptFiles.PARTIAL_SUFFIX);
        }
        if (file == "prefs.json") File.WriteAllText(Path.Combine(StoreFolder, CredentialStore.FileName), "{\"version\":1,\"entries\":{\"uuid131122\":\"100001\",\"password131122\":\"pw\"}}");
        else File.WriteAllText(Path.Combine(StoreFolder, "prefs.json"), "{\"uuid131122\": {\"type\": \"string\", \"value\": \"100001\"}}");
        var before = Snapshot();
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey);
        using var run = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30", data.Path);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains(run.ErrorLines, l => l.StartsWith("skirmish: error logged: ", StringComparison.Ordinal)
                                             && l.Contains(error.Replace("{store}", StoreFolder), StringComparison.Ordinal)
                                             && l.EndsWith("it is left untouched and nothing new is stored.", StringComparison.Ordinal));
        Assert.Contains($"skirmish: the run does not start: the {store} {path} cannot be read or kept aside, so an account the login gave could not be kept.", run.ErrorLines);
        Assert.Empty(rpc.Sessions);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>A data folder that takes no new file could keep no account: the run checks it before it dials.</summary>
    [ReadOnlyFolderFact]
    // The analyser cannot see the skip on Windows.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnOnlineRunInADataFolderItCannotWriteSaysSoAndConnectsNowhere()
    {
        Directory.CreateDirectory(StoreFolder);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey);
        SkirmishProcess run;
        using (ReadOnlyFolder.TryMake(StoreFolder) ?? throw new InvalidOperationException("the folder could not be made read-only"))
        {
            run = SkirmishProcess.Start($"--rpc 127.0.0.1:{rpc.Port} --max-seconds 30", data.Path);
            Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        }
        using (run)
        {
            Assert.True(run.ExitCode == 1, run.Output);
            Assert.Contains(run.ErrorLines, l => l.StartsWith($"skirmish: cannot write to {StoreFolder} (", StringComparison.Ordinal)
                                                 && l.EndsWith("an online run keeps its stored account there and does not start without it.", StringComparison.Ordinal));
            Assert.Empty(rpc.Sessions);
            Assert.Empty(Directory.GetFileSystemEntries(StoreFolder));
        }
    }

    /// <summary>The data folder's files and their bytes, folders marked as such.</summary>
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.GetFileSystemEntries(StoreFolder, "*", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "LevelCache", StringComparison.Ordinal) && !p.EndsWith(Skirmish.AccountFolder.LOCK_FILE, StringComparison.Ordinal))
            .ToDictionary(p => p, p => Directory.Exists(p) ? "(folder)" : File.ReadAllText(p)), StringComparer.Ordinal);

    /// <summary>
    /// A file the run reads and cannot use ends it before it starts, whatever the match would have
    /// been (the default cap is 40 minutes of play): the game-data document missing or empty, the
    /// link settings of an online run refused by their field, a settings file that cannot be read.
    /// Nothing is played and no server is called.
    /// </summary>
    [Theory]
    [InlineData(GameDataDocument.FILE_NAME, null, "", "game data: GameData.json could not be read")]
    [InlineData(GameDataDocument.FILE_NAME, "", "--menus", "game data: {data}/GameData.json could not be read (it is empty); mend it, or put back the copy the build ships")]
    [InlineData(GameDataDocument.FILE_NAME, "utf-16", "", "game data: GameData.json is saved as UTF-16 (it starts FF FE); the game reads UTF-8 only")]
    [InlineData(GameDataDocument.FILE_NAME, "{\"CSJRewardADMgr\": {\"SetKEY\": \"k\"}}", "--menus", "AD init Err:CSJRewardADMgr has no setter SetKEY")]
    [InlineData(RpcSettings.FileName, "{\"testEndpointPort\": \"8210\"}", "--rpc", "RPC settings: {data}/rpc-settings.json: \"testEndpointPort\" is not a port number (0 to 65535).")]
    [InlineData(RpcSettings.FileName, "{\"defaultKey\": \"tooshort\"}", "--rpc", "RPC settings: {data}/rpc-settings.json: \"defaultKey\" cannot serve as the key: it must be at least 16 ASCII letters and digits.")]
    [InlineData(RpcSettings.FileName, "folder", "--menus", "RPC settings: {data}/rpc-settings.json could not be read (")]
    [InlineData(BattleLinkSettings.FileName, "{\"server_address\": \"the usual place\"}", "--battle", "battle link settings: {data}/battle_link.json: \"server_address\" is not a numeric IPv4 or IPv6 address")]
    [InlineData(BattleLinkSettings.FileName, "{x", "--rpc", "battle link settings: {data}/battle_link.json could not be read (it is no valid JSON at line 1, byte 2: 'x' is an invalid start of a property name. Expected a '\"'); mend it, or remove it to use the built-in values")]
    public void AFileTheRunCannotUseEndsItBeforeItStarts(string file, string? content, string mode, string error)
    {
        using var program = new SkirmishProgramCopy();
        if (content == null) program.Remove(file);
        else if (content == "folder") Directory.CreateDirectory(Path.Combine(program.DataFolder, file));
        else if (content == "utf-16") File.WriteAllText(Path.Combine(program.DataFolder, file), File.ReadAllText(Path.Combine(program.DataFolder, file)), System.Text.Encoding.Unicode);
        else program.Write(file, content);
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey);
        using var battle = new BattleDouble();
        string args = ModeArguments(mode, rpc, battle, "");
        using var run = SkirmishProcess.Start(args, data.Path, program.Folder);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 1, run.Output);
        var said = run.ErrorLines.Where(l => l.Length > 0).ToArray();
        Assert.True(said.Length == 3, run.Output);
        string expected = "skirmish: error logged: " + error.Replace("{data}", program.DataFolder);
        Assert.StartsWith(expected, said[0], StringComparison.Ordinal);
        // A refusal says one thing: that the run does not start, not what it would have gone on with.
        Assert.DoesNotContain("value", said[0][expected.Length..], StringComparison.Ordinal);
        Assert.Equal(["skirmish: the run does not start: a file it reads cannot be used as it is.", "skirmish: the game logged 1 error(s)"], said[1..]);
        Assert.Empty(run.OutputLines);
        Assert.Empty(rpc.Calls);
        Assert.Empty(battle.Clients);
    }

    /// <summary>
    /// What the game-data document gets wrong reaches the console in every mode, naming the field:
    /// a value of the wrong kind, a list written as a text, a key given twice, a count below zero.
    /// The run goes on with what it could use.
    /// </summary>
    [Theory]
    [InlineData("--max-seconds 3 --quiet", 0)]
    [InlineData("--menus --max-seconds 3 --quiet", 0)]
    [InlineData("--battle", 1)]
    [InlineData("--rpc", 1)]
    public void TheGameDataDocumentsFaultsAreWarnedOfInEveryMode(string mode, int exitCode)
    {
        using var program = new SkirmishProgramCopy();
        string document = File.ReadAllText(Path.Combine(program.DataFolder, GameDataDocument.FILE_NAME))
            .Replace("\"NetworkModeUnlockMatchCount\": 3", "\"NetworkModeUnlockMatchCount\": -5")
            .Replace("\"show_close\": false", "\"show_close\": \"no\"")
            .Replace("\"OrderADBanner\": []", "\"OrderADBanner\": \"CSJ\"")
            .Replace("\"victoryPoints\": 0,", "\"victoryPoints\": 0, \"victoryPoints\": \"5\",");
        program.Write(GameDataDocument.FILE_NAME, document);
        // A closed queue ends the matchmaking run right after the login; the online run waits in a
        // room the battle server does not know until its cap.
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        using var battle = new BattleDouble();
        string args = ModeArguments(mode, rpc, battle, " --max-seconds 30", " --max-seconds 5");
        using var run = SkirmishProcess.Start(args, data.Path, program.Folder);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == exitCode, run.Output);
        string[] warnings =
        [
            "skirmish: warning: game data: \"victoryPoints\" expects a whole number, not \"5\"; that value is skipped",
            "skirmish: warning: game data: \"NetworkModeUnlockMatchCount\" is -5, below 0 (a number of matches); it is used as written",
            "skirmish: warning: game data: \"show_close\" expects true or false, not \"no\"; the default stays",
            "skirmish: warning: game data: \"OrderADBanner\" expects a list of texts, not \"CSJ\"; the default stays",
            "skirmish: warning: game data: \"victoryPoints\" is given 2 times; the game uses the last value of the right kind, 0",
        ];
        Assert.Equal(warnings, run.OutputLines.Where(l => l.StartsWith("skirmish: warning: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A fault in a part of a file the mode never reads is warned of once, before the run, and the
    /// run goes on without an error of its own about it: the ad part offline (no ad hub), the
    /// shared key through the menus offline, the endpoint that matchmaking names itself. Warnings
    /// past the first 20 are counted.
    /// </summary>
    [Theory]
    [InlineData("--max-seconds 3 --quiet", GameDataDocument.FILE_NAME, "ad fault", 0, "skirmish: warning: game data: the ad part: CSJRewardADMgr has no setter SetKEY; this run makes no ad hub and does not read it")]
    [InlineData("--menus --max-seconds 3 --quiet", RpcSettings.FileName, "{\"defaultKey\": \"short\"}", 0, "skirmish: warning: RPC settings: {data}/rpc-settings.json: \"defaultKey\" cannot serve as the key: it must be at least 16 ASCII letters and digits; this run does not use it, and its built-in value stays.")]
    [InlineData("--rpc", RpcSettings.FileName, "{\"endpointPort\": -5}", 1, "skirmish: warning: RPC settings: {data}/rpc-settings.json: \"endpointPort\" is not a port number (0 to 65535); this run does not use it, and its built-in value stays.")]
    [InlineData("--max-seconds 3 --quiet", GameDataDocument.FILE_NAME, "25 bad values", 0, "skirmish: 26 warning(s) about the run's files; the first 20 are shown")]
    public void AFaultInAPartTheModeDoesNotReadIsWarnedOfOnceAndTheRunGoesOn(string mode, string file, string content, int exitCode, string printed)
    {
        using var program = new SkirmishProgramCopy();
        string document = File.ReadAllText(Path.Combine(program.DataFolder, GameDataDocument.FILE_NAME));
        int open = document.IndexOf('{') + 1;
        if (content == "ad fault") program.Write(file, document.Insert(open, "\"CSJRewardADMgr\": {\"SetKEY\": \"k\"},"));
        else if (content == "25 bad values") program.Write(file, document.Insert(open, string.Concat(Enumerable.Range(0, 25).Select(i => $"\"show_close\": {i},"))));
        else program.Write(file, content);
        // A closed queue ends the matchmaking run right after the login.
        using var rpc = new RpcServerDouble(SkirmishProcess.RpcKey) { EnqueueCode = "3" };
        using var battle = new BattleDouble();
        using var run = SkirmishProcess.Start(ModeArguments(mode, rpc, battle, " --max-seconds 30"), data.Path, program.Folder);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == exitCode, run.Output);
        Assert.Single(run.OutputLines, printed.Replace("{data}", program.DataFolder));
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("RPC settings", StringComparison.Ordinal) || l.Contains("AD init", StringComparison.Ordinal) || l.Contains("game data", StringComparison.Ordinal));
    }

    /// <summary>A picture that could not be saved is refused with the options, before any match.</summary>
    [Fact]
    public void APictureThatCannotBeWrittenIsRefusedWithTheOptions()
    {
        string blocker = Path.Combine(data.Path, "a file");
        File.WriteAllText(blocker, "");
        using var run = SkirmishProcess.Start($"--png \"{blocker}/map.png\"", data.Path);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == 2, run.Output);
        Assert.StartsWith($"skirmish: --png: cannot write \"{blocker}/map.png\" (", run.ErrorLines[0], StringComparison.Ordinal);
        Assert.Empty(run.OutputLines);
    }

    /// <summary>
    /// A picture named through a link is saved where the link leads when that file is there; a
    /// link to nothing is refused with the options, and nothing is made where it points.
    /// </summary>
    [UnixTheory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void APictureThroughALinkIsSavedWhereTheLinkLeadsOnlyWhenThatFileIsThere(bool targetThere, int exitCode)
    {
        string link = Path.Combine(data.Path, "map.png");
        string target = Path.Combine(data.Path, "pictures", "map.png");
        if (targetThere)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, "");
        }
        File.CreateSymbolicLink(link, target);
        using var run = SkirmishProcess.Start($"--png \"{link}\" --max-seconds 1 --quiet", data.Path);

        Assert.True(run.WaitForExit(RunLimit), "the run did not end: " + run.Output);
        Assert.True(run.ExitCode == exitCode, run.Output);
        if (targetThere)
        {
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(target)[..4]);
            return;
        }
        Assert.Equal($"skirmish: --png: cannot write \"{link}\" (it is a link to {target}, which leads to nothing; no file is made through it).", run.ErrorLines[0]);
        Assert.False(Directory.Exists(Path.GetDirectoryName(target)));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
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

    /// <summary>A mode's arguments: the online ones name the doubles, with their own cap where given.</summary>
    private static string ModeArguments(string mode, RpcServerDouble rpc, BattleDouble battle, string rpcCap, string battleCap = "") => mode switch
    {
        "--rpc" => $"--rpc 127.0.0.1:{rpc.Port}{rpcCap}",
        "--battle" => $"--battle 127.0.0.1:{battle.TcpPort} --room 1 --token 2{battleCap}",
        _ => mode,
    };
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
