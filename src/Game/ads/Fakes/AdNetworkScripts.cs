/*
 * Holds, per network, the method and callback names that AdNetworkFake plays back. The fake
 * compares a called method with each entry's Show, Load and CacheTest, and keys its cache by the
 * CacheTest name, so entries of one network that share a name react together. Callback names left
 * unset are not sent. The small factory methods build entries that differ in only a few names, and
 * Find looks an entry up by adapter class. All must stay below the network fields: static
 * initializers run in textual order, and above them it would collect nulls.
 */
namespace Game.Ads;

/// <summary>
/// The Android side of every ad bridge class, written from what each network's app part sends and
/// answers. It is kept apart from the adapters' own tables on purpose: the recording networks
/// built from it talk to the adapters the way a phone would, so an adapter that expects another
/// method or callback name hears nothing.
/// </summary>
public static class AdNetworkScripts
{
    /// <summary>
    /// The native entries share LoadNativeAd, so one such call loads all of them, under two cache
    /// keys: hasNewNativeCache for the first and hasNativeCache for the rest. The splash also uses
    /// hasNativeCache and has one method for load and show: with nothing cached, LoadSplash only
    /// fills the cache, silently since Loaded is unset; the next LoadSplash finds it and sends
    /// SplashShow, OnADComplete and SplashClose.
    /// </summary>
    public static readonly BridgeNetworkScript XM = new("XM", "com.zqw.xiaomiad.XiaoMiADBridge",
    [
        new("XMBannerADMgr", "XMBannerADMgr", "LoadBannerAd", "hasBannerCache", "ShowBannerAd")
        {
            // Skipped is unset, so a skipped banner sends BannerShow and BannerClose with nothing
            // between.
            Loaded = "BannerLoadOk", LoadFailed = "BannerLoadError", Shown = "BannerShow", Completed = "OnADComplete", Closed = "BannerClose",
        },
        XmInterstitial("XMInterstitialADMgr", "LoadInter"),
        XmInterstitial("XMHalfFullMrg", "LoadInterstitial"),
        new("XMVideoADMgr", "XMVideoADMgr", "LoadReward", "hasVideoCache", "ShowRewardAd")
        {
            // This network reports the reward as "OnAdReward" and the close as "OnAdComplete".
            Loaded = "RewardAdLoadOk", LoadFailed = "RewardAdLoadError", Shown = "RewardAdShow", Completed = "OnAdReward",
            Skipped = "RewardAdSkipped", Closed = "OnAdComplete",
        },
        XmNative("XMNativeADMgr", "XMNativeADMgr", "hasNewNativeCache", "ShowNewNativeAD"),
        XmNative("XMNative1Mgr", "XMNative1Mgr", "hasNativeCache", "ShowNativeAD"),
        XmNative("XMNative2Mgr", "XMNative2Mgr", "hasNativeCache", "ShowNativeAD"),
        // The third slot answers to the first native adapter's name.
        XmNative("XMNative3Mgr", "XMNativeADMgr", "hasNativeCache", "ShowNativeAD"),
        XmNative("XMNative4Mgr", "XMNative4Mgr", "hasNativeCache", "ShowNativeAD"),
        XmNative("XMNative5Mgr", "XMNative5Mgr", "hasNativeCache", "ShowNativeAD"),
        // The splash ad is shown by loading it once more.
        new("XMKaiPingADMgr", "XMKaiPingADMgr", "LoadSplash", "hasNativeCache", "LoadSplash")
        {
            LoadFailed = "LoadError", Shown = "SplashShow", Completed = "OnADComplete", Skipped = "SplashSkip", Closed = "SplashClose",
        },
    ]);

    /// <summary>
    /// Each kind has its own load, cache-test and show method, so a call touches one entry only.
    /// The banner and the interstitial both use OnADLoadOk and OnADClose; the target object keeps
    /// them apart.
    /// </summary>
    public static readonly BridgeNetworkScript CSJ = new("CSJ", "com.zqw.csjsdk.CSJAdBridge",
    [
        new("CSJRewardADMgr", "CSJRewardADMgr", "loadAd", "hasCached", "showAd")
        {
            // For example, loadAd caches "hasCached" and sends TTADLoadOk; showAd then sends
            // TTADVideoShow, TTADVideoComplete and TTADVideoClose and answers true. A second
            // showAd without a new load sends nothing and answers false.
            ShowAnswers = true, Loaded = "TTADLoadOk", LoadFailed = "TTADLoadFail",
            Shown = "TTADVideoShow", Completed = "TTADVideoComplete", Skipped = "TTADVideoSkip", Closed = "TTADVideoClose",
        },
        new("CSJFullscreenADMgr", "CSJFullscreenADMgr", "loadFullScreenAd", "hasFullScreenCachedFinished", "showFullScreenAd")
        {
            ShowAnswers = true, Loaded = "TTFullADLoadOk", LoadFailed = "TTFullADLoadFail",
            Shown = "TTFullADVideoShow", Completed = "TTFullADVideoComplete", Skipped = "TTFullADVideoSkip", Closed = "TTFullADVideoClose",
        },
        new("CSJBannerADMgr", "CSJBannerADMgr", "loadBanner", "hasBannerCachedFinished", "showBanner")
        {
            Loaded = "OnADLoadOk", LoadFailed = "OnADLoadFail", Shown = "OnADShow", Completed = "OnADComplete", Closed = "OnADClose",
        },
        new("CSJInterstitialADMgr", "CSJInterstitialADMgr", "loadInteraction", "hasInteractionFinished", "showInteractionAd")
        {
            ShowAnswers = true, Loaded = "OnADLoadOk", LoadFailed = "TTInterADLoadFail",
            Shown = "TTInterADVideoShow", Completed = "TTInterADVideoComplete", Closed = "OnADClose",
        },
        new("CSJNewInterstitialADMgr", "CSJNewInterstitialADMgr", "loadNewInteraction", "hasNewInteractionCachedFinished", "showNewInteractionAd")
        {
            ShowAnswers = true, Loaded = "TTNewInterADLoadOk", LoadFailed = "TTNewInterADLoadFail",
            Shown = "TTNewInterADVideoShow", Completed = "TTNewInterADVideoComplete", Skipped = "TTNewInterADVideoSkip", Closed = "TTNewInterADVideoClose",
        },
    ]);

