/*
 * Drives single adapters through load, show, skip, close and failure, and compares the hub events,
 * the reward requests and the calls the recording networks received. Most tests configure one
 * class through Rig, act through ADMgr or the adapter, then call rig.Step so that the network's
 * callbacks are delivered. Events are read from rig.Events as kind, code and text, for instance
 * "show 401 ADVIDEO_SHOW", and rewards from the listener's queue. Where a family has rewards, a
 * close files one if a completion came before it, so the order of callbacks decides the outcome.
 */
namespace Ads.Tests.Ads;

/// <summary>A load and a show of a rewarded or full-screen ad through the hub and the recording networks, per family.</summary>
public sealed class AdFlowTests
{
    /// <summary>
    /// The class gets key settings as well as a document entry, so families that refuse keys in the
    /// document are configured the same way. The caller disposes the rig.
    /// </summary>
    private static AdRig Rig(string className)
    {
        var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        rig.Configure(className);
        return rig;
    }

    /// <summary>Loads the code's ad through the hub, lets the network answer, shows it and lets the network answer again.</summary>
    private static bool LoadAndShow(AdRig rig, int code)
    {
        // The step between load and show is needed because the network's answer arrives in it; a
        // show straight after the load would find no ad. The result is taken from the show call,
        // before the closing callbacks run.
        ADMgr.LoadAD(code);
        rig.Step();
        bool shown = ADMgr.ShowADByADType(code);
        rig.Step();
        return shown;
    }

    /// <summary>
    /// Each row gives the events joined by "|" and the number of reward requests. A close alone is
    /// not enough for a reward: 804 closes without a completion, and 701 completes and closes but
    /// its family files none. 1103 raises no close event at all.
    /// </summary>
    [Theory]
    [InlineData("XMVideoADMgr", 1103, "loaded 1103 ADVIDEO_LOAD_SUCCESS|show 1103 ADVIDEO_SHOW|complete 1103 ADVideoComplete", 0)]
    [InlineData("CSJRewardADMgr", 401, "show 401 ADVIDEO_SHOW|complete 401 ADVideoComplete|close 401 ADVIDEO_CLOSE", 1)]
    [InlineData("CSJFullscreenADMgr", 402, "show 402 ADVIDEO_SHOW|complete 402 ADVideoComplete|close 402 ADVIDEO_CLOSE", 1)]
    [InlineData("GDTRewardADMgr", 701, "loaded 701 ADVIDEO_LOAD_SUCCESS|show 701 |complete 701 |close 701 ADVIDEO_CLOSE", 0)]
    [InlineData("ADUnionVideoADMgr", 502, "show 502 ADVIDEO_SHOW|complete 502 ADVideoComplete|close 502 ADVIDEO_CLOSE", 1)]
    [InlineData("ADUnionInterstitialADMgr", 501, "show 501 ADVIDEO_SHOW|complete 501 ADVideoComplete|close 501 ADVIDEO_CLOSE", 1)]
    [InlineData("IronSourceVideoADMgr", 602, "show 602 ADVIDEO_SHOW|complete 602 ADVideoComplete|close 602 ADVIDEO_CLOSE", 1)]
    [InlineData("IronSourceInterstitialADMgr", 601, "show 601 ADVIDEO_SHOW|complete 601 ADVideoComplete|close 601 ADVIDEO_CLOSE", 1)]
    [InlineData("QXRewardADMgr", 201, "loaded 201 ADVIDEO_LOAD_SUCCESS|show 201 ADVIDEO_SHOW|complete 201 ADVideoComplete|close 201 ADVIDEO_CLOSE", 1)]
    [InlineData("MetaAdVideoADMgr", 802, "show 802 ADVIDEO_SHOW|complete 802 ADVideoComplete|close 802 ADVIDEO_CLOSE", 1)]
    [InlineData("MetaAdFullscreenMgr", 804, "show 804 ADVIDEO_SHOW|close 804 ADVIDEO_CLOSE", 0)]
    // FB completes after each close; that completion's reward is filed at the next close.
    [InlineData("FBReward", 301, "show 301 ADVIDEO_SHOW|close 301 ADVIDEO_CLOSE|complete 301 ADVideoComplete", 0)]
    [InlineData("FBInterstitial", 302, "loaded 302 ADVIDEO_LOAD_SUCCESS|show 302 ADVIDEO_SHOW|close 302 ADVIDEO_CLOSE|complete 302 ADVideoComplete", 0)]
    [InlineData("GADReward", 101, "", 0)]
    public void AWatchedAdReportsItsEventsAndFilesAtMostOneRewardAtItsClose(string className, int code, string events, int rewards)
    {
        using var rig = Rig(className);

        bool shown = LoadAndShow(rig, code);

        Assert.Equal(className != "GADReward", shown);
        Assert.Equal(events, string.Join("|", rig.Events));
        Assert.Equal(rewards, rig.Listener._requestQueue.Count);

        // A second close without a new completion files nothing.
        var script = AdNetworkScripts.Find(className)?.Ad;
        // A script that names a close callback allows a stray second close to be sent. The count
        // must stay the same, because the first close has already used up the completion.
        if (script?.Closed != null)
        {
            AndroidBridge.SendCallback(script.Target, script.Closed);
            rig.Step();
            Assert.Equal(rewards, rig.Listener._requestQueue.Count);
        }
    }

