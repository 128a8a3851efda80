namespace Shell.Tests.Shell;

public sealed class GameDataLoadTests
{
    /// <summary>The app-lifetime object on a host whose read-only folder holds the document, with an ad hub.</summary>
    private static RunForever Load(Host host, string document)
    {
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

        Assert.Equal(3, ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount);
        Assert.Equal((40, 2), (forever.ChaPingTime, forever.FullDJS));
        Assert.True(ADMgr.HasInitSDK);
        Assert.False(RunForever.VersionOut);
    }

    [Fact]
    public void ALaterLoadRunsTheWholeLoadAgainAndNoneRunsBeforeTheObjectExists()
    {
        using var host = new Host();
        RunForever.CheckWeaponConfig();
        host.Step(3);

        var forever = Load(host, "{\"ChaPingTime\": 10}");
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
        Device.AppVersion = "5.2";
        var forever = Load(host, "{\"NetworkModeUnlockMatchCount\": 6}");
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), "{\"NetworkModeUnlockMatchCount\": 9, \"VCode5\": true}");

        RunForever.CheckWeaponConfig();
        host.Step(3);

        Assert.True(RunForever.VersionOut);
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

        Load(host, "{\"ChaPingTime\": 30, \"XMBannerADMgr\": {\"SetAPPKEY\": \"\\uD800\"}}");

        int failed = logged.FindIndex(l => l.StartsWith("AD init Err:", StringComparison.Ordinal));
        Assert.True(failed >= 0, string.Join("\n", logged));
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

    [Fact]
    public void TheOnlineTimeCountsWholeMinutesOfFrameTimeUpToTen()
    {
        using var host = new Host();
        var forever = Load(host, "{}");

        host.RunFor(125f);
        Assert.Equal(2, forever.OnlineMin);
        Platform.Clock.TimeScale = 0f;
        host.RunFor(600f);
        Assert.Equal(2, forever.OnlineMin);
        Platform.Clock.TimeScale = 1f;
        host.RunFor(500f);

        Assert.Equal(10, forever.OnlineMin);
    }

    [Fact]
    public void TheMainScreenAdIsAskedForEverySixtiethFrameUntilOneShows()
    {
        using var app = ShellApp.Install("{\"EnableADMain\": 1, \"OrderADBanner\": [\"GDT\"]}");
        using (new Host(new HostOptions { PersistentDataPath = app.DataFolder }))
        {
            Prefs.SetString(PrivacyurlPanel.PrivacyKey, PrivacyurlPanel.AgreementValue);
            Prefs.Save();
        }
        app.Launch();
        var banner = new FakeAdapter(EADSDKType.GDTBanner, EADStyle.Banner);
        ADMgr.Instance!.Register(banner);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);

        Assert.True(app.Host.RunUntil(() => banner.Loads.Count == 2, 5f));
        int secondAsk = Platform.Clock.FrameCount;
        Assert.Equal(0, secondAsk % SceneGameLogin.MainAdFrameInterval);
        banner.Cached = true;
        app.StepFrames(SceneGameLogin.MainAdFrameInterval);
        Assert.Equal(1, banner.Shows);
        banner.Cached = true;
        app.StepFrames(SceneGameLogin.MainAdFrameInterval * 3);

        Assert.Equal(1, banner.Shows);
        Assert.True(SceneGameLogin.ins!.has_playad);
    }
}
