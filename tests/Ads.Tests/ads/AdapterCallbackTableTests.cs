/*
 * Sends each adapter class its listed callbacks one by one and compares everything that follows
 * with a table of expected lines. Rows supplies one case per class; the test configures that
 * class, records log lines and hub events in one shared list, and rebuilds each expected line from
 * it. Adapter state carries over within a case, since a completion makes the next close file a
 * reward, so the order of a table's lines matters. The text "e1" is sent with each callback, which
 * shows where an adapter passes the message on and where it uses a fixed text.
 */
using System.Text.RegularExpressions;

namespace Ads.Tests.Ads;

/// <summary>
/// Every callback name of every bridge-driven adapter class, sent as its network would in a
/// development build with load failures reported, against what it must do: its log lines
/// ("i:" information, "e:" error), the hub events ("&gt;") and reward requests ("+reward"), in order.
/// </summary>
public sealed partial class AdapterCallbackTableTests
{
    /// <summary>
    /// The listener logs each hub event itself, in the form "OnADShow:type Msg:text", which would
    /// repeat the events recorded here. The anchor and the colon keep the pattern narrow: "from
    /// android/ios, OnADShow" and a bare "OnADComplete" are still recorded.
    /// </summary>
    [GeneratedRegex(@"^OnAD(Show|Close|Complete|LoadFail|LoadOk|Clicked|Skiped):")]
    private static partial Regex ListenerLine();

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryCallbackNameReachesItsAdapterAndDoesWhatItsRoleDoes(string className, string[] expected)
    {
        // The init-result callbacks log the sent text as an error, so errors containing "e1" are
        // announced as expected.
        LogGuard.Expect(e => e.Level == LogLevel.Error && e.Text.Contains("e1", StringComparison.Ordinal));
        // The general callback lines are written in a development build; in a release build most
        // of the expected "from android/ios" lines would be missing.
        using var rig = new AdRig(developmentBuild: true, keySettings: AdRig.KeySettings(className));
        rig.Configure(className);
        var adapter = AdRig.AdapterOf(className);
        // Without this field a load failure raises no hub event, and each expected loadfail entry
        // would be missing. It is set by reflection because the concrete class is known here only
        // by name.
        adapter.GetType().GetField("m_WhenLoadFailIsReload")!.SetValue(adapter, true);
        string target = AdRig.ScriptOf(className).Target;
        var seen = new List<string>();
        void OnLog(LogEntry e)
        {
            if (ListenerLine().IsMatch(e.Text)) return;
            seen.Add(AdRig.Tagged(e));
        }
        // Events go into the same list as the log lines, so their relative order is recorded too.
        // Subscribing after Configure keeps events raised by configuring out. The type argument is
        // dropped because only one adapter is configured.
        rig.Hub.OnADShow += (_, m) => seen.Add(">show:" + m);
        rig.Hub.OnADClose += (_, m) => seen.Add(">close:" + m);
        rig.Hub.OnADComplete += (_, m) => seen.Add(">complete:" + m);
        rig.Hub.OnADLoadOk += (_, m) => seen.Add(">loaded:" + m);
        rig.Hub.OnADLoadFail += (_, m) => seen.Add(">loadfail:" + m);
        rig.Hub.OnADSkiped += (_, m) => seen.Add(">skipped:" + m);
        rig.Hub.OnADClicked += (_, m) => seen.Add(">clicked:" + m);
        var results = new List<string>();
        Log.MessageLogged += OnLog;
        try
        {
            foreach (var line in expected)
            {
                // The callback name is read from the expected line itself, up to its first colon:
                // "TTADLoadOk: i:..." sends TTADLoadOk. A callback without a line in the table is
                // therefore not sent.
                string callback = line[..line.IndexOf(':', StringComparison.Ordinal)];
                seen.Clear();
                int rewards = rig.Listener._requestQueue.Count;
                AndroidBridge.SendCallback(target, callback, "e1");
                rig.Step();
                // The count is compared with the one taken just before sending, because a request
                // from an earlier callback may still be waiting in the queue. The marker comes
                // last, whenever in the step the request was filed.
                if (rig.Listener._requestQueue.Count > rewards) seen.Add("+reward");
                // Each entry becomes " entry |" and the final bar is trimmed, so two entries a and
                // b give "Name: a | b". With nothing recorded the result is "Name:", as for
                // AdUnionVideoAdShowFail.
                results.Add(callback + ":" + string.Concat(seen.Select(s => " " + s + " |")).TrimEnd('|').TrimEnd());
            }
        }
        finally
        {
            // MessageLogged belongs to Log and not to the rig, so a handler left on it would go on
            // collecting after this case has ended.
            Log.MessageLogged -= OnLog;
        }

        Assert.Equal(expected, results);
    }

