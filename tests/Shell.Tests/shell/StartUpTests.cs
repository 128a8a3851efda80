/*
 * Follows the shell from launch through the consent and splash scenes to the title, and checks
 * what each stage stores, loads and logs. Most tests install a ShellApp with its own data folder
 * and game data document, launch it and step frames until a scene is active. A second Launch on
 * the same app acts as a restart over the saved prefs. Tests of the later stages call
 * Prefs_AgreedBefore ahead of Launch, so that the consent scene does not hold them up.
 */
namespace Shell.Tests.Shell;

public sealed class StartUpTests
{
    [Fact]
    public void AFirstRunAsksForConsentThenReachesTheTitleAndASecondRunGoesStraightThrough()
    {
        using var app = ShellApp.Install();
        app.Launch();
        app.StepFrames(1);

        Assert.Equal(BuiltInLevels.CONSENT_SCENE, Scenes.Active.Name);
        Assert.True(app.Object(ShellScenes.PRIVACY_PANEL).ActiveSelf);
        // The store account must not be called before the player agrees, so the list has to be
        // empty here.
        Assert.Empty(app.StoreAccount.Calls);

        app.Tap(app.ButtonNamed(ShellScenes.AGREE));

        // Order matters here: the account is initialised first and told of the consent second,
        // both as a result of the one tap.
        Assert.Equal(new[] { "Init", "AgreenPrivacy" }, app.StoreAccount.Calls.Select(c => c.Method));
        Assert.NotNull(app.StoreAccount.Calls[0].Arg(0));
        Assert.Equal("Agreement", Prefs.GetString(PrivacyurlPanel.PrivacyKey));
        app.StepUntilScene(BuiltInLevels.SPLASH_SCENE);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(5);

        var title = SceneGameLogin.ins!;
        Assert.Equal(0, title.stepIndex);
        Assert.True(title.obj_step[0]!.ActiveSelf);
        Assert.Single(World.FindAll<RunForever>());
        Assert.Single(World.FindAll<ActorManager>());
        Assert.True(InputCancasRoot.ins.Exists());
        Assert.True(ConfigDyncmicClient.ins.GetLimitTimes("AWP") == 3, "the shipped document is live");
        Assert.True(ADMgr.HasInitSDK);
        Assert.False(RunForever.NetError);

        // Back to the title later in the process: no second app-lifetime or managers object.
        Scenes.Load(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(3);
        Assert.Single(World.FindAll<RunForever>());
        Assert.Single(World.FindAll<ActorManager>());

        app.Launch();
        app.StepFrames(1);
        Assert.Equal(BuiltInLevels.SPLASH_SCENE, Scenes.Active.Name);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        // The list covers this launch only. With the consent already stored, the account is
        // initialised but not told of the agreement again.
        Assert.Equal(new[] { "Init" }, app.StoreAccount.Calls.Select(c => c.Method));
    }

    [Theory]
    [InlineData("Privacy", "YSZCWindows", "Ok")]
    [InlineData("Privacy", "YSZCWindows", "Close")]
    [InlineData("Terms", "QDWindows", "Ok")]
    [InlineData("Terms", "QDWindows", "Close")]
    public void TheTermsWindowsOpenFromTheConsentPanelAndCloseByEitherButton(string opener, string window, string closer)
    {
        using var app = ShellApp.Install();
        app.Launch();
        app.StepFrames(1);
        // Taken before the tap, while the window is still hidden, so the same object is checked
        // when open and when closed.
        var shown = app.Object(window);

        app.Tap(app.ButtonNamed(opener));
        Assert.True(shown.ActiveSelf);
        // The closing button is looked up under the opened window, because both windows use the
        // names "Ok" and "Close" and a search by name alone could find the wrong one.
        app.Tap(shown.Transform.Find(closer)!.Owner.GetComponent<Button>()!);

        Assert.False(shown.ActiveSelf);
        Assert.Equal(BuiltInLevels.CONSENT_SCENE, Scenes.Active.Name);
    }

    [Fact]
    public void TheLaterConsentPanelOnlyClosesAndItsOpenerShowsThePolicy()
    {
        using var host = new Host();
        var obj = new SceneObject("Terms");
        // The object stays inactive while its fields are filled, so that OtherPP wakes at
        // SetActive(true) with its panel, window and button in place.
        obj.SetActive(false);
        var later = obj.AddComponent<OtherPP>();
        later.PrivacyPanel = new SceneObject("Panel");
        later.YSZCWindows = new SceneObject("Policy");
        later.CloseYSZ = new SceneObject("Close").AddComponent<Button>();
        obj.SetActive(true);
        var opener = new SceneObject("Open");
        opener.AddComponent<Button>();
        opener.AddComponent<OpenYszc>().yszc = later.YSZCWindows;
        // Hidden by hand, so that only the opener's click can make the policy visible again.
        later.YSZCWindows.SetActive(false);
        host.Step();

        later.YesButon();
        opener.GetComponent<Button>()!.Click();
        Assert.True(later.YSZCWindows.ActiveSelf);
        later.CloseYSZ.Click();
        // Two steps give a wrongly requested scene load time to happen before the scene name is
        // checked.
        host.Step(2);

        Assert.False(later.PrivacyPanel.ActiveSelf);
        Assert.False(later.YSZCWindows.ActiveSelf);
        Assert.False(Prefs.HasKey(PrivacyurlPanel.PrivacyKey));
        Assert.Equal("Startup", Scenes.Active.Name);
    }

    [Fact]
    public void RefusingQuitsAndStoresNothing()
    {
        using var app = ShellApp.Install();
        app.Launch();

        app.Tap(app.ButtonNamed(ShellScenes.REFUSE));
        // The extra frames would let a scene change show itself; refusing must leave the consent
        // scene active.
        app.StepFrames(3);

        Assert.True(App.QuitRequested);
        Assert.False(Prefs.HasKey(PrivacyurlPanel.PrivacyKey));
        Assert.Equal(BuiltInLevels.CONSENT_SCENE, Scenes.Active.Name);
    }

    [Fact]
    public void WithoutTheStoreAccountTheConsentStillMovesOn()
    {
        LogGuard.Expect("no store account object");
        using var app = ShellApp.Install();
        // Launch runs this callback before the first scene is up, so the consent scene is replaced
        // by one with a bare panel and no store account object.
        app.Launch(() => Scenes.Register(BuiltInLevels.CONSENT_SCENE, _ =>
        {
            var panel = new SceneObject("Canvas").AddComponent<PrivacyurlPanel>();
            panel.PrivacyPanel = new SceneObject(ShellScenes.PRIVACY_PANEL);
        }));

        // This scene has no button to tap, so the handler is called directly. The consent must be
        // stored and the title reached although the account is missing.
        World.FindFirst<PrivacyurlPanel>()!.YesButon();

        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        Assert.Equal("Agreement", Prefs.GetString(PrivacyurlPanel.PrivacyKey));
    }

    /// <summary>
    /// Only the whole major number counts: 7.0.2 is stopped by "VCode7" but not by "VCode4", and
    /// 10.1 is not stopped by "VCode1" although its text starts with 1. An empty or wordy version
    /// has no major number and passes.
    /// </summary>
    [Theory]
    [InlineData("7.0.2", 7, true)]
    [InlineData("7.0.2", 4, false)]
    [InlineData("4", 4, true)]
    [InlineData("10.1", 1, false)]
    [InlineData("", 7, false)]
    [InlineData("beta", 7, false)]
    public void TheVersionGateStopsTheLoadOnlyForItsOwnMajorVersion(string version, int gatedSwitch, bool gated)
    {
        var document = "{\"VCode" + gatedSwitch + "\": true, \"ChaPingTime\": 45, \"NetworkModeUnlockMatchCount\": 9, \"weapon1_ad_list1\": [\"AWP:2\"]}";
        using var app = ShellApp.Install(document);
        Prefs_AgreedBefore(app);
        // The version is set in the callback so that it is in place before the gate reads it.
        app.Launch(() => Device.AppVersion = version);

        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(5);

        Assert.Equal(gated, RunForever.VersionOut);
        // The document's 9 and 45 differ from the defaults 3 and 0, which shows whether its values
        // were taken over. A gated document was still readable, so NetError stays false in both
        // cases.
        Assert.Equal(gated ? 3 : 9, ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount);
        Assert.Equal(gated ? 0 : 45, RunForever.ins!.ChaPingTime);
        Assert.Equal(!gated, ADMgr.HasInitSDK);
        Assert.False(RunForever.NetError);
    }

    /// <summary>The error names the document, why it cannot be used in plain words, and what to do.</summary>
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("{ not json", "it is no valid JSON at line 1, byte 3: 'n' is an invalid start of a property name. Expected a '\"'")]
    [InlineData("[1, 2]", "it holds no JSON object")]
    public void AnUnreadableDocumentRaisesTheNetworkErrorAndKeepsTheDefaults(string document, string reason)
    {
        LogGuard.Expect("game data:");
        using var app = ShellApp.Install(document);
        Prefs_AgreedBefore(app);
        app.Launch();
        // Opened after Launch and before the frames that load the document, so the capture holds
        // the error raised on the way to the title.
        using var log = new LogCapture();

        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(5);

        Assert.True(RunForever.NetError);
        Assert.False(RunForever.VersionOut);
        Assert.Equal(3, ConfigDyncmicClient.ins.NetworkModeUnlockMatchCount);
        Assert.False(ADMgr.HasInitSDK);
        Assert.False(SceneGameLogin.ins!.newGame!.Owner.ActiveSelf);
        // Compares the whole list, so the failure must be logged exactly once, with the full path
        // and the reason.
        Assert.Equal([$"game data: {app.GameDataPath} could not be read ({reason}); mend it, or put back the copy the build ships"], log.Texts(LogLevel.Error));
    }

