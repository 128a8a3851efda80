/*
 * Describes the MetaAd network, whose rows are all assembled by one builder that derives callback
 * names and log lines from a few words. The builder leaves out the load, show and cached method
 * names, so each caller adds them using "with"; a new row must do the same. The interstitial goes
 * through a second helper because two classes share its setup. The family field is read inside the
 * builder, so it has to be initialised before any row.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    public static readonly AdFamily MetaAd = new("MetaAd", "com.zqw.metaad.MetaAdBridge", "bind", BindShape.Key)
    {
        Debug = DebugSwitch.Always, LoadErrorIsInfo = true, MissingBridgeLine = "Can't find MetaAdBridge",
    };

    /// <summary>
    /// Takes the default words: "BannerAd" gives MetaAdBannerAdShow for the show but
    /// MetaAdBannerLoaded for the load, and the close logs "MetaAd Banner AdClosed".
    /// </summary>
    public static readonly AdapterProfile MetaAdBannerMgr = Meta("MetaAdBannerMgr", EADSDKType.MetaAdBanner, EADStyle.Banner,
        "Banner", "BannerAd", "MetaBannerAdInitResult", "ADBannerLoadFail", "MetaAdBannerMgr loadAd") with
    {
        LoadMethod = "adLoadBannerAd", ShowMethod = "adShowBannerAd", CachedMethod = "hasBannerAdCachedFinished",
    };

    /// <summary>
    /// Passes loadedWord because the derived one would be "Full", while this network's callback is
    /// MetaAdFullAdLoaded. The skip is a plain one: it isn't turned into a completion.
    /// </summary>
    public static readonly AdapterProfile MetaAdFullscreenMgr = Meta("MetaAdFullscreenMgr", EADSDKType.MetaAdFull, EADStyle.FullScreenVideo,
        "Reward", "FullAd", "MetaFullAdInitResult", AdTexts.LoadFail, null, closedLine: "FullAdClosed", loadedWord: "FullAd", extra:
        [new("MetaAdFullAdSkip", CallbackRole.Skipped)]) with
    {
        LoadMethod = "adLoadFullAd", ShowMethod = "adShowFullAd", CachedMethod = "hasFullAdCachedFinished",
    };

    /// <summary>
    /// The class name equals the callback name that MetaInterstitial sets, so this row answers
    /// under its own name.
    /// </summary>
    public static readonly AdapterProfile MetaAdInterstitialMgr = MetaInterstitial("MetaAdInterstitialMgr");

    /// <summary>The same adapter under a second class name; it answers to the first one's callback name.</summary>
    public static readonly AdapterProfile MetaAdInterstitialADMgr = MetaInterstitial("MetaAdInterstitialADMgr");

    /// <summary>
    /// Gives no initResult, since its init callback comes in through extra without the special line
    /// the builder would add. It is the one MetaAd row with a Completed callback.
    /// </summary>
    public static readonly AdapterProfile MetaAdVideoADMgr = Meta("MetaAdVideoADMgr", EADSDKType.MetaAdVideo, EADStyle.RewardVideo,
        "Reward", "VideoAd", null, AdTexts.LoadFail, null, closedLine: "ADVideoClose", loadedWord: "VideoAd", extra:
        [
            new("MetaAdInitResult", CallbackRole.InitFailed),
            new("MetaAdVideoAdComplete", CallbackRole.Completed) { DebugLine = FromAndroid + "MetaAd Reward VideoComplete" },
            new("MetaAdVideoAdShowFail", CallbackRole.Logged),
        ]) with
    {
        LoadMethod = "adLoadVideoAd", ShowMethod = "adShowVideoAd", CachedMethod = "hasVideoAdCachedFinished",
    };

    /// <summary>
    /// Fixes the callback name for both classes, whichever class name is passed in. The bridge thus
    /// has a single name to call back.
    /// </summary>
    private static AdapterProfile MetaInterstitial(string className) => Meta(className, EADSDKType.MetaAdInter, EADStyle.Interstitial,
        "Interstitial", "InterstitialAd", "MetaInterstitialAdInitResult", "ADInterstitialLoadFail", "MetaAdInterstitialMgr loadAd",
        closedLine: "InterstitialAdClosed", loadedWord: "Interstitial") with
    {
        CallbackName = "MetaAdInterstitialMgr",
        LoadMethod = "adLoadInterstitialAd", ShowMethod = "adShowInterstitialAd", CachedMethod = "hasInterstitialAdCachedFinished",
    };

    /// <summary>
    /// One MetaAd adapter: callbacks are "MetaAd" + the kind's word + the event ("MetaAdBannerAdShow",
    /// "MetaAdBannerLoaded"), loads honour the budget, shows are guarded.
    /// </summary>
    private static AdapterProfile Meta(string className, EADSDKType type, EADStyle style, string lineWord, string kind,
        string? initResult, string loadFailText, string? loadLine, string? closedLine = null, string? loadedWord = null,
        AdCallback[]? extra = null)
    {
        // Without a loadedWord, "Ad" is cut from the kind: "BannerAd" becomes "Banner". The
        // comparison is ordinal, so only that exact case is removed.
        string loaded = loadedWord ?? kind.Replace("Ad", "", StringComparison.Ordinal);
        var callbacks = new List<AdCallback>();
        // A null initResult adds no init entry here.
        if (initResult != null) callbacks.Add(new(initResult, CallbackRole.InitFailed) { Line = "-/---初始化失败--" });
        callbacks.Add(new("MetaAd" + loaded + "Loaded", CallbackRole.Loaded)
        {
            RaisesEvent = false, DebugLine = FromAndroid + "MetaAd " + lineWord + " LoadOk Msg:", LogsText = true,
        });
        callbacks.Add(new("MetaAd" + kind + "Show", CallbackRole.Shown) { DebugLine = FromAndroid + "MetaAd " + lineWord + " VideoShow" });
        callbacks.Add(new("MetaAd" + kind + "Click", CallbackRole.Clicked) { DebugLine = FromAndroid + "MetaAd " + lineWord + " VideoClicked" });
        // A closedLine replaces the whole ending, not just the line word: "FullAdClosed" gives
        // "from android/ios, MetaAd FullAdClosed".
        callbacks.Add(new("MetaAd" + kind + "Closed", CallbackRole.Closed)
        {
            DebugLine = FromAndroid + "MetaAd " + (closedLine ?? lineWord + " AdClosed"),
        });
        callbacks.Add(new("MetaAd" + kind + "Failed", CallbackRole.LoadFailed) { Message = loadFailText });
        if (extra != null) callbacks.AddRange(extra);
        // Both interstitial classes write the same show line, while other rows use their own class
        // name.
        return new AdapterProfile(className, MetaAd, type, style)
        {
            BaseLoad = BaseLoad.Counted, HonoursBudget = true, LoadLine = loadLine,
            ShowForm = ShowForm.Guarded, ShowLine = className == "MetaAdInterstitialADMgr" ? "MetaAdInterstitialMgr loadAd" : className + " loadAd",
            Callbacks = callbacks,
        };
    }
}
