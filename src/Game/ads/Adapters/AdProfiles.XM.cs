/*
 * Describes the XM network: a banner, two interstitial forms, reward video, six native slots and a
 * splash ad. The interstitial rows share one callback list and the native slots another, so an
 * edit to either list changes several ads. Small helpers choose whether a callback line is written
 * in every build or only as a debug line. Apart from the banner, the rows use guarded shows, which
 * check the cache before calling the bridge. The closes here raise no event and file no reward.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    /// <summary>
    /// Binds through "Init", where the other families use "bind". ErrorsNameClass goes with rows
    /// that give no load or show error text of their own.
    /// </summary>
    public static readonly AdFamily XM = new("XM", "com.zqw.xiaomiad.XiaoMiADBridge", "Init", BindShape.KeyTitle) { ErrorsNameClass = true };

    /// <summary>
    /// A constant, so it can be used by any row without regard to initialisation order.
    /// </summary>
    private const string XMTitle = "Brannoc";

    /// <summary>Natives and the splash write their callback lines in every build.</summary>
    private static AdCallback Always(string name, CallbackRole role) => new(name, role) { Line = RoleLine(role) };

    /// <summary>
    /// The counterpart of SilentClose for every build: it sets Line instead of DebugLine, and
    /// likewise reports no close and files no reward.
    /// </summary>
    private static AdCallback AlwaysClose(string name) =>
        new(name, CallbackRole.Closed) { RaisesEvent = false, ConsumesCompletion = false, Line = RoleLine(CallbackRole.Closed) };

    /// <summary>
    /// The one XM row with a direct show, and so the one that sets CachedThroughAll and its error
    /// text. BannerShowFail only logs the text it carries.
    /// </summary>
    public static readonly AdapterProfile XMBannerADMgr = new("XMBannerADMgr", XM, EADSDKType.XMADBanner, EADStyle.Banner)
    {
        Title = XMTitle,
        LoadMethod = "LoadBannerAd", BaseLoad = BaseLoad.Reset, LoadLine = "XMBannerADMgr loadAd",
        ShowMethod = "ShowBannerAd", ShowForm = ShowForm.DirectVoid, ShowLine = "AdXM ShowBannerAd",
        CachedMethod = "hasBannerCache", CachedThroughAll = true, CachedErrorText = "XMBannerADMgr[HasCachedAll] error: ",
        Callbacks =
        [
            Std("BannerShow", CallbackRole.Shown),
            SilentClose("BannerClose"),
            Std("OnADComplete", CallbackRole.Completed),
            new("BannerLoadError", CallbackRole.LoadFailed) { DebugLine = "", LogsText = true },
            Std("BannerLoadOk", CallbackRole.Loaded),
            Std("BannerClick", CallbackRole.Clicked),
            Logged("BannerShowFail", text: true),
        ],
    };

    /// <summary>
    /// Used by both interstitial rows. Loaded and clicked are logged in every build, while shown,
    /// closed and completed are debug lines only. Failed shows, failed renders and skips are logged
    /// and have no further effect. Each read builds a new array.
    /// </summary>
    private static AdCallback[] InterCallbacks =>
    [
        Std("InterShow", CallbackRole.Shown),
        SilentClose("InterClosed"),
        Std("OnADComplete", CallbackRole.Completed),
        LoadFailLogged("InterLoadError", "InterLoadError广告加载失败:"),
        Always("InterLoadOk", CallbackRole.Loaded),
        Always("InterClicked", CallbackRole.Clicked),
        Logged("InterShowFail", text: true),
        Logged("InterAdRenderFailed"),
        Logged("InterAdSkipped"),
    ];

    /// <summary>
    /// Loads through LoadInter with PlacementTrue arguments. The show logs "HasCached() == false"
    /// when nothing is cached and "HasCached() == true" when it goes ahead.
    /// </summary>
    public static readonly AdapterProfile XMInterstitialADMgr = new("XMInterstitialADMgr", XM, EADSDKType.XMADInter, EADStyle.Interstitial)
    {
        Title = XMTitle,
        LoadMethod = "LoadInter", LoadArgs = LoadArgs.PlacementTrue, BaseLoad = BaseLoad.Skipped, LoadLine = "XMInterstitialADMgr LoadInter",
        ShowMethod = "ShowInterstitial", ShowForm = ShowForm.Guarded, ShowLine = "Xiaomi ShowInterAd",
        ShowMissLine = "HasCached() == false", ShowHitLine = "HasCached() == true",
        CachedMethod = "hasInterstitialCache",
        Callbacks = InterCallbacks,
    };

    /// <summary>
    /// Shares its show and cached methods with XMInterstitialADMgr; what sets it apart on the
    /// bridge is LoadInterstitial with the default load arguments.
    /// </summary>
    public static readonly AdapterProfile XMHalfFullMrg = new("XMHalfFullMrg", XM, EADSDKType.XMADHalfFull, EADStyle.Interstitial)
    {
        Title = XMTitle,
        LoadMethod = "LoadInterstitial", BaseLoad = BaseLoad.Skipped, LoadLine = "XMHalfFullMrg HalfFull",
        ShowMethod = "ShowInterstitial", ShowForm = ShowForm.Guarded, ShowLine = "Xiaomi ShowHalfFull",
        ShowMissLine = "HasCached() == false", ShowHitLine = "HasCached() == true",
        CachedMethod = "hasInterstitialCache",
        Callbacks = InterCallbacks,
    };

    /// <summary>
    /// Only OnAdReward has the Completed role. RewardAdReward, despite its name, just writes a
    /// line, so mapping it to Completed as well could count one view twice. The completed entry
    /// sets three texts: a debug line, a plain line and a hub line. Because the close is silent,
    /// the completed event is the one that carries the reward.
    /// </summary>
    public static readonly AdapterProfile XMVideoADMgr = new("XMVideoADMgr", XM, EADSDKType.XMADVideo, EADStyle.RewardVideo)
    {
        Title = XMTitle, AlwaysDebug = true,
        LoadMethod = "LoadReward", BaseLoad = BaseLoad.Reset, LoadLine = "XMVideoADMgr loadAd", WritesKeyLine = true,
        ShowMethod = "ShowRewardAd", ShowForm = ShowForm.Guarded, ShowLine = "XMVideoADMgr ADShow",
        CachedMethod = "hasVideoCache",
        Callbacks =
        [
            Std("RewardAdShow", CallbackRole.Shown),
            // This network calls its close "OnAdComplete"; the reward arrives as "OnAdReward".
            SilentClose("OnAdComplete"),
            new("OnAdReward", CallbackRole.Completed)
            {
                DebugLine = RoleLine(CallbackRole.Completed), Line = "OnADComplete", HubLine = "from android OnADComplete",
            },
            LoadFailLogged("RewardAdLoadError", "广告加载失败原因"),
            Std("RewardAdLoadOk", CallbackRole.Loaded),
            Std("RewardAdClick", CallbackRole.Clicked),
            Logged("RewardAdSkipped"),
            Logged("RewardAdReward"),
            Logged("RewardAdShowFail", text: true),
        ],
    };

    /// <summary>
    /// The close is called InterClosed here too, as in the interstitial list, but it is logged in
    /// every build. Rows can share event names because callbacks are addressed to an object by its
    /// name.
    /// </summary>
    private static AdCallback[] NativeCallbacks =>
    [
        Always("AdShow", CallbackRole.Shown),
        AlwaysClose("InterClosed"),
        Always("OnADComplete", CallbackRole.Completed),
        LoadFailLogged("LoadError", "LoadError广告加载失败:"),
        Always("LoadOk", CallbackRole.Loaded),
        Always("AdClick", CallbackRole.Clicked),
        Logged("ADError", text: true),
    ];

    /// <summary>
    /// Replaces the show and cached methods together: the guard must query the same cache that the
    /// show draws from.
    /// </summary>
    public static readonly AdapterProfile XMNativeADMgr = Native("XMNativeADMgr", EADSDKType.XMADNative) with
    {
        ShowMethod = "ShowNewNativeAD", CachedMethod = "hasNewNativeCache",
    };

    /// <summary>
    /// Takes the builder's defaults, so its callbacks come under its own class name and it uses
    /// ShowNativeAD with hasNativeCache.
    /// </summary>
    public static readonly AdapterProfile XMNative1Mgr = Native("XMNative1Mgr", EADSDKType.XMADNative1);

    public static readonly AdapterProfile XMNative2Mgr = Native("XMNative2Mgr", EADSDKType.XMADNative2);

    /// <summary>Answers to the first native slot's callback name: with both configured, two objects bear it and its callbacks reach the one found first.</summary>
    public static readonly AdapterProfile XMNative3Mgr = Native("XMNative3Mgr", EADSDKType.XMADNative3) with
    {
        CallbackName = "XMNativeADMgr", LoadLine = "XMNativeADMgr LoadNativeAd==", LoadLineAddsPlacement = true,
    };

    public static readonly AdapterProfile XMNative4Mgr = Native("XMNative4Mgr", EADSDKType.XMADNative4);

    public static readonly AdapterProfile XMNative5Mgr = Native("XMNative5Mgr", EADSDKType.XMADNative5);

    /// <summary>
    /// ShowTakesPlacement is on because the show repeats the load call, which needs the placement.
    /// LoadError counts as the failed load, while SplashLoadError only logs its text. No entry has
    /// the Loaded role, so readiness is asked through hasNativeCache.
    /// </summary>
    public static readonly AdapterProfile XMKaiPingADMgr = new("XMKaiPingADMgr", XM, EADSDKType.XMADKaiPing, EADStyle.FullScreenVideo)
    {
        Title = XMTitle,
        LoadMethod = "LoadSplash", BaseLoad = BaseLoad.Reset, LoadLine = "XMKaiPingADMgr LoadKaiPing",
        // The splash ad shows by loading once more.
        ShowMethod = "LoadSplash", ShowTakesPlacement = true, ShowForm = ShowForm.Guarded, ShowLine = "Xiaomi ShowNativeAD",
        ShowHitLine = "HasCached() == true",
        CachedMethod = "hasNativeCache",
        Callbacks =
        [
            Always("SplashShow", CallbackRole.Shown),
            AlwaysClose("SplashClose"),
            Always("OnADComplete", CallbackRole.Completed),
            LoadFailLogged("LoadError", "LoadError广告加载失败:"),
            Logged("SplashSkip"),
            Always("SplashClicked", CallbackRole.Clicked),
            Logged("SplashLoadError", text: true),
        ],
    };

    /// <summary>
    /// Builds a native slot in which only the class name, type and load line vary. Callers change
    /// the rest using "with", which works on a copy and leaves other slots as they are. Slots are
    /// given the full-screen video style, not one of their own.
    /// </summary>
    private static AdapterProfile Native(string className, EADSDKType type) => new(className, XM, type, EADStyle.FullScreenVideo)
    {
        Title = XMTitle,
        LoadMethod = "LoadNativeAd", BaseLoad = BaseLoad.Reset, LoadLine = className + " LoadNativeAd",
        ShowMethod = "ShowNativeAD", ShowForm = ShowForm.Guarded, ShowLine = "Xiaomi ShowNativeAD",
        ShowHitLine = "HasCached() == true",
        CachedMethod = "hasNativeCache",
        Callbacks = NativeCallbacks,
    };
}