    [Theory]
    [InlineData("CSJRewardADMgr", 401)]
    [InlineData("CSJFullscreenADMgr", 402)]
    [InlineData("CSJNewInterstitialADMgr", 405)]
    [InlineData("QXRewardADMgr", 201)]
    [InlineData("QXFullscreenADMgr", 202)]
    public void ASkippedVideoCountsAsWatchedToItsEndAndItsCloseFilesOneReward(string className, int code)
    {
        using var rig = Rig(className);
        // The network reports a skip in place of a completion for the next show, and the adapter
        // has to turn it into one.
        rig.FakeOf(className).SkipNextShow = true;

        LoadAndShow(rig, code);

        // QX raises a loaded event and CSJ does not, so loaded events are left out to let one
        // expectation serve both families.
        Assert.Equal(new[] { $"show {code} ADVIDEO_SHOW", $"complete {code} ADVideoComplete", $"close {code} ADVIDEO_CLOSE" },
            rig.Events.Where(e => !e.StartsWith("loaded", StringComparison.Ordinal)));
        Assert.Equal(new[] { (EADSDKType)code }, rig.Listener._requestQueue);
    }

    [Theory]
    [InlineData("GADInterstitial")]
    [InlineData("GADReward")]
    public void ASkippedGadVideoIsACompletionToo(string className)
    {
        using var rig = Rig(className);
        var adapter = (Behaviour)AdapterCatalogue.Find(className)!.Existing()!;
        var type = ((IADManager)adapter).SDKType;

        // The two handlers are invoked by name directly on the adapter, with no network in
        // between. They raise their events during the call, so no step is needed before the
        // checks.
        adapter.GetType().GetMethod("OnADVideoSkiped")!.Invoke(adapter, null);
        adapter.GetType().GetMethod("OnADClose")!.Invoke(adapter, null);

        Assert.Equal(new[] { $"complete {(int)type} ADVideoComplete", $"close {(int)type} ADVIDEO_CLOSE" }, rig.Events);
        Assert.Equal(new[] { type }, rig.Listener._requestQueue);
    }