    /// <summary>
    /// All three kinds send identical callback names, so only the target object tells them apart.
    /// ShowAnswers stays false, so a show returns null whether or not an ad was cached.
    /// </summary>
    public static readonly BridgeNetworkScript GDT = new("GDT", "com.fenk.gdtsdkbridge.GDTADBridge",
    [
        Plain("GDTRewardADMgr", "loadRewardAd", "hasCachedFinished", "showRewardAd"),
        Plain("GDTInterADMgr", "loadInter", "hasInterCachedFinished", "showInter"),
        Plain("GDTBannerADMgr", "loadBanner", "hasBannerCachedFinished", "showBanner"),
    ]);

    /// <summary>
    /// No show here answers with a boolean, so a caller learns of a show only from the callbacks.
    /// </summary>
    public static readonly BridgeNetworkScript ADUnion = new("ADUnion", "com.zqw.adunion.AdUnionBridge",
    [
        new("ADUnionVideoADMgr", "ADUnionVideoADMgr", "adLoadVideoAd", "hasVideoAdCachedFinished", "adShowVideoAd")
        {
            // The two kinds do not follow one naming pattern: a failed load is
            // AdUnionVideoAdFailed here but AdInterstitialLoadFailed for the interstitial.
            Loaded = "AdUnionVideoAdLoaded", LoadFailed = "AdUnionVideoAdFailed",
            Shown = "AdUnionVideoAdShow", Completed = "AdUnionVideoAdComplete", Closed = "AdUnionVideoAdClosed",
        },
        new("ADUnionInterstitialADMgr", "ADUnionInterstitialADMgr", "adLoadInterstitialAd", "hasInterstitialCachedFinished", "adShowInterstitialAd")
        {
            Loaded = "AdInterstitialLoaded", LoadFailed = "AdInterstitialLoadFailed",
            Shown = "AdInterstitialShow", Completed = "AdInterstitialComplete", Closed = "AdInterstitialClosed",
        },
        Plain("ADUnionBannerADMgr", "adLoadBanner", "hasBannerCachedFinished", "adShowBanner"),
    ]);

    /// <summary>
    /// Names are compared case-sensitively, so the different casing of AdLoadVideoAd and
    /// AdloadInterstitialAd has to be kept.
    /// </summary>
    public static readonly BridgeNetworkScript IronSource = new("IronSource", "com.adbridge.ironsourceadbridge.IronSourceAdBridge",
    [
        // The rewarded video has no load-failure callback.
        new("IronSourceVideoADMgr", "IronSourceVideoADMgr", "AdLoadVideoAd", "hasVideoAdCachedFinished", "adShowVideoAd")
        {
            // With LoadFailed unset, a load that is told to fail caches nothing and sends nothing,
            // so the adapter gets no answer at all.
            ShowAnswers = true, Loaded = "onRewardedVideoAdLoaded",
            Shown = "onRewardedVideoAdOpened", Completed = "onRewardedVideoAdRewarded", Closed = "onRewardedVideoAdClosed",
        },
        // A successful show is this network's completion.
        new("IronSourceInterstitialADMgr", "IronSourceInterstitialADMgr", "AdloadInterstitialAd", "hasInterstitialCachedFinished", "adShowInterstitialAd")
        {
            ShowAnswers = true, Loaded = "onInterstitialAdReady", LoadFailed = "onInterstitialAdLoadFailed",
            Shown = "onInterstitialAdOpened", Completed = "onInterstitialAdShowSucceeded", Closed = "onInterstitialAdClosed",
        },
    ]);

