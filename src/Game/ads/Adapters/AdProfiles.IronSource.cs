/*
 * Describes the IronSource network: one family and two rows, for rewarded video and for
 * interstitials used as full-screen video. Both load without arguments, show directly with a bool
 * result, and log a finished load without raising an event. A completion callback marks the ad as
 * watched and the close that follows consumes it, which is when the reward is filed. Each row has
 * its own init failure text, as the family sets none.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    /// <summary>Bound with a built-in key and the default user; the game-data document cannot set either.</summary>
    public static readonly AdFamily IronSource = new("IronSource", "com.adbridge.ironsourceadbridge.IronSourceAdBridge", "bind", BindShape.KeyUser)
    {
        Debug = DebugSwitch.WhenDebug, NeedsActivity = true, InitFailIsWarning = true, KeysFromDocument = false,
    };

    /// <summary>
    /// The reward depends on onRewardedVideoAdRewarded arriving before onRewardedVideoAdClosed: the
    /// first has the Completed role, the second consumes that completion. A failed show only writes
    /// a line. Bridge method names are matched by exact case, and this network mixes its styles
    /// ("AdLoadVideoAd" here, "AdloadInterstitialAd" in the other row), so copy them as they stand.
    /// </summary>
    public static readonly AdapterProfile IronSourceVideoADMgr = new("IronSourceVideoADMgr", IronSource, EADSDKType.IronSourceVideo, EADStyle.RewardVideo)
    {
        InitFailText = "[IronSourceVideoADMgr] init sdk fail: ",
        LoadMethod = "AdLoadVideoAd", LoadArgs = LoadArgs.None, BaseLoad = BaseLoad.Skipped,
        ShowMethod = "adShowVideoAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false,
        CachedMethod = "hasVideoAdCachedFinished", CachedThroughAll = true, CachedErrorText = "[IronSourceVideoADMgr HasCachedAll] error: ",
        Callbacks =
        [
            Named("onRewardedVideoAdOpened", CallbackRole.Shown),
            Named("onRewardedVideoAdClosed", CallbackRole.Closed),
            Named("onRewardedVideoAdRewarded", CallbackRole.Completed),
            Named("onRewardedVideoAdLoaded", CallbackRole.Loaded) with { RaisesEvent = false },
            Named("onRewardedVideoAdClicked", CallbackRole.Clicked),
            new("onRewardedVideoAdShowFailed", CallbackRole.Logged) { DebugLine = FromAndroid + "onRewardedVideoAdShowFailed" },
        ],
    };

    /// <summary>Treats a successful show as completion, so its close files one reward.</summary>
    public static readonly AdapterProfile IronSourceInterstitialADMgr = new("IronSourceInterstitialADMgr", IronSource, EADSDKType.IronSourceInterstitial, EADStyle.FullScreenVideo)
    {
        InitFailText = "[IronSourceInterstitialADMgr] init sdk fail: ",
        LoadMethod = "AdloadInterstitialAd", LoadArgs = LoadArgs.None, BaseLoad = BaseLoad.Skipped,
        ShowMethod = "adShowInterstitialAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false,
        CachedMethod = "hasInterstitialCachedFinished", CachedThroughAll = true, CachedErrorText = "[IronSourceInterstitialADMgr HasCachedAll] error: ",
        Callbacks =
        [
            Named("onInterstitialAdOpened", CallbackRole.Shown),
            Named("onInterstitialAdClosed", CallbackRole.Closed),
            Named("onInterstitialAdShowSucceeded", CallbackRole.Completed),
            Named("onInterstitialAdReady", CallbackRole.Loaded) with { RaisesEvent = false },
            Named("onInterstitialAdClicked", CallbackRole.Clicked),
            new("onInterstitialAdLoadFailed", CallbackRole.LoadFailed)
            {
                DebugLine = FromAndroid + "onInterstitialAdLoadFailed, error msg:", LogsText = true, LogsAfterEvent = true,
            },
        ],
    };
}