    [Fact]
    public void ACallbackBeforeTheHubExistsChangesOnlyTheAdaptersFlags()
    {
        using var rig = Rig("CSJRewardADMgr");
        var adapter = (CSJRewardADMgr)rig.Adapter(EADSDKType.CSJReward);
        // The rig has already made a hub, so it is destroyed here. The adapter lives on and
        // receives the callback with no hub to pass an event to; only its completion flag changes.
        World.DestroyImmediate(rig.Hub.Owner);

        AndroidBridge.SendCallback("CSJRewardADMgr", "TTADVideoComplete");
        rig.Step();

        Assert.True(adapter.m_IsCompleted);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void AnFBRewardTheNetworkDidNotValidateStillCompletesAtItsCloseAndItsRewardIsFiledAtTheNextClose()
    {
        using var rig = Rig("FBReward");
        ((RecordingFBAdPlugin)FBAdPlugin.Current).ValidateRewards = false;

        LoadAndShow(rig, 301);

        // The close comes before the completion. At that close nothing had been completed yet, so
        // no reward is filed, and the completion stays behind for the next close.
        Assert.Equal(new[] { "show 301 ADVIDEO_SHOW", "close 301 ADVIDEO_CLOSE", "complete 301 ADVideoComplete" }, rig.Events);
        Assert.Empty(rig.Listener._requestQueue);
        // The shown ad is used up and no new one has been loaded, so a show on its own returns
        // false.
        Assert.False(ADMgr.ShowADByADType(301));

        rig.Events.Clear();
        LoadAndShow(rig, 301);
        Assert.Equal(new[] { "show 301 ADVIDEO_SHOW", "close 301 ADVIDEO_CLOSE", "complete 301 ADVideoComplete" }, rig.Events);
        // The second close files the reward of the first round's completion. The second round's
        // own completion comes after that close and again waits.
        Assert.Equal(new[] { EADSDKType.FBReward }, rig.Listener._requestQueue);
    }

    /// <summary>
    /// Each row names the bridge method that throws, whether ADShow or ADLoad reaches it, and the
    /// exact line and level. The level differs by class: CSJFullscreenADMgr logs its load error as
    /// information.
    /// </summary>
    [Theory]
    [InlineData("CSJRewardADMgr", "showAd", true, "CSJRewardADMgr ADShow Error:boom", LogLevel.Error)]
    [InlineData("CSJFullscreenADMgr", "loadFullScreenAd", false, "CSJFullscreenADMgr ADLoad Error: boom", LogLevel.Info)]
    [InlineData("CSJNewInterstitialADMgr", "showNewInteractionAd", true, "CSJNewInterstitialADMgr ADShow Error:boom", LogLevel.Error)]
    [InlineData("IronSourceVideoADMgr", "AdLoadVideoAd", false, "IronSourceVideoADMgr ADLoad Error: boom", LogLevel.Error)]
    [InlineData("IronSourceInterstitialADMgr", "adShowInterstitialAd", true, "IronSourceInterstitialADMgr ADShow Error:boom", LogLevel.Error)]
    [InlineData("QXRewardADMgr", "loadVideoAd", false, "QXRewardADMgr ADLoad Error: boom", LogLevel.Error)]
    [InlineData("QXFullscreenADMgr", "showFullScreenAd", true, "QXFullscreenADMgr ADShow Error:boom", LogLevel.Error)]
    public void AFailingBridgeCallIsLoggedAndReadsAsNoAd(string className, string method, bool isShow, string line, LogLevel level)
    {
        LogGuard.Expect(line);
        using var rig = Rig(className);
        using var log = new LogCapture();
        var fake = rig.FakeOf(className);
        fake.Throws(method, "boom");
        var adapter = AdRig.AdapterOf(className);

        // The adapter is called directly so that an escaping exception would be seen here. A
        // failing show must return false, and the count of one below rules out a retry.
        var error = Record.Exception(() =>
        {
            if (isShow) Assert.False(adapter.ADShow());
            else adapter.ADLoad("5", false);
        });

        Assert.Null(error);
        Assert.Contains(line, log.Texts(level));
        Assert.Equal(1, fake.CountOf(method));
    }

    [Theory]
    [InlineData("CSJRewardADMgr", LogLevel.Warning, "[TTADMgr] init sdk fail: player class missing")]
    [InlineData("IronSourceVideoADMgr", LogLevel.Warning, "[IronSourceVideoADMgr] init sdk fail: player class missing")]
    [InlineData("QXRewardADMgr", LogLevel.Warning, "QXRewardADMgr init sdk fail: player class missing")]
    [InlineData("GDTRewardADMgr", LogLevel.Error, "GDTRewardADMgr init error: player class missing")]
    public void AnActivityThatCannotBeReadLeavesTheAdapterUnboundWithoutStoppingTheHub(string className, LogLevel level, string line)
    {
        LogGuard.Expect(line);
        // The second adapter fails on the same missing activity. Its error shows that the hub went
        // on to the next entry after the first one failed.
        LogGuard.Expect("XMBannerADMgr init error: player class missing");
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        using var log = new LogCapture();
        // The error has to be in place before Configure, because binding is what reads the
        // activity.
        rig.Host.Module<AndroidBridgeModule>().ActivityError = new BridgeException("player class missing");

        rig.Configure(className, "XMBannerADMgr");

        Assert.Contains(line, log.Texts(level));
        Assert.False(AdRig.AdapterOf(className).HasCached());
        Assert.Empty(rig.FakeOf(className).Calls);
        // Both codes are listed although neither adapter is bound; an unbound adapter just reports
        // no cached ad and makes no network call.
        Assert.Equal(2, rig.Hub.mAllADType.Count);
    }

    /// <summary>
    /// CSJ calls enableDebug only in a development build, while GDT and ADUnion call it in a
    /// release build too, with False. XM has no such call and goes straight to Init.
    /// </summary>
    [Theory]
    [InlineData("CSJRewardADMgr", false, "bind")]
    [InlineData("CSJRewardADMgr", true, "enableDebug(True, True) bind")]
    [InlineData("QXRewardADMgr", false, "bind")]
    [InlineData("IronSourceVideoADMgr", true, "enableDebug(True, True) bind")]
    [InlineData("GDTRewardADMgr", false, "enableDebug(False, False) bind")]
    [InlineData("ADUnionVideoADMgr", false, "enableDebug(False, False) bind")]
    [InlineData("MetaAdVideoADMgr", true, "enableDebug(True, True) bind")]
    [InlineData("XMVideoADMgr", true, "Init")]
    public void TheDebugSwitchPrecedesBindingWhereTheNetworkHasOne(string className, bool developmentBuild, string calls)
    {
        using var rig = new AdRig(developmentBuild, AdRig.KeySettings(className));

        rig.Configure(className);

        // Only enableDebug is written out with its arguments, so the binding arguments stay out of
        // the comparison.
        Assert.Equal(calls, string.Join(" ", rig.FakeOf(className).Calls.Select(c => c.Method == "enableDebug" ? $"enableDebug({c.Arg(0)}, {c.Arg(1)})" : c.Method)));
    }

    [Fact]
    public void TheMetaBudgetLetsFourCountedLoadsThroughAfterARefill()
    {
        using var rig = Rig("MetaAdBannerMgr");
        var adapter = rig.Adapter(EADSDKType.MetaAdBanner);
        var fake = rig.Fakes["MetaAd"];

        // The uncounted load makes one call, four of the five counted loads pass to make five, and
        // the last uncounted load passes regardless of the budget to make six.
        adapter.ADLoad("a", false);
        for (int i = 0; i < 5; i++) adapter.ADLoad("b", true);
        int throughBudget = fake.CountOf("adLoadBannerAd");
        adapter.ADLoad("c", false);

        Assert.Equal(5, throughBudget);
        Assert.Equal(6, fake.CountOf("adLoadBannerAd"));
        // The texts "a", "b" and "c" given to ADLoad do not reach the network as the position; the
        // configured position does.
        Assert.All(fake.CallsTo("adLoadBannerAd"), c => Assert.Equal(AdRig.PosOf("MetaAdBannerMgr"), c.Arg(0)));
    }

    [Fact]
    public void TheXmSplashShowsByLoadingAgainAndTheXmBannerShowsWithoutACache()
    {
        using var rig = new AdRig();
        rig.Configure("XMKaiPingADMgr", "XMBannerADMgr");
        var fake = rig.Fakes["XM"];

        Assert.True(rig.Adapter(EADSDKType.XMADBanner).ADShow());
        fake.SetCached("hasNativeCache", true);
        Assert.True(rig.Adapter(EADSDKType.XMADKaiPing).ADShow());

        // The banner shows without asking for a cache. The splash first asks hasNativeCache, then
        // shows by calling LoadSplash. Init calls are left out because they belong to configuring.
        Assert.Equal("ShowBannerAd hasNativeCache LoadSplash", string.Join(" ", fake.Calls.Where(c => c.Method is not "Init").Select(c => c.Method)));
    }

    /// <summary>
    /// The two OnADLoadFail rows pass the network's own message on to the hub; the other two
    /// replace it with a fixed text.
    /// </summary>
    [Theory]
    [InlineData("CSJBannerADMgr", "OnADLoadFail", "loadfail 403 40020 no fill")]
    [InlineData("CSJRewardADMgr", "TTADLoadFail", "loadfail 401 ADVideoLoadFail")]
    [InlineData("GDTBannerADMgr", "OnADLoadFail", "loadfail 703 40020 no fill")]
    [InlineData("MetaAdBannerMgr", "MetaAdBannerAdFailed", "loadfail 803 ADBannerLoadFail")]
    public void LoadFailuresReachTheHubOnlyWhenAskedAndCarryTheFamilysText(string className, string callback, string expected)
    {
        using var rig = Rig(className);
        var adapter = (Behaviour)AdRig.AdapterOf(className);
        string target = AdRig.ScriptOf(className).Target;

        AndroidBridge.SendCallback(target, callback, "40020 no fill");
        rig.Step();
        // With m_WhenLoadFailIsReload at its initial value the failure stays inside the adapter.
        // The same callback is sent again once the field is set.
        Assert.Empty(rig.Events);

        adapter.GetType().GetField("m_WhenLoadFailIsReload")!.SetValue(adapter, true);
        AndroidBridge.SendCallback(target, callback, "40020 no fill");
        rig.Step();
        Assert.Equal(new[] { expected }, rig.Events);
    }

    /// <summary>
    /// These names are close to real ones: ADShow is a method of the adapter, and OnADComplete is a
    /// callback that other adapters take. Neither may be reached through this adapter's table.
    /// </summary>
    [Theory]
    [InlineData("InitSDK")]
    [InlineData("ADShow")]
    [InlineData("OnDestroyed")]
    [InlineData("OnADComplete")]
    public void ANameOutsideTheAdaptersTableIsLoggedAndRunsNothing(string method)
    {
        using var rig = Rig("CSJRewardADMgr");
        using var log = new LogCapture();
        var fake = rig.Fakes["CSJ"];
        // Configuring has already made calls such as bind, so they are cleared to let the empty
        // check speak for the callback alone.
        fake.ClearCalls();

        AndroidBridge.SendCallback("CSJRewardADMgr", method, "x");
        rig.Step();

        Assert.Equal(new[] { $"Bridge callback {method} is not one CSJRewardADMgr takes; ignored." }, log.Texts(LogLevel.Warning));
        Assert.Empty(rig.Events);
        Assert.Empty(fake.Calls);
    }

    /// <summary>
    /// In a development build the show line appears twice, once as the general callback line and
    /// once from the CSJ adapter itself. Only the adapter's own line remains in a release build.
    /// </summary>
    [Theory]
    [InlineData(false, "from android/ios, TTADVideoShow")]
    [InlineData(true, "from android/ios, TTADVideoShow|from android/ios, TTADVideoShow|from android/ios, TTADVideoComplete|from android/ios, TTADVideoClose")]
    public void CallbackLinesFollowTheBuildAndTheCsjShowLineIsAlwaysWritten(bool developmentBuild, string lines)
    {
        using var rig = new AdRig(developmentBuild);
        rig.Configure("CSJRewardADMgr");
        ADMgr.LoadAD(401);
        rig.Step();
        // The capture opens after the load has been answered, which keeps the load's callback line
        // out of the result.
        using var log = new LogCapture();

        ADMgr.ShowADByADType(401);
        rig.Step();

        Assert.Equal(lines, string.Join("|", log.Texts(LogLevel.Info).Where(t => t.StartsWith("from android", StringComparison.Ordinal))));
    }

    [Fact]
    public void AnUnreadableKeySettingsFileIsReportedAndLeavesTheBuiltInKeysEmpty()
    {
        // Only the IronSource entry is malformed. It is warned about and the adapter still binds,
        // while the FBReward entry after it is read as usual.
        using var rig = new AdRig(keySettings: "{\"IronSourceVideoADMgr\": [1, 2], \"FBReward\": {\"SetPOSID\": \"fb-pos\"}}");
        using var log = new LogCapture();

        rig.Configure("IronSourceVideoADMgr", "FBReward");

        Assert.Contains("ad keys: IronSourceVideoADMgr: the entry is no JSON object", log.Texts(LogLevel.Warning));
        Assert.Equal("", rig.Fakes["IronSource"].CallsTo("bind").Single().Arg(1));
        Assert.Equal("fb-pos", ((FBReward)rig.Adapter(EADSDKType.FBReward)).ADUINTID);
    }
}
