using System.Net;
using System.Net.Sockets;
using Skirmish;

namespace Game.Tests.Levels;

/// <summary>What of the log a skirmish run shows on its console: every error, and the warnings of the parts that read or keep its files.</summary>
[Collection("Process")]
public sealed class RunLogTests
{
    /// <summary>
    /// A warning reaches the console by where it comes from: a source that reads or keeps one of
    /// the run's files. The same words from anywhere else stay in the log.
    /// </summary>
    [Theory]
    [InlineData("/data/prefs.json could not be read (bad); starting with defaults.", "files", true)]
    [InlineData("nothing in these words names a file", "files", true)]
    [InlineData("/data/prefs.json could not be read (bad); starting with defaults.", "none", false)]
    [InlineData("game data: GameData.json: ad keys: credentials.json", "game", false)]
    [InlineData("FpsActorController: the level has no \"Capture Point\" object; the player stays where he is.", "none", false)]
    public void WarningsFromTheRunsFilesAreShownAndOthersStayInTheLog(string warning, string source, bool shown)
    {
        using var host = new Host();
        var console = new StringWriter();
        using var log = new RunLog();
        log.Show(console, console);

        var from = source switch
        {
            "files" => new LogSource("a settings file", ownFiles: true),
            "game" => new LogSource("the battle"),
            _ => null,
        };
        if (from != null) from.Warning(warning);
        else Log.Warning(warning);
        Log.Info("an info line is never shown");

        string line = from?.Line(warning) ?? warning;
        Assert.Equal(shown ? [line] : [], log.Warnings);
        Assert.Equal(shown ? RunLog.WARNING_PREFIX + line + Environment.NewLine : "", console.ToString());
    }

    /// <summary>
    /// What the game-data document gets wrong is warned of on the console, naming the field: a value
    /// of the wrong kind, a list written as a text, a key given twice, a number out of its range and
    /// a key a stray byte made unknown.
    /// </summary>
    [Theory]
    [InlineData("{\"NetworkModeUnlockMatchCount\": \"3\"}", "game data: \"NetworkModeUnlockMatchCount\" expects a whole number, not \"3\"; the default stays")]
    [InlineData("{\"OrderADReward\": \"CSJ\"}", "game data: \"OrderADReward\" expects a list of texts, not \"CSJ\"; the default stays")]
    [InlineData("{\"victoryPoints\": 5, \"victoryPoints\": 7}", "game data: \"victoryPoints\" is given 2 times; the game uses the last value of the right kind, 7")]
    [InlineData("{\"NetworkModeUnlockMatchCount\": -5}", "game data: \"NetworkModeUnlockMatchCount\" is -5, below 0 (a number of matches); it is used as written")]
    [InlineData("{\"EnableADBattleDie\": 4}", "game data: \"EnableADBattleDie\" is 4, outside 0 to 3 (an ad kind code); it is used as written")]
    [InlineData("{\"ChaPingTime\": {\n\t\"a\": 1\r\n}}", "game data: \"ChaPingTime\" expects a whole number, not {\\n\\t\"a\": 1\\r\\n}; the default stays")]
    [InlineData("{\"Cha\uFFFDPingTime\": 30}", "game data: the key \"Cha\uFFFDPingTime\" holds a byte that is no UTF-8 text, read as U+FFFD, so it names no setting of the document and its value is unused; write the key again as UTF-8 text")]
    public void AFaultOfTheGameDataDocumentIsShownNamingItsField(string document, string warning)
    {
        using var host = new Host();
        var console = new StringWriter();
        using var log = new RunLog();
        log.Show(console, console);

        Assert.NotNull(ConfigDyncmicClient.FromJson(document));

        Assert.Equal(RunLog.WARNING_PREFIX + warning + Environment.NewLine, console.ToString());
    }

