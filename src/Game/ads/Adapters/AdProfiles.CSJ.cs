/*
 * Describes the CSJ network: one family and five rows, for reward video, full-screen video, banner
 * and two kinds of interstitial. The rows differ mainly in the bridge methods they call, the
 * arguments a load passes and how a close or a skip counts. Callback entries are mostly built with
 * Named, so a debug line repeats the callback's own name, and are adjusted using "with", which
 * changes a copy. The family is declared first because each row takes it as a constructor argument
 * during static initialisation.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    /// <summary>
    /// Holds the init failure text and its warning level once for all CSJ rows. The KeyTitle shape
    /// goes with a Title on each row, so a new row needs one too.
    /// </summary>
    public static readonly AdFamily CSJ = new("CSJ", "com.zqw.csjsdk.CSJAdBridge", "bind", BindShape.KeyTitle)
    {
        Debug = DebugSwitch.WhenDebug, NeedsActivity = true,
        InitFailText = "[TTADMgr] init sdk fail: ", InitFailIsWarning = true, LoadErrorIsInfo = true,
    };

    /// <summary>
    /// A skip counts as a full view: TTADVideoSkip logs its line, reports no skip, and
    /// TTADVideoComplete follows. That second name must equal the Completed entry in this same
    /// list, so rename both together. TTADLoadOk raises no event and only logs. The load lines
    /// contain a full-width colon, so a log search typed with an ordinary colon misses them.
    /// </summary>
    public static readonly AdapterProfile CSJRewardADMgr = new("CSJRewardADMgr", CSJ, EADSDKType.CSJReward, EADStyle.RewardVideo)
    {
        Title = "Torvelle",
        LoadMethod = "loadAd", LoadArgs = LoadArgs.PlacementOrientationUser, LoadLine = "CSJRewardADMgr：ADLoad1!", LoadLineNeedsBridge = true,
        LoadDoneLine = "CSJRewardADMgr：ADLoad2!",
        ShowMethod = "showAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false,
        CachedMethod = "hasCached", CachedThroughAll = true, CachedErrorText = "[CSJ Reward HasCachedAll] error: ",
        Callbacks =
        [
            Named("TTADVideoShow", CallbackRole.Shown) with { Line = FromAndroid + "TTADVideoShow" },
            Named("TTADVideoClose", CallbackRole.Closed),
            Named("TTADVideoComplete", CallbackRole.Completed),
            new("TTADLoadFail", CallbackRole.LoadFailed) { Line = "", LogsText = true },
            Named("TTADLoadOk", CallbackRole.Loaded) with { RaisesEvent = false, Line = "加载完成hasCachedFinished = true", LineFirst = true },
            Named("TTADClicked", CallbackRole.Clicked),
            SkipAsWatched(Named("TTADVideoSkip", CallbackRole.Skipped), "TTADVideoComplete"),
        ],
    };

    /// <summary>
    /// The load passes placement and orientation but, unlike the reward row, no user.
    /// TTFullADLoadFail gets no debug line, because Named returns null there for LoadFailed; the
    /// other entries log their own names, such as "from android/ios, TTFullADVideoShow". A skip
    /// leads on to TTFullADVideoComplete.
    /// </summary>
    public static readonly AdapterProfile CSJFullscreenADMgr = new("CSJFullscreenADMgr", CSJ, EADSDKType.CSJFullscreen, EADStyle.FullScreenVideo)
    {
        Title = "Velstrand",
        LoadMethod = "loadFullScreenAd", LoadArgs = LoadArgs.PlacementOrientation,
        ShowMethod = "showFullScreenAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false, LogsShowResult = true,
        CachedMethod = "hasFullScreenCachedFinished", CachedThroughAll = true, CachedErrorText = "[CSJ FullScreen HasCachedAll] error: ",
        Callbacks =
        [
            Named("TTFullADVideoShow", CallbackRole.Shown),
            Named("TTFullADVideoClose", CallbackRole.Closed),
            Named("TTFullADVideoComplete", CallbackRole.Completed),
            Named("TTFullADLoadFail", CallbackRole.LoadFailed),
            Named("TTFullADLoadOk", CallbackRole.Loaded) with { RaisesEvent = false },
            Named("TTFullADVideoClicked", CallbackRole.Clicked),
            SkipAsWatched(Named("TTFullADVideoSkip", CallbackRole.Skipped), "TTFullADVideoComplete"),
        ],
    };

    /// <summary>
    /// The close is still reported, but ConsumesCompletion is off, so it files no reward. The
    /// callbacks have the general OnAD names rather than TT ones, and the load failure logs its
    /// text after its event has been raised.
    /// </summary>
    public static readonly AdapterProfile CSJBannerADMgr = new("CSJBannerADMgr", CSJ, EADSDKType.CSJBanner, EADStyle.Banner)
    {
        Title = "Velstrand",
        LoadMethod = "loadBanner", LoadErrorText = "CSJBannerADMgrADLoad Error: ",
        ShowMethod = "showBanner", ShowForm = ShowForm.DirectVoid,
        CachedMethod = "hasBannerCachedFinished", CachedThroughAll = true, CachedErrorText = "CSJBannerADMgr[HasCachedAll] error: ",
        CloseMethod = "closeBanner",
        Callbacks =
        [
            Named("OnADShow", CallbackRole.Shown) with { Message = "" },
            Named("OnADClose", CallbackRole.Closed) with { ConsumesCompletion = false },
            Named("OnADComplete", CallbackRole.Completed) with { Message = "" },
            // The banner hands the network's own text on.
            new("OnADLoadFail", CallbackRole.LoadFailed) { Message = null, DebugLine = "", LogsText = true, LogsAfterEvent = true },
            Named("OnADLoadOk", CallbackRole.Loaded),
            Named("OnADClicked", CallbackRole.Clicked),
        ],
    };

    /// <summary>
    /// Mixes both naming styles: the close and the loaded callback have OnAD names, the rest
    /// TTInter names. Some log texts differ from the callback name, so TTInterADVideoShow appears
    /// in the log as "TTInteractionShowed". As with the banner, the close files no reward.
    /// </summary>
    public static readonly AdapterProfile CSJInterstitialADMgr = new("CSJInterstitialADMgr", CSJ, EADSDKType.CSJInterstitial, EADStyle.Interstitial)
    {
        Title = "Velstrand",
        LoadMethod = "loadInteraction", LoadErrorText = "CSJInterstitialADMgrADLoad Error: ",
        ShowMethod = "showInteractionAd", ShowForm = ShowForm.DirectBool,
        CachedMethod = "hasInteractionFinished", CachedThroughAll = true, CachedErrorText = "[CSJ Interaction HasCachedAll] error: ",
        Callbacks =
        [
            new("TTInterADVideoShow", CallbackRole.Shown) { Message = "", DebugLine = FromAndroid + "TTInteractionShowed" },
            new("OnADClose", CallbackRole.Closed) { ConsumesCompletion = false, DebugLine = FromAndroid + "TTInteractionClosed" },
            Named("TTInterADVideoComplete", CallbackRole.Completed),
            Named("TTInterADLoadFail", CallbackRole.LoadFailed),
            Named("OnADLoadOk", CallbackRole.Loaded),
            new("TTInterADVideoClicked", CallbackRole.Clicked) { DebugLine = FromAndroid + "TTFullADVideoClicked" },
        ],
    };

    /// <summary>
    /// Set up like CSJFullscreenADMgr, with the same load arguments, show form and skip handling,
    /// but with bridge methods and callback names of its own. A change to how skips or loads count
    /// there probably belongs here as well.
    /// </summary>
    public static readonly AdapterProfile CSJNewInterstitialADMgr = new("CSJNewInterstitialADMgr", CSJ, EADSDKType.CSJNewInterstitial, EADStyle.Interstitial)
    {
        Title = "Velstrand",
        LoadMethod = "loadNewInteraction", LoadArgs = LoadArgs.PlacementOrientation,
        ShowMethod = "showNewInteractionAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false, LogsShowResult = true,
        CachedMethod = "hasNewInteractionCachedFinished", CachedThroughAll = true, CachedErrorText = "[CSJ NewInteraction HasCachedAll] error: ",
        Callbacks =
        [
            Named("TTNewInterADVideoShow", CallbackRole.Shown),
            Named("TTNewInterADVideoClose", CallbackRole.Closed),
            Named("TTNewInterADVideoComplete", CallbackRole.Completed),
            Named("TTNewInterADLoadFail", CallbackRole.LoadFailed),
            Named("TTNewInterADLoadOk", CallbackRole.Loaded) with { RaisesEvent = false },
            Named("TTNewInterADVideoClicked", CallbackRole.Clicked),
            SkipAsWatched(Named("TTNewInterADVideoSkip", CallbackRole.Skipped), "TTNewInterADVideoComplete"),
        ],
    };
}