    /// <summary>Missing or empty, the document is as unusable, and either is logged as an error.</summary>
    [Fact]
    public void AMissingDocumentCountsAsUnreadable()
    {
        LogGuard.Expect("game data:");
        using var app = ShellApp.Install();
        // Install has put a document in place, so it has to be deleted to get the missing case.
        File.Delete(app.GameDataPath);
        Prefs_AgreedBefore(app);
        app.Launch();
        using var log = new LogCapture();

        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);
        app.StepFrames(5);

        Assert.True(RunForever.NetError);
        Assert.Contains(log.Errors, e => e.Text.StartsWith("game data: " + GameDataDocument.FILE_NAME + " could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSplashWaitsTwoWholeFramesBeforeLoadingTheTitle()
    {
        using var app = ShellApp.Install();
        Prefs_AgreedBefore(app);
        app.Launch();
        app.StepUntilScene(BuiltInLevels.SPLASH_SCENE);

        int loadedAt = -1;
        // Keeps the frame in which the title was loaded and ignores other scenes. The starting -1
        // would make the difference below negative if the title never came.
        Scenes.SceneLoaded += s => loadedAt = s.Name == BuiltInLevels.TITLE_SCENE ? Platform.Clock.FrameCount : loadedAt;
        int splashFrame = Platform.Clock.FrameCount;
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE);

        // With the splash seen in frame N, the two whole frames are N+1 and N+2, so the load can
        // come in N+3 at the earliest.
        Assert.True(loadedAt - splashFrame >= 3, $"title loaded {loadedAt - splashFrame} frames after the splash");
    }

    /// <summary>Consent was given on an earlier launch.</summary>
    private static void Prefs_AgreedBefore(ShellApp app)
    {
        using var host = new Host(new HostOptions { PersistentDataPath = app.DataFolder, ReadOnlyDataPath = app.ReadOnlyFolder });
        // "yes" is not the word the consent panel stores, yet the start accepts it, so a stored
        // consent is not compared with that exact word.
        Prefs.SetString(PrivacyurlPanel.PrivacyKey, "yes");
        Prefs.Save();
    }
}
