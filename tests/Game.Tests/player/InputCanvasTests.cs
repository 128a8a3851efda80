/*
 * Tests the touch canvas, which outlives scene loads and reacts to each one: it shows or hides the
 * controls, resets battle state, creates the online session and reports battles to analytics.
 * Tests start with or without a level loaded, change scenes or tap widgets through the driver,
 * then read the canvas, the preferences or the list of sent events. Whatever has to witness a
 * scene load, such as the analytics object or the network mode, must be in place before that load.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class InputCanvasTests
{
    [Theory]
    [InlineData(TouchDriver.CONSENT, false)]
    [InlineData(TouchDriver.SPLASH, false)]
    [InlineData(TouchDriver.TITLE, false)]   // no battle controls over the title
    [InlineData(TouchDriver.LEVEL, true)]
    [InlineData(TouchDriver.ONLINE_LEVEL, true)]
    public void TheControlsShowOnlyInBattleScenes(int scene, bool shown)
    {
        using var d = TouchDriver.Start(loadLevel: false);
        // The canvas already exists before any scene is loaded here, but its controls stay hidden.
        Assert.False(d.Shown);

        d.LoadScene(scene);

        Assert.Equal(shown, d.Shown);
        Assert.Same(d.Canvas, InputCancasRoot.ins);
    }

    /// <summary>
    /// Each pair of durations lies one second apart across a limit: 60.5 s still counts as group 0
    /// and 61.5 s as group 1, and likewise 1200.5 s and 1201.5 s for groups 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(60.5f, "battle_Use0")]
    [InlineData(61.5f, "battle_Use1")]
    [InlineData(1200.5f, "battle_Use5")]
    [InlineData(1201.5f, "battle_Use6")]
    public void LeavingABattleReportsHowLongItLasted(float seconds, string expected)
    {
        using var d = TouchDriver.Start(loadLevel: false);
        StartAnalytics();
        d.LoadScene(TouchDriver.LEVEL);
        Assert.Contains(new AnalyticsEvent("scene_Map__MountainPass", null), AnalyticsPackage.Sent);
        Assert.Contains(new AnalyticsEvent("scene_LoadingDone", null), AnalyticsPackage.Sent);

        d.Host.RunFor(seconds);
        // Loading the next scene is what ends the battle and sends its report, so nothing is
        // expected while the time is still running.
        d.LoadScene(TouchDriver.TITLE);

        Assert.Equal(new[] { expected }, BattleUseEvents());
        // Back in the menus there is no battle to report again.
        d.LoadScene(TouchDriver.SPLASH);
        Assert.Single(BattleUseEvents());
    }

    [Fact]
    public void TheTitleSceneIsNotABattleForTheReports()
    {
        using var d = TouchDriver.Start(loadLevel: false);
        StartAnalytics();

        d.LoadScene(TouchDriver.TITLE);

        Assert.DoesNotContain(AnalyticsPackage.Sent, e => e.Id.StartsWith("scene_Map__", StringComparison.Ordinal));
        Assert.Empty(BattleUseEvents());
    }

    [Fact]
    public void ASecondCanvasRemovesItselfBeforeItsWidgetsWake()
    {
        using var d = TouchDriver.Start();
        // Taken before the copy is made, because a copy whose widgets woke would replace this
        // static reference.
        var fire = InputFire.ins;

        var copy = World.Instantiate(Resources.Load(UiContent.TOUCH_CANVAS_PATH)!);
        d.Host.Step();

        Assert.False(copy.Exists());
        Assert.Same(d.Canvas, InputCancasRoot.ins);
        Assert.Same(fire, InputFire.ins);
    }

    [Theory]
    [InlineData(true, TouchDriver.LEVEL, true)]
    [InlineData(true, TouchDriver.TITLE, false)]
    [InlineData(false, TouchDriver.LEVEL, false)]
    public void AnOnlineBattleSceneCreatesTheBattleSession(bool online, int scene, bool created)
    {
        using var d = TouchDriver.Start(loadLevel: false);
        Templates.Register(InputCancasRoot.GAME_LOBBY_PATH, () => new SceneObject("Lobby Template"));
        // Set before the load, since the canvas decides on the session when the scene arrives.
        BattleServer.SelectedNetworkMode = online;

        d.LoadScene(scene);

        // Both conditions are needed: an online title scene and an offline battle each leave the
        // session out.
        Assert.Equal(created, World.Find(InputCancasRoot.GAME_LOBBY_NAME) != null);
    }

    [Fact]
    public void ALockedAutoFireSwitchAsksForAnAdAndTheAdUnlocksAndSwitchesItOn()
    {
        using var d = TouchDriver.Start();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        // No game-data document here: the app object's load says so, as an error.
        LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
        var app = new SceneObject("RunForever").AddComponent<RunForever>();
        // Lets the new objects start before the locked switch is tapped.
        d.Host.Step();
        var adIcon = d.Canvas.autoShotAdIcon!;
        d.Canvas.autoShotSuport!.SetActive(true);

        d.Tap(TouchCanvasTemplate.AUTO_SHOT);
        Assert.False(d.Canvas.IsAutoShot);
        // The tap on a locked switch only files a request for a reward and leaves auto fire off;
        // the flip waits for the ad to complete.
        Assert.True(app.HasPendingReward);
        Assert.True(adIcon.ActiveSelf);

        hub.TriggerADComplete(EADSDKType.GADReward, "");
        d.Host.Step();
        Assert.True(d.Canvas.IsAutoShot);
        Assert.True(d.Canvas.autoShotToggle!.ActiveSelf);
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check. The later check for 0 falls back to 1 for the same reason.
        Assert.Equal(1, Prefs.GetInt(InputCancasRoot.CAN_AUTO_SHOT_KEY, 0));
        Assert.False(adIcon.ActiveSelf);

        // Unlocked, the switch just flips.
        d.Tap(TouchCanvasTemplate.AUTO_SHOT);
        Assert.False(d.Canvas.IsAutoShot);
        d.Tap(TouchCanvasTemplate.AUTO_SHOT);
        Assert.True(d.Canvas.IsAutoShot);

        // The next battle starts locked and off.
        d.CreateHud();
        Assert.False(d.Canvas.IsAutoShot);
        Assert.Equal(0, Prefs.GetInt(InputCancasRoot.CAN_AUTO_SHOT_KEY, 1));
        Assert.True(adIcon.ActiveSelf);
    }

    [Fact]
    public void AFullScreenAdCompletionIsReported()
    {
        using var d = TouchDriver.Start(loadLevel: false);
        StartAnalytics();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        // The hub has to survive both loads, otherwise the completions below would come from a
        // destroyed object.
        World.KeepAcrossLoads(hub.Owner);
        d.LoadScene(TouchDriver.LEVEL);
        d.LoadScene(TouchDriver.ONLINE_LEVEL);

        hub.TriggerADComplete(EADSDKType.GADReward, "");
        // Two kinds of ad complete but a single event is expected, so just one of the kinds counts
        // as full screen.
        hub.TriggerADComplete(EADSDKType.GADInterstitial, "");

        // Subscribed once, however many scenes loaded.
        Assert.Single(AnalyticsPackage.Sent, e => e.Id == "ev_ADFullScreenComplete");
    }

    [Fact]
    public void TheUseButtonsFollowTheSeat()
    {
        using var d = TouchDriver.Start();
        var use = d.Canvas.carout!;
        var swap = d.Canvas.carswitch!;
        Assert.False(use.ActiveSelf || swap.ActiveSelf);

        d.Canvas.IsInCarRange(true, false);
        Assert.True(use.ActiveSelf);
        Assert.False(swap.ActiveSelf);
        Assert.Equal(InputCancasRoot.GET_IN_TEXT, use.GetComponentInChildren<Text>()!.Value);
        d.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.True(d.Canvas.IsTakeCar);
        // Cleared by hand, because the later tap must be seen to raise the request again.
        d.Canvas.IsTakeCar = false;

        d.Canvas.IsSeat();
        Assert.True(use.ActiveSelf && swap.ActiveSelf);
        Assert.Equal(InputCancasRoot.GET_OUT_TEXT, use.GetComponentInChildren<Text>()!.Value);
        // Getting out is the same request as getting in.
        d.Tap(TouchCanvasTemplate.CAR_OUT);
        Assert.True(d.Canvas.IsTakeCar);
        d.Tap(TouchCanvasTemplate.CAR_SWITCH);
        Assert.True(d.Canvas.IsSwitchSeat);

        d.Canvas.IsInCarRange(false, true);
        Assert.False(use.ActiveSelf || swap.ActiveSelf);
    }

    [Fact]
    public void TheNetworkErrorPanelLeadsBackToTheTitle()
    {
        using var d = TouchDriver.Start();
        InputCancasRoot.ShowNeterr();
        Assert.True(d.Canvas.neterr!.ActiveSelf);

        d.Tap(d.Canvas.neterr.Transform.Find("Back")!.Owner);
        // The step lets the scene change asked for by the tap take effect before the active scene
        // is read.
        d.Host.Step();

        Assert.Equal(InputCancasRoot.TITLE_SCENE, Scenes.Active.Name);
        Assert.False(d.Canvas.neterr.ActiveSelf);
        Assert.False(d.Shown);
    }

    [Fact]
    public void ASceneLoadResetsTheBattleState()
    {
        using var d = TouchDriver.Start();
        // Unlocking comes first; on a locked switch the tap would ask for an ad instead of turning
        // auto fire on, and the reset would have nothing to undo.
        InputCancasRoot.UnlockAutoShoot();
        d.Tap(TouchCanvasTemplate.AUTO_SHOT);
        InputCancasRoot.ShowNeterr();
        // With time stopped, the next battle would stand still if the load did not restore the
        // scale.
        Clock.TimeScale = 0f;

        d.LoadScene(TouchDriver.ONLINE_LEVEL);

        Assert.False(d.Canvas.IsAutoShot);
        Assert.False(d.Canvas.neterr!.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void TheFrameRateTextRefreshesEveryTwoSeconds()
    {
        using var d = TouchDriver.Start();
        d.Canvas.clientStatus!.Value = "";

        // Slightly over two seconds, enough for one refresh; the text was blanked above, so the
        // value must come from it.
        d.Host.RunFor(2.2f);

        Assert.Equal("FPS:30", d.Canvas.clientStatus.Value);
    }

    [Fact]
    public void TheSensitivityPanelOpensAndCloses()
    {
        using var d = TouchDriver.Start();
        var panel = d.Object(InputAimerAixs.SLIDER_NAME);
        Assert.True(panel.ActiveSelf);

        d.Tap(TouchCanvasTemplate.CLOSE_SLIDER);
        Assert.False(panel.ActiveSelf);
        Assert.True(d.Object(TouchCanvasTemplate.OPEN_SLIDER).ActiveSelf);

        d.Tap(TouchCanvasTemplate.OPEN_SLIDER);
        Assert.True(panel.ActiveSelf);
    }

    private static void StartAnalytics()
    {
        // Kept across loads because the reports follow scene changes, and a plain object would go
        // with its scene. Call this before the first load whose events a test reads.
        var analytics = new SceneObject("Analytics").AddComponent<UmengSDKHost>();
        World.KeepAcrossLoads(analytics.Owner);
    }

    /// <summary>
    /// Returns the ids in the order sent, repeats included, so a battle reported twice fails the
    /// comparison.
    /// </summary>
    private static string[] BattleUseEvents() =>
        AnalyticsPackage.Sent.Where(e => e.Id.StartsWith("battle_Use", StringComparison.Ordinal)).Select(e => e.Id).ToArray();
}
