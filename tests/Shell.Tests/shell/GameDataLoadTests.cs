/*
 * Tests how RunForever loads the game-data document and what follows from it: the config record,
 * ad pacing, the version gate, the start of the ad hub and the error flags. Load writes a
 * document, adds the hub and then RunForever, and steps three frames for the load to run; a later
 * CheckWeaponConfig repeats it on a rewritten file. Other tests cover the online-time counter and
 * the title screen's banner. The last two feed the same file to GameDataDocument.Read and to the
 * load, which must agree.
 */
namespace Shell.Tests.Shell;

public sealed class GameDataLoadTests
{
    /// <summary>The app-lifetime object on a host whose read-only folder holds the document, with an ad hub.</summary>
    private static RunForever Load(Host host, string document)
    {
        // Needs a live host, since the data path is the host's. The hub is added before RunForever
        // because the load starts it.
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), document);
        new SceneObject("ADMgr").AddComponent<ADMgr>();
        var forever = new SceneObject(RunForever.OBJECT_NAME).AddComponent<RunForever>();
        host.Step(3);
        return forever;
    }

    [Fact]
    public void AnEmptyUnlockListKeepsTheDefaultsButTakesThePacingAndStartsTheHub()
    {
        using var host = new Host();

        var forever = Load(host, "{\"weapon1_ad_list1\": [], \"NetworkModeUnlockMatchCount\": 8, \"ChaPingTime\": 40, \"FullDJS\": 2}");

        // The document's 8 is not taken and the default 3 stays, while the pacing values are
        // copied regardless of the unlock list.
        Assert.Equal(3, ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount);
        Assert.Equal((40, 2), (forever.ChaPingTime, forever.FullDJS));
        Assert.True(ADMgr.HasInitSDK);
        Assert.False(RunForever.VersionOut);
    }

    [Fact]
    public void ALaterLoadRunsTheWholeLoadAgainAndNoneRunsBeforeTheObjectExists()
    {
        using var host = new Host();
        // Without a RunForever object this call has nothing to run on and must pass quietly.
        RunForever.CheckWeaponConfig();
        host.Step(3);

        var forever = Load(host, "{\"ChaPingTime\": 10}");
        // The file changes under the running app; the new value 20 shows that the second load read
        // it again and kept nothing from the first.
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), "{\"ChaPingTime\": 20, \"VCode1\": true}");
        RunForever.CheckWeaponConfig();
        host.Step(3);

        Assert.Equal(20, forever.ChaPingTime);
        Assert.True(forever.VCode1);
        Assert.False(RunForever.VersionOut);
    }

    [Fact]
    public void AGatedLoadAfterANormalOneKeepsTheEarlierRecord()
    {
        using var host = new Host();
        // Major version 5 is what the VCode5 flag of the second document shuts out. The first
        // document lacks the flag, so it loads normally.
        Device.AppVersion = "5.2";
        var forever = Load(host, "{\"NetworkModeUnlockMatchCount\": 6}");
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), "{\"NetworkModeUnlockMatchCount\": 9, \"VCode5\": true}");

        RunForever.CheckWeaponConfig();
        host.Step(3);

        Assert.True(RunForever.VersionOut);
        // The gated document's 9 is not taken; the record from the first load stays in use.
        Assert.Equal(6, ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount);
    }

    /// <summary>
    /// An ad key that is no readable text (a lone surrogate) fails inside the ad hub in a way that
    /// is neither a JSON nor a format error; the load still ends as a completed one.
    /// </summary>
    [Fact]
    public void AnyErrorWhileStartingTheAdHubIsLoggedAndTheLoadCompletes()
    {
        LogGuard.Expect("AD init Err:");
        using var host = new Host();
        var logged = new List<string>();
        Log.MessageLogged += e => logged.Add(e.Text);

        // The doubled backslash leaves the escape to the JSON parser: the document parses, and the
        // failure comes only when the key is read as a string.
        Load(host, "{\"ChaPingTime\": 30, \"XMBannerADMgr\": {\"SetAPPKEY\": \"\\uD800\"}}");

        int failed = logged.FindIndex(l => l.StartsWith("AD init Err:", StringComparison.Ordinal));
        Assert.True(failed >= 0, string.Join("\n", logged));
        // The load's closing line still comes last, so the hub's failure did not cut the load
        // short, nor does it count as a network error.
        Assert.Equal("SyncWeaponConfig", logged.Last());
        Assert.False(RunForever.NetError);
    }

    [Theory]
    [InlineData("1.3.1", 1)]
    [InlineData("10.0", 10)]
    [InlineData("7", 7)]
    [InlineData("", -1)]
    [InlineData(".5", -1)]
    [InlineData("v7.1", -1)]
    [InlineData("99999999999.1", 999999999)]
    public void TheMajorVersionIsTheLeadingNumber(string version, int major) => Assert.Equal(major, RunForever.MajorVersion(version));

    /// <summary>
    /// A text without a leading digit gives -1. Eleven nines would overflow an int, so the number
    /// is capped at 999999999.
    /// </summary>
    [Fact]
    public void TheOnlineTimeCountsWholeMinutesOfFrameTimeUpToTen()
    {
        using var host = new Host();
        var forever = Load(host, "{}");

        // 125 seconds are two whole minutes; the 5 left over do not round up.
        host.RunFor(125f);
        Assert.Equal(2, forever.OnlineMin);
        // At time scale 0 frames still pass but scaled time stands still, so ten minutes of them
        // add nothing.
        Platform.Clock.TimeScale = 0f;
        host.RunFor(600f);
        Assert.Equal(2, forever.OnlineMin);
        Platform.Clock.TimeScale = 1f;
        // 125 and 500 counted seconds make 625, which is ten whole minutes and 25 seconds.
        host.RunFor(500f);

        Assert.Equal(10, forever.OnlineMin);
    }

    [Fact]
    public void TheMainScreenAdIsAskedForEverySixtiethFrameUntilOneShows()
    {
        using var app = ShellApp.Install("{\"EnableADMain\": 1, \"OrderADBanner\": [\"GDT\"]}");
        // A short earlier run on the same data folder stores the privacy agreement, so the launch
        // below can go on to the title scene without a tap. It is disposed before the app's own
        // host starts.
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        app.Launch();
        var banner = new FakeAdapter(EADSDKType.GDTBanner, EADStyle.Banner);
        // The hub exists only once the launch scene is up, so the adapter cannot be registered
        // before Launch.
        ADMgr.Instance!.Register(banner);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);

        // With nothing cached, each ask makes the adapter load again, so the number of loads
        // counts the asks.
        Assert.True(app.Host.RunUntil(() => banner.Loads.Count == 2, 5f));
        int secondAsk = Platform.Clock.FrameCount;
        Assert.Equal(0, secondAsk % SceneGameLogin.MainAdFrameInterval);
        banner.Cached = true;
        // From a frame divisible by the interval, one full interval ahead holds exactly one more
        // ask, and this one finds a cached banner.
        app.StepFrames(SceneGameLogin.MainAdFrameInterval);
        Assert.Equal(1, banner.Shows);
        // Cached again so that any further ask could show it; three intervals without a second
        // show prove that the asking has stopped.
        banner.Cached = true;
        app.StepFrames(SceneGameLogin.MainAdFrameInterval * 3);

        Assert.Equal(1, banner.Shows);
        Assert.True(SceneGameLogin.ins!.has_playad);
    }

    /// <summary>
    /// A document the game cannot use is refused for the reason that holds, and the reading a check
    /// makes without a host (<see cref="GameDataDocument.Read"/>) names the same one: another
    /// encoding by its mark, a file past the fetch's cap, and a
    /// pipe, a device or a folder in the file's place, none of them opened.
    /// </summary>
    [UnixTheory]
    [InlineData("utf-16 le", "GameData.json is saved as UTF-16 (it starts FF FE); the game reads UTF-8 only")]
    [InlineData("utf-16 be", "GameData.json is saved as UTF-16 (it starts FE FF); the game reads UTF-8 only")]
    [InlineData("utf-32 le", "GameData.json is saved as UTF-32 (it starts FF FE 00 00); the game reads UTF-8 only")]
    [InlineData("utf-32 be", "GameData.json is saved as UTF-32 (it starts 00 00 FE FF); the game reads UTF-8 only")]
    [InlineData("too large", "GameData.json could not be read: Cannot read file {file}: it is larger than 16777216 bytes, the most a fetch takes")]
    [InlineData(OddFiles.PIPE, "GameData.json could not be read: Cannot read file {file}: it is a pipe or a device, not a regular file")]
    [InlineData(OddFiles.ENDLESS_DEVICE, "GameData.json could not be read: Cannot read file {file}: it is a pipe or a device, not a regular file")]
    [InlineData(OddFiles.FOLDER, "GameData.json could not be read: Cannot read file {file}: it is a folder")]
    public void ADocumentTheGameCannotUseIsRefusedForItsReasonByTheLoadAndByTheCheckAlike(string kind, string reason)
    {
        LogGuard.Expect("game data: ");
        using var host = new Host();
        string folder = DataPaths.ReadOnlyDataPath;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, GameDataDocument.FILE_NAME);
        const string DOCUMENT = "{\"ChaPingTime\": 30, \"url\": \"caf\u00e9\"}";
        var utf8 = System.Text.Encoding.UTF8;
        switch (kind)
        {
            // The second constructor argument makes WriteAllText put the byte order mark in front,
            // by which the document is recognised.
            case "utf-16 le": File.WriteAllText(file, DOCUMENT, new System.Text.UnicodeEncoding(false, true)); break;
            case "utf-16 be": File.WriteAllText(file, DOCUMENT, new System.Text.UnicodeEncoding(true, true)); break;
            case "utf-32 le": File.WriteAllText(file, DOCUMENT, new System.Text.UTF32Encoding(false, true)); break;
            case "utf-32 be": File.WriteAllText(file, DOCUMENT, new System.Text.UTF32Encoding(true, true)); break;
            case "too large":
                using (var big = File.Create(file))
                {
                    big.Write(utf8.GetBytes(DOCUMENT));
                    // The é takes two bytes in UTF-8, so the document is one byte longer than its
                    // Length and the file ends two bytes past the cap. Spaces after the object are
                    // valid JSON, which leaves size as the only ground for refusal.
                    var spaces = new byte[HttpModule.DefaultMaxBodyBytes - DOCUMENT.Length + 1];
                    Array.Fill(spaces, (byte)' ');
                    big.Write(spaces);
                }
                break;
            default: OddFiles.Make(kind, file); break;
        }
        string expected = "game data: " + reason.Replace("{file}", file);
        var logged = new List<LogEntry>();
        Log.MessageLogged += logged.Add;

        // Opening a pipe that has no writer can block for good, so the reading runs on another
        // thread with a limit of ten seconds.
        var checking = Task.Run(() => GameDataDocument.Read(folder));
        bool read = checking.Wait(TimeSpan.FromSeconds(10));
        // Frees a reader stuck on the pipe before the assertion fails, so its thread is not left
        // hanging.
        if (!read && kind == OddFiles.PIPE) OddFiles.Release(file);
        Assert.True(read, "the check's reading did not return");
        Assert.Null(checking.Result);
        Assert.Equal([expected], logged.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text));

        // Cleared so that the second comparison sees just the load's own error, which must match
        // the check's word for word.
        logged.Clear();
        new SceneObject("ADMgr").AddComponent<ADMgr>();
        new SceneObject(RunForever.OBJECT_NAME).AddComponent<RunForever>();
        host.Step(3);

        Assert.True(RunForever.NetError);
        Assert.Equal([expected], logged.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text));
    }

    /// <summary>
    /// A document the game's fetch reads as text is loaded: a leading UTF-8 mark is dropped, and a
    /// byte that is no part of a UTF-8 character reads as U+FFFD, with a warning saying where it
    /// stands in the file.
    /// </summary>
    [Theory]
    [InlineData("mark", "caf\u00e9", null)]
    [InlineData("stray byte", "caf\uFFFD(", "game data: byte 0xC3 at offset 61 of GameData.json is no part of a UTF-8 character; the game reads it, and any other such byte, as the replacement character U+FFFD")]
    [InlineData("mark and stray byte", "caf\uFFFD(", "game data: byte 0xC3 at offset 64 of GameData.json is no part of a UTF-8 character; the game reads it, and any other such byte, as the replacement character U+FFFD")]
    public void ADocumentTheGameReadsAsTextIsLoaded(string kind, string url, string? warning)
    {
        using var host = new Host();
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        string file = Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME);
        // These are 61 bytes, all ASCII, so the stray byte lands at offset 61, or at 64 behind the
        // three-byte mark.
        const string START = "{\"weapon1_ad_list1\": [\"M1:1\"], \"ChaPingTime\": 30, \"url\": \"caf";
        var utf8 = System.Text.Encoding.UTF8;
        byte[] bytes = kind switch
        {
            "mark" => [0xEF, 0xBB, 0xBF, .. utf8.GetBytes(START + "\u00e9\"}")],
            // The offset counts the mark: it is where the byte stands in the file.
            "mark and stray byte" => [0xEF, 0xBB, 0xBF, .. utf8.GetBytes(START), 0xC3, (byte)'(', .. utf8.GetBytes("\"}")],
            _ => [.. utf8.GetBytes(START), 0xC3, (byte)'(', .. utf8.GetBytes("\"}")],
        };
        File.WriteAllBytes(file, bytes);
        var logged = new List<LogEntry>();
        Log.MessageLogged += logged.Add;

        // The first of two readings, made without RunForever; the listener is attached before it
        // so that its warning is caught.
        Assert.Equal(url, ConfigDyncmicClient.FromJson(GameDataDocument.Read(DataPaths.ReadOnlyDataPath)!)!.url);
        new SceneObject("ADMgr").AddComponent<ADMgr>();
        var forever = new SceneObject(RunForever.OBJECT_NAME).AddComponent<RunForever>();
        host.Step(3);

        Assert.False(RunForever.NetError);
        Assert.Equal((30, url), (forever.ChaPingTime, ConfigDyncmicClient.ins.url));
        // One warning comes from the direct reading and one from the load.
        string[] expected = warning == null ? [] : [warning, warning];
        Assert.Equal(expected, logged.Where(l => l.Level >= LogLevel.Warning && l.Text.StartsWith("game data: ", StringComparison.Ordinal)).Select(l => l.Text));
    }
}