    /// <summary>
    /// Each row pairs a class name with its callbacks in sending order. Changing an adapter's log
    /// text, event text or the order of the two means changing its row.
    /// </summary>
    public static TheoryData<string, string[]> Rows
    {
        get
        {
            var rows = new TheoryData<string, string[]>();
            // Loading raises the event before the log line, and showing does the reverse. The
            // close is logged without a close event, so the completion before it files no reward.
            rows.Add("XMBannerADMgr",
            [
                "BannerLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                "BannerShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                "OnADComplete: i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                "BannerClose: i:from android/ios, OnADClose",
                "BannerLoadError: i:e1 | >loadfail:ADVideoLoadFail",
                "BannerClick: i:from android/ios, OnADClicked",
                "BannerShowFail: i:e1",
            ]);
            // The same callbacks, each to its own adapter.
            foreach (var c in new[] { "XMInterstitialADMgr", "XMHalfFullMrg" })
            {
                // InterAdSkipped is only logged and does not count as a completion, unlike the CSJ
                // and QX skips. InterClosed likewise raises no event.
                rows.Add(c,
                [
                    "InterLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                    "InterShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                    "OnADComplete: i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                    "InterClosed: i:from android/ios, OnADClose",
                    "InterLoadError: i:InterLoadError广告加载失败:e1 | >loadfail:ADVideoLoadFail",
                    "InterClicked: i:from android/ios, OnADClicked",
                    "InterShowFail: i:e1",
                    "InterAdRenderFailed: i:InterAdRenderFailed",
                    "InterAdSkipped: i:InterAdSkipped",
                ]);
            }
            // The callback names are misleading here: OnAdReward is the completion, and
            // OnAdComplete does what a close does, logging OnADClose without an event.
            // RewardAdReward is merely logged.
            rows.Add("XMVideoADMgr",
            [
                "RewardAdLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                "RewardAdShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                "OnAdReward: i:from android/ios, OnADComplete | i:OnADComplete | i:from android OnADComplete | >complete:ADVideoComplete",
                "OnAdComplete: i:from android/ios, OnADClose",
                "RewardAdLoadError: i:广告加载失败原因e1 | >loadfail:ADVideoLoadFail",
                "RewardAdClick: i:from android/ios, OnADClicked",
                "RewardAdSkipped: i:RewardAdSkipped",
                "RewardAdReward: i:RewardAdReward",
                "RewardAdShowFail: i:e1",
            ]);
            // The same callbacks, each to its own adapter.
            foreach (var c in new[] { "XMNativeADMgr", "XMNative1Mgr", "XMNative2Mgr", "XMNative3Mgr", "XMNative4Mgr", "XMNative5Mgr" })
            {
                // The close arrives as InterClosed although the load and show names have no such
                // prefix. A load failure raises an event, whereas ADError only logs the text it
                // was sent.
                rows.Add(c,
                [
                    "LoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                    "AdShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                    "OnADComplete: i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                    "InterClosed: i:from android/ios, OnADClose",
                    "LoadError: i:LoadError广告加载失败:e1 | >loadfail:ADVideoLoadFail",
                    "AdClick: i:from android/ios, OnADClicked",
                    "ADError: i:e1",
                ]);
            }
            // There is no callback for a finished load. Of the two failure names, LoadError raises
            // a loadfail event and SplashLoadError only logs the message.
            rows.Add("XMKaiPingADMgr",
            [
                "SplashShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                "OnADComplete: i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                "SplashClose: i:from android/ios, OnADClose",
                "LoadError: i:LoadError广告加载失败:e1 | >loadfail:ADVideoLoadFail",
                "SplashSkip: i:SplashSkip",
                "SplashClicked: i:from android/ios, OnADClicked",
                "SplashLoadError: i:e1",
            ]);
            // TTADLoadOk logs but raises no loaded event. The show is logged twice, by the general
            // line and by the adapter. TTADVideoClose is listed twice because each close needs its
            // own completion: the first follows TTADVideoComplete, the second TTADVideoSkip.
            rows.Add("CSJRewardADMgr",
            [
                "TTADLoadOk: i:加载完成hasCachedFinished = true | i:from android/ios, TTADLoadOk",
                "TTADVideoShow: i:from android/ios, TTADVideoShow | i:from android/ios, TTADVideoShow | >show:ADVIDEO_SHOW",
                "TTADVideoComplete: i:from android/ios, TTADVideoComplete | >complete:ADVideoComplete",
                "TTADVideoClose: i:from android/ios, TTADVideoClose | >close:ADVIDEO_CLOSE | +reward",
                "TTADLoadFail: i:e1 | >loadfail:ADVideoLoadFail",
                "TTADClicked: i:from android/ios, TTADClicked",
                // A skip is a completion: its close files the reward.
                "TTADVideoSkip: i:from android/ios, TTADVideoSkip | i:from android/ios, TTADVideoComplete | >complete:ADVideoComplete",
                "TTADVideoClose: i:from android/ios, TTADVideoClose | >close:ADVIDEO_CLOSE | +reward",
            ]);
            // The same course as the rewarded class, with two differences: the show is logged
            // once, and a load failure does not log the sent message.
            rows.Add("CSJFullscreenADMgr",
            [
                "TTFullADLoadOk: i:from android/ios, TTFullADLoadOk",
                "TTFullADVideoShow: i:from android/ios, TTFullADVideoShow | >show:ADVIDEO_SHOW",
                "TTFullADVideoComplete: i:from android/ios, TTFullADVideoComplete | >complete:ADVideoComplete",
                "TTFullADVideoClose: i:from android/ios, TTFullADVideoClose | >close:ADVIDEO_CLOSE | +reward",
                "TTFullADLoadFail: >loadfail:ADVideoLoadFail",
                "TTFullADVideoClicked: i:from android/ios, TTFullADVideoClicked",
                "TTFullADVideoSkip: i:from android/ios, TTFullADVideoSkip | i:from android/ios, TTFullADVideoComplete | >complete:ADVideoComplete",
                "TTFullADVideoClose: i:from android/ios, TTFullADVideoClose | >close:ADVIDEO_CLOSE | +reward",
            ]);
            // The same callbacks, each to its own adapter.
            foreach (var c in new[] { "CSJBannerADMgr", "GDTRewardADMgr", "GDTInterADMgr", "GDTBannerADMgr" })
            {
                // The close follows a completion but files no reward in these classes. A load
                // failure hands the sent "e1" on as the event's text, then logs it.
                rows.Add(c,
                [
                    "OnADLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                    "OnADShow: i:from android/ios, OnADShow | >show:",
                    "OnADComplete: i:from android/ios, OnADComplete | >complete:",
                    "OnADClose: i:from android/ios, OnADClose | >close:ADVIDEO_CLOSE",
                    "OnADLoadFail: >loadfail:e1 | i:e1",
                    "OnADClicked: i:from android/ios, OnADClicked",
                ]);
            }
            // Some log lines carry another name than the callback: TTInterADVideoShow logs
            // TTInteractionShowed, and TTInterADVideoClicked logs TTFullADVideoClicked. No reward
            // follows the close, even though a completion was reported.
            rows.Add("CSJInterstitialADMgr",
            [
                "OnADLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                "TTInterADVideoShow: i:from android/ios, TTInteractionShowed | >show:",
                "TTInterADVideoComplete: i:from android/ios, TTInterADVideoComplete | >complete:ADVideoComplete",
                "OnADClose: i:from android/ios, TTInteractionClosed | >close:ADVIDEO_CLOSE",
                "TTInterADLoadFail: >loadfail:ADVideoLoadFail",
                "TTInterADVideoClicked: i:from android/ios, TTFullADVideoClicked",
            ]);
            // Follows CSJFullscreenADMgr step for step under its own names, including the skip
            // that counts as a completion and the second close that files its reward.
            rows.Add("CSJNewInterstitialADMgr",
            [
                "TTNewInterADLoadOk: i:from android/ios, TTNewInterADLoadOk",
                "TTNewInterADVideoShow: i:from android/ios, TTNewInterADVideoShow | >show:ADVIDEO_SHOW",
                "TTNewInterADVideoComplete: i:from android/ios, TTNewInterADVideoComplete | >complete:ADVideoComplete",
                "TTNewInterADVideoClose: i:from android/ios, TTNewInterADVideoClose | >close:ADVIDEO_CLOSE | +reward",
                "TTNewInterADLoadFail: >loadfail:ADVideoLoadFail",
                "TTNewInterADVideoClicked: i:from android/ios, TTNewInterADVideoClicked",
                "TTNewInterADVideoSkip: i:from android/ios, TTNewInterADVideoSkip | i:from android/ios, TTNewInterADVideoComplete | >complete:ADVideoComplete",
                "TTNewInterADVideoClose: i:from android/ios, TTNewInterADVideoClose | >close:ADVIDEO_CLOSE | +reward",
            ]);
            // AdUnionInitResult logs the sent text as an error. A finished load is only logged,
            // with the message attached, and a failed show leaves no trace, so its line ends at
            // the colon.
            rows.Add("ADUnionVideoADMgr",
            [
                "AdUnionInitResult: e:e1",
                "AdUnionVideoAdLoaded: i:from android/ios, ADUnion Reward LoadOk Msg:e1",
                "AdUnionVideoAdShow: i:from android/ios, ADUnion Reward VideoShow | >show:ADVIDEO_SHOW",
                "AdUnionVideoAdComplete: i:from android/ios, ADUnion Reward VideoComplete | >complete:ADVideoComplete",
                "AdUnionVideoAdClosed: i:from android/ios, ADUnion ADVideoClose | >close:ADVIDEO_CLOSE | +reward",
                "AdUnionVideoAdFailed: >loadfail:ADVideoLoadFail",
                "AdUnionVideoAdClick: i:from android/ios, ADUnion Reward VideoClicked",
                "AdUnionVideoAdShowFail:",
            ]);
            // The same roles as the video class. The load line joins the message straight after
            // its colon, without the "Msg" label.
            rows.Add("ADUnionInterstitialADMgr",
            [
                "AdUnionInitResult: e:e1",
                "AdInterstitialLoaded: i:from android/ios, ADUnion FullADLoadOk:e1",
                "AdInterstitialShow: i:from android/ios, ADUnion FullADVideoShow | >show:ADVIDEO_SHOW",
                "AdInterstitialComplete: i:from android/ios, ADUnion FullADVideoComplete | >complete:ADVideoComplete",
                "AdInterstitialClosed: i:from android/ios, ADUnion FullADVideoClose | >close:ADVIDEO_CLOSE | +reward",
                "AdInterstitialLoadFailed: >loadfail:ADVideoLoadFail",
                "AdInterstitialClick: i:from android/ios, ADUnion FullADVideoClicked",
                "AdInterstitialShowFail:",
            ]);
            // The callback names match those of the CSJ and GDT banners, but the behaviour
            // differs: the close raises no event, and a load failure carries the fixed text while
            // the sent message is only logged.
            rows.Add("ADUnionBannerADMgr",
            [
                "OnADLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                "OnADShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                "OnADComplete: i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                "OnADClose: i:from android/ios, OnADClose",
                "OnADLoadFail: >loadfail:ADVideoLoadFail | i:e1",
                "OnADClicked: i:from android/ios, OnADClicked",
            ]);
            // onRewardedVideoAdRewarded is what counts as the completion, so it has to come before
            // the close for the reward to be filed. A failed show is logged without the sent
            // message.
            rows.Add("IronSourceVideoADMgr",
            [
                "onRewardedVideoAdLoaded: i:from android/ios, onRewardedVideoAdLoaded",
                "onRewardedVideoAdOpened: i:from android/ios, onRewardedVideoAdOpened | >show:ADVIDEO_SHOW",
                "onRewardedVideoAdRewarded: i:from android/ios, onRewardedVideoAdRewarded | >complete:ADVideoComplete",
                "onRewardedVideoAdClosed: i:from android/ios, onRewardedVideoAdClosed | >close:ADVIDEO_CLOSE | +reward",
                "onRewardedVideoAdClicked: i:from android/ios, onRewardedVideoAdClicked",
                "onRewardedVideoAdShowFailed: i:from android/ios, onRewardedVideoAdShowFailed",
            ]);
            // Here onInterstitialAdShowSucceeded is the completion. An ad that was merely opened
            // and then closed has not reported one, so the order of these lines leads to the
            // reward.
            rows.Add("IronSourceInterstitialADMgr",
            [
                "onInterstitialAdReady: i:from android/ios, onInterstitialAdReady",
                "onInterstitialAdOpened: i:from android/ios, onInterstitialAdOpened | >show:ADVIDEO_SHOW",
                "onInterstitialAdShowSucceeded: i:from android/ios, onInterstitialAdShowSucceeded | >complete:ADVideoComplete",
                "onInterstitialAdClosed: i:from android/ios, onInterstitialAdClosed | >close:ADVIDEO_CLOSE | +reward",
                "onInterstitialAdClicked: i:from android/ios, onInterstitialAdClicked",
                "onInterstitialAdLoadFailed: >loadfail:ADVideoLoadFail | i:from android/ios, onInterstitialAdLoadFailed, error msg:e1",
            ]);
            // The same callbacks, each to its own adapter.
            foreach (var c in new[] { "QXRewardADMgr", "QXFullscreenADMgr" })
            {
                // A skip logs its own line, then runs the completion with its line and event, and
                // the second close files a second reward. A load failure raises the fixed text and
                // logs the sent one.
                rows.Add(c,
                [
                    "OnADLoadOk: >loaded:ADVIDEO_LOAD_SUCCESS | i:from android/ios, OnADLoadOk",
                    "OnADShow: i:from android/ios, OnADShow | >show:ADVIDEO_SHOW",
                    "OnADComplete: i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                    "OnADClose: i:from android/ios, OnADClose | >close:ADVIDEO_CLOSE | +reward",
                    "OnADLoadFail: >loadfail:ADVideoLoadFail | i:e1",
                    "OnADClicked: i:from android/ios, OnADClicked",
                    "OnADSkiped: i:from android/ios, OnADSkiped | i:from android/ios, OnADComplete | >complete:ADVideoComplete",
                    "OnADClose: i:from android/ios, OnADClose | >close:ADVIDEO_CLOSE | +reward",
                ]);
            }
            // No callback reports a completion, so the close raises its event without a reward.
            // The load failure text is the banner's own, ADBannerLoadFail, and the sent message is
            // dropped.
            rows.Add("MetaAdBannerMgr",
            [
                "MetaBannerAdInitResult: e:-/---初始化失败--e1",
                "MetaAdBannerLoaded: i:from android/ios, MetaAd Banner LoadOk Msg:e1",
                "MetaAdBannerAdShow: i:from android/ios, MetaAd Banner VideoShow | >show:ADVIDEO_SHOW",
                "MetaAdBannerAdClick: i:from android/ios, MetaAd Banner VideoClicked",
                "MetaAdBannerAdClosed: i:from android/ios, MetaAd Banner AdClosed | >close:ADVIDEO_CLOSE",
                "MetaAdBannerAdFailed: >loadfail:ADBannerLoadFail",
            ]);
            // A skip raises a skipped event here and writes no line. It is not treated as a
            // completion, so the close after it files no reward.
            rows.Add("MetaAdFullscreenMgr",
            [
                "MetaFullAdInitResult: e:-/---初始化失败--e1",
                "MetaAdFullAdLoaded: i:from android/ios, MetaAd Reward LoadOk Msg:e1",
                "MetaAdFullAdShow: i:from android/ios, MetaAd Reward VideoShow | >show:ADVIDEO_SHOW",
                "MetaAdFullAdClick: i:from android/ios, MetaAd Reward VideoClicked",
                "MetaAdFullAdSkip: >skipped:ADVIDEO_SKIP",
                "MetaAdFullAdClosed: i:from android/ios, MetaAd FullAdClosed | >close:ADVIDEO_CLOSE",
                "MetaAdFullAdFailed: >loadfail:ADVideoLoadFail",
            ]);
            // The same callbacks, each to its own adapter.
            foreach (var c in new[] { "MetaAdInterstitialMgr", "MetaAdInterstitialADMgr" })
            {
                // Like the banner, these have no completion and so no reward. Their load failures
                // carry the text ADInterstitialLoadFail.
                rows.Add(c,
                [
                    "MetaInterstitialAdInitResult: e:-/---初始化失败--e1",
                    "MetaAdInterstitialLoaded: i:from android/ios, MetaAd Interstitial LoadOk Msg:e1",
                    "MetaAdInterstitialAdShow: i:from android/ios, MetaAd Interstitial VideoShow | >show:ADVIDEO_SHOW",
                    "MetaAdInterstitialAdClick: i:from android/ios, MetaAd Interstitial VideoClicked",
                    "MetaAdInterstitialAdClosed: i:from android/ios, MetaAd InterstitialAdClosed | >close:ADVIDEO_CLOSE",
                    "MetaAdInterstitialAdFailed: >loadfail:ADInterstitialLoadFail",
                ]);
            }
            // Unlike the other Meta classes, this one reports a completion, so its close files a
            // reward. Its init result is logged as the bare message without a prefix, and a failed
            // show does nothing.
            rows.Add("MetaAdVideoADMgr",
            [
                "MetaAdInitResult: e:e1",
                "MetaAdVideoAdLoaded: i:from android/ios, MetaAd Reward LoadOk Msg:e1",
                "MetaAdVideoAdShow: i:from android/ios, MetaAd Reward VideoShow | >show:ADVIDEO_SHOW",
                "MetaAdVideoAdClick: i:from android/ios, MetaAd Reward VideoClicked",
                "MetaAdVideoAdComplete: i:from android/ios, MetaAd Reward VideoComplete | >complete:ADVideoComplete",
                "MetaAdVideoAdClosed: i:from android/ios, MetaAd ADVideoClose | >close:ADVIDEO_CLOSE | +reward",
                "MetaAdVideoAdShowFail:",
                "MetaAdVideoAdFailed: >loadfail:ADVideoLoadFail",
            ]);
            return rows;
        }
    }
}