    /// <summary>
    /// A bad entry of the ad keys file and stored preferences with unreadable entries are faults of
    /// the run's own files: their warnings reach the console.
    /// </summary>
    [Theory]
    [InlineData("ad keys")]
    [InlineData("preferences")]
    public void ABadEntryOfTheRunsOwnFilesIsShown(string file)
    {
        using var host = new Host();
        var console = new StringWriter();
        using var log = new RunLog();
        log.Show(console, console);

        string warning;
        if (file == "ad keys")
        {
            Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
            File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, AdKeySettings.FILE_NAME),
                "{\"GDTRewardADMgr\": {\"SetSECRET\": \"1\"}, \"CSJRewardADMgr\": {\"SetAPPKEY\": \"5001\"}}");
            Assert.Equal("5001", AdKeySettings.AppKey("CSJRewardADMgr"));
            warning = "ad keys: GDTRewardADMgr has no setter SetSECRET";
        }
        else
        {
            Directory.CreateDirectory(DataPaths.PersistentDataPath);
            string prefs = Path.Combine(DataPaths.PersistentDataPath, "prefs.json");
            File.WriteAllText(prefs, "{\"kept\": {\"type\": \"int\", \"value\": 4}, \"broken\": {\"type\": \"int\", \"value\": \"four\"}}");
            Assert.Equal(4, Prefs.GetInt("kept"));
            warning = $"Preferences: {prefs} has unreadable entries, skipped (broken); the file was kept as {prefs}.corrupt.";
        }

        Assert.Equal(RunLog.WARNING_PREFIX + warning + Environment.NewLine, console.ToString());
    }

    /// <summary>
    /// A key given more than once: each warning says what the game really uses, which is the last
    /// value of the right kind (values of the wrong kind are skipped, not used as the default), and
    /// a value out of range is told only of the value used.
    /// </summary>
    [Theory]
    [InlineData("{\"victoryPoints\": 300, \"victoryPoints\": \"500\"}", 300,
        "\"victoryPoints\" expects a whole number, not \"500\"; that value is skipped",
        "\"victoryPoints\" is given 2 times; the game uses the last value of the right kind, 300")]
    [InlineData("{\"victoryPoints\": \"500\", \"victoryPoints\": 300}", 300,
        "\"victoryPoints\" expects a whole number, not \"500\"; that value is skipped",
        "\"victoryPoints\" is given 2 times; the game uses the last value of the right kind, 300")]
    [InlineData("{\"victoryPoints\": \"5\", \"victoryPoints\": true}", 0,
        "\"victoryPoints\" expects a whole number, not \"5\"; that value is skipped",
        "\"victoryPoints\" expects a whole number, not true; that value is skipped",
        "\"victoryPoints\" is given 2 times and no value is of the right kind; the default stays")]
    [InlineData("{\"victoryPoints\": -1, \"victoryPoints\": 40, \"victoryPoints\": 40}", 40,
        "\"victoryPoints\" is given 3 times; the game uses the last value of the right kind, 40")]
    [InlineData("{\"victoryPoints\": 40, \"victoryPoints\": -1}", -1,
        "\"victoryPoints\" is given 2 times; the game uses the last value of the right kind, -1",
        "\"victoryPoints\" is -1, below 0 (a number of points); it is used as written")]
    public void AKeyGivenMoreThanOnceIsWarnedOfWithTheValueTheGameUses(string document, int used, params string[] warnings)
    {
        using var host = new Host();
        using var log = new RunLog();

        var record = ConfigDyncmicClient.FromJson(document);

        Assert.Equal(used, record!.victoryPoints);
        Assert.Equal(warnings.Select(w => "game data: " + w), log.Warnings);
    }

    /// <summary>Warnings are counted as errors are: past those shown, the summary says how many there were.</summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(RunLog.KEPT_LINES, null)]
    [InlineData(RunLog.KEPT_LINES + 5, "skirmish: 25 warning(s) about the run's files; the first 20 are shown")]
    public void WarningsAreCountedBeyondThoseShown(int warnings, string? summary)
    {
        using var host = new Host();
        var output = new StringWriter();
        using var log = new RunLog();
        var files = new LogSource("a settings file", ownFiles: true);
        for (int i = 0; i < warnings; i++) files.Warning("warning " + i);

        log.Show(output, output);

        Assert.Equal(warnings, log.WarningCount);
        Assert.Equal(Math.Min(warnings, RunLog.KEPT_LINES), output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(summary, log.WarningSummary());
    }

    /// <summary>
    /// The run's log goes on from the checks before it: their count goes on, and a source whose file
    /// they read is not heard again, whatever its words; another source is heard even in the same
    /// words, since that is another file.
    /// </summary>
    [Fact]
    public void TheRunsLogGoesOnFromTheChecksBySourceNotByWording()
    {
        var read = new LogSource("a settings file", ownFiles: true);
        var other = new LogSource("another file", ownFiles: true);
        var runOutput = new StringWriter();
        using var host = new Host();
        var checks = new CheckedFiles { Warnings = ["a settings file: A"], WarningCount = 1, Sources = new HashSet<LogSource> { read } };

        using var run = new RunLog(checks);
        read.Warning("A");
        other.Warning("A");
        run.Show(runOutput, runOutput);
        read.Warning("a new fault");
        other.Warning("B");

        Assert.Equal(RunLog.WARNING_PREFIX + "another file: A" + Environment.NewLine + RunLog.WARNING_PREFIX + "another file: B" + Environment.NewLine,
            runOutput.ToString());
        Assert.Equal(3, run.WarningCount);
    }

    /// <summary>
    /// The checks hand the run what they read: the settings of the files (here the link's port) and
    /// their warnings, and a run through the menus uses those settings instead of its own reading.
    /// </summary>
    [Fact]
    public void TheChecksHandTheRunWhatTheyRead()
    {
        using var scratch = new ScratchFolder("checks-hand-over-");
        Directory.CreateDirectory(scratch.Path);
        File.WriteAllText(Path.Combine(scratch.Path, GameDataDocument.FILE_NAME), "{\"victoryPoints\": 5, \"victoryPoints\": 7}");
        File.WriteAllText(Path.Combine(scratch.Path, BattleLinkSettings.FileName), "{\"server_port\": 8300}");
        var online = SkirmishOptions.Parse(["--battle", "127.0.0.1:1", "--room", "1", "--token", "2"]).Settings!;

        CheckedFiles checks;
        using (new Host()) checks = RunChecks.Read(online, scratch.Path);

        Assert.True(checks.Usable);
        Assert.Equal(8300, checks.Link!.DefaultPort);
        Assert.Null(checks.Rpc);
        Assert.Equal(["game data: \"victoryPoints\" is given 2 times; the game uses the last value of the right kind, 7"], checks.Warnings);

        LevelNavigationCache.Folder = LevelTestKit.SharedCacheFolder;
        var handed = new CheckedFiles { Rpc = new RpcSettings { NoticeHost = "http://127.0.0.1:9" }, Link = checks.Link };
        using var menus = new MenuRun(new SkirmishSettings { Menus = true }, TextWriter.Null, checks: handed);
        Assert.Same(handed.Rpc, RpcSettings.Current);
        Assert.Same(checks.Link, BattleLinkSettings.Current);
    }

    /// <summary>Every error is counted; the summary says how many there were and, once the list is cut, how many were shown.</summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(3, "skirmish: the game logged 3 error(s)")]
    [InlineData(RunLog.KEPT_LINES, "skirmish: the game logged 20 error(s)")]
    [InlineData(RunLog.KEPT_LINES + 5, "skirmish: the game logged 25 error(s); the first 20 are shown")]
    public void ErrorsAreCountedBeyondThoseShown(int errors, string? summary)
    {
        LogGuard.ExpectAny();
        using var host = new Host();
        var output = new StringWriter();
        var errorOutput = new StringWriter();
        using var log = new RunLog();
        for (int i = 0; i < errors; i++) Log.Error("error " + i);

        // What came before the console was named is written first.
        log.Show(output, errorOutput);

        Assert.Equal(errors, log.ErrorCount);
        Assert.Equal(Math.Min(errors, RunLog.KEPT_LINES), errorOutput.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal("", output.ToString());
        Assert.Equal(summary, log.Summary());
    }

    /// <summary>Host names are looked up before the run (here from the local hosts table only); addresses stay as they are.</summary>
    [Theory]
    [InlineData("localhost", "127.0.0.1")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::1", "::1")]
    public void ServerNamesAreResolvedToAnAddress(string host, string address)
    {
        var settings = new SkirmishSettings { Battle = new OnlineBattleTarget(host, 8201, "1", 2), Rpc = new RpcEndpoint(host, 8010) };
        var resolved = ServerAddress.Resolve(settings, out string? refusal);
        Assert.Null(refusal);
        Assert.Equal(address, resolved!.Battle!.Host);
        Assert.Equal(address, resolved.Rpc!.Host);
    }

    /// <summary>
    /// A name is taken as the first IPv4 address its resolver gives, wherever it stands in the
    /// answer, else as its first address; a numeric address is never looked up. The answers are made
    /// up here, nothing is dialled.
    /// </summary>
    [Theory]
    [InlineData("server", "::1 127.0.0.1", "127.0.0.1", null)]
    [InlineData("server", "2001:db8::5 192.0.2.7 192.0.2.8", "192.0.2.7", null)]
    [InlineData("server", "::1 fe80::1", "::1", null)]
    [InlineData("server", "", null, "the name has no address")]
    [InlineData("server", "fails", null, "the name is unknown")]
    [InlineData("192.0.2.9", "fails", "192.0.2.9", null)]
    public void ANameIsTakenAsItsFirstIPv4AddressWhereverTheResolverPutsIt(string host, string answer, string? address, string? why)
    {
        IPAddress[] Lookup(string name) => answer == "fails"
            ? throw new SocketException((int)SocketError.HostNotFound, "the name is unknown")
            : answer.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse).ToArray();

        bool found = ServerAddress.TryResolve(host, Lookup, out string chosen, out string reason);

        Assert.Equal((address != null, address ?? host, why ?? ""), (found, chosen, reason));
    }
}