    /// <summary>
    /// Plain leaves ShowAnswers false and Skipped null; the with expressions copy its entry and set
    /// both. OnADSkiped has to match the receiver's method name letter for letter.
    /// </summary>
    public static readonly BridgeNetworkScript QX = new("QX", "com.plumvarke.qxsdkbridge.QXSdkBridge",
    [
        Plain("QXRewardADMgr", "loadVideoAd", "hasVideoCachedFinished", "showVideoAd") with { ShowAnswers = true, Skipped = "OnADSkiped" },
        Plain("QXFullscreenADMgr", "loadFullScreenAd", "hasFullScreenCachedFinished", "showFullScreenAd") with { ShowAnswers = true, Skipped = "OnADSkiped" },
    ]);

    /// <summary>
    /// The two interstitial entries differ only in ClassName: they share methods, cache key and
    /// target, so Find knows both classes while the callbacks are addressed to one object.
    /// </summary>
    public static readonly BridgeNetworkScript MetaAd = new("MetaAd", "com.zqw.metaad.MetaAdBridge",
    [
        new("MetaAdBannerMgr", "MetaAdBannerMgr", "adLoadBannerAd", "hasBannerAdCachedFinished", "adShowBannerAd")
        {
            // Without a Completed name, a watched banner sends only shown and closed. The
            // full-screen ad is the same, except that a skip sends MetaAdFullAdSkip in between.
            Loaded = "MetaAdBannerLoaded", LoadFailed = "MetaAdBannerAdFailed", Shown = "MetaAdBannerAdShow", Closed = "MetaAdBannerAdClosed",
        },
        new("MetaAdFullscreenMgr", "MetaAdFullscreenMgr", "adLoadFullAd", "hasFullAdCachedFinished", "adShowFullAd")
        {
            Loaded = "MetaAdFullAdLoaded", LoadFailed = "MetaAdFullAdFailed", Shown = "MetaAdFullAdShow", Skipped = "MetaAdFullAdSkip",
            Closed = "MetaAdFullAdClosed",
        },
        MetaInterstitial("MetaAdInterstitialMgr"),
        MetaInterstitial("MetaAdInterstitialADMgr"),
        new("MetaAdVideoADMgr", "MetaAdVideoADMgr", "adLoadVideoAd", "hasVideoAdCachedFinished", "adShowVideoAd")
        {
            Loaded = "MetaAdVideoAdLoaded", LoadFailed = "MetaAdVideoAdFailed", Shown = "MetaAdVideoAdShow", Completed = "MetaAdVideoAdComplete",
            Closed = "MetaAdVideoAdClosed",
        },
    ]);

    /// <summary>Every ad network that goes through an Android bridge class.</summary>
    public static IReadOnlyList<BridgeNetworkScript> All { get; } = [XM, CSJ, GDT, ADUnion, IronSource, QX, MetaAd];

    /// <summary>The ad kind of an adapter class and the network serving it; none for a class outside every bridge.</summary>
    public static (BridgeNetworkScript Network, BridgeAdScript Ad)? Find(string className)
    {
        // Matches the adapter's class name, not the callback target: XMNative3Mgr returns the XM
        // network and an entry whose Target is XMNativeADMgr. The first match wins, so class names
        // should stay unique across networks.
        foreach (var network in All)
        {
            foreach (var ad in network.Ads)
            {
                if (ad.ClassName == className) return (network, ad);
            }
        }
        // FBReward, for instance, ends here, since its network has no bridge script.
        return null;
    }

    /// <summary>
    /// Only the load method varies; the shared cache test and show method make both interstitials
    /// ready, and shown, together.
    /// </summary>
    private static BridgeAdScript XmInterstitial(string className, string load) =>
        new(className, className, load, "hasInterstitialCache", "ShowInterstitial")
        {
            Loaded = "InterLoadOk", LoadFailed = "InterLoadError", Shown = "InterShow", Completed = "OnADComplete", Skipped = "InterAdSkipped",
            Closed = "InterClosed",
        };

    /// <summary>
    /// The target is a separate parameter because one slot's callbacks go to another adapter's
    /// object. InterClosed is also the interstitials' close name.
    /// </summary>
    private static BridgeAdScript XmNative(string className, string target, string cacheTest, string show) =>
        new(className, target, "LoadNativeAd", cacheTest, show)
        {
            Loaded = "LoadOk", LoadFailed = "LoadError", Shown = "AdShow", Completed = "OnADComplete", Closed = "InterClosed",
        };

    /// <summary>The callback names most networks share.</summary>
    private static BridgeAdScript Plain(string className, string load, string cacheTest, string show) =>
        new(className, className, load, cacheTest, show)
        {
            Loaded = "OnADLoadOk", LoadFailed = "OnADLoadFail", Shown = "OnADShow", Completed = "OnADComplete", Closed = "OnADClose",
        };

    /// <summary>
    /// The target is fixed, whichever class name is passed.
    /// </summary>
    private static BridgeAdScript MetaInterstitial(string className) =>
        new(className, "MetaAdInterstitialMgr", "adLoadInterstitialAd", "hasInterstitialAdCachedFinished", "adShowInterstitialAd")
        {
            Loaded = "MetaAdInterstitialLoaded", LoadFailed = "MetaAdInterstitialAdFailed", Shown = "MetaAdInterstitialAdShow",
            Closed = "MetaAdInterstitialAdClosed",
        };
}
