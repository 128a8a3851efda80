/*
 * Describes the ADUnion network as data: one family with its bridge class and bind call, and a row
 * each for reward video, interstitial and banner ads. A row names the bridge methods that load,
 * show and query an ad, and maps the bridge's callback names to roles. These names are plain
 * strings, so the compiler can't catch a wrong one; they must match the bridge letter for letter.
 * The rows read the family object during static initialisation, so it has to be built before them.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    /// <summary>
    /// Must stay above its rows: static fields are initialised in textual order within a file, so a
    /// row placed earlier would be built with a null family. The order between the files of a
    /// partial class is undefined, so a family and its rows need to share a file.
    /// </summary>
    public static readonly AdFamily ADUnion = new("ADUnion", "com.zqw.adunion.AdUnionBridge", "bind", BindShape.Key)
    {
        Debug = DebugSwitch.Always, LoadErrorIsInfo = true,
    };

    /// <summary>
    /// The loaded callback has RaisesEvent off: a finished load is logged with the text it brings
    /// but raises no event, and readiness is asked through hasVideoAdCachedFinished.
    /// AdUnionInitResult has the InitFailed role despite its neutral name. AdUnionVideoAdShowFail
    /// only writes a line, while AdUnionVideoAdFailed is the one that counts as a failed load.
    /// </summary>
    public static readonly AdapterProfile ADUnionVideoADMgr = new("ADUnionVideoADMgr", ADUnion, EADSDKType.ADUnionVideo, EADStyle.RewardVideo)
    {
        LoadMethod = "adLoadVideoAd", BaseLoad = BaseLoad.Skipped, LoadLine = "ADUnionVideoADMgr loadAd",
        ShowMethod = "adShowVideoAd", ShowForm = ShowForm.Guarded, ShowLine = "ADUnionVideoADMgr loadAd",
        CachedMethod = "hasVideoAdCachedFinished",
        LoadErrorText = "ADUnionVideoADMgr ADLoad Error: ", ShowErrorText = "ADUnionVideoADMgr ADShow Error:", CachedErrorText = "ADUnionVideoADMgr HasCached Error:",
        Callbacks =
        [
            new("AdUnionInitResult", CallbackRole.InitFailed),
            new("AdUnionVideoAdLoaded", CallbackRole.Loaded) { RaisesEvent = false, DebugLine = FromAndroid + "ADUnion Reward LoadOk Msg:", LogsText = true },
            new("AdUnionVideoAdShow", CallbackRole.Shown) { DebugLine = FromAndroid + "ADUnion Reward VideoShow" },
            new("AdUnionVideoAdClick", CallbackRole.Clicked) { DebugLine = FromAndroid + "ADUnion Reward VideoClicked" },
            new("AdUnionVideoAdClosed", CallbackRole.Closed) { DebugLine = FromAndroid + "ADUnion ADVideoClose" },
            new("AdUnionVideoAdComplete", CallbackRole.Completed) { DebugLine = FromAndroid + "ADUnion Reward VideoComplete" },
            new("AdUnionVideoAdShowFail", CallbackRole.Logged),
            new("AdUnionVideoAdFailed", CallbackRole.LoadFailed),
        ],
    };

    /// <summary>Shown as a full-screen ad; the hub and the game's calls address it under 501.</summary>
    public static readonly AdapterProfile ADUnionInterstitialADMgr = new("ADUnionInterstitialADMgr", ADUnion, EADSDKType.ADUnionInter, EADStyle.FullScreenVideo)
    {
        LoadMethod = "adLoadInterstitialAd", BaseLoad = BaseLoad.Skipped, LoadLine = "ADUnionInterstitialADMgr loadAd",
        ShowMethod = "adShowInterstitialAd", ShowForm = ShowForm.Guarded, ShowLine = "Adunion adShowInterstitialAd",
        CachedMethod = "hasInterstitialCachedFinished",
        LoadErrorText = "ADUnionInterstitialADMgr ADLoad Error: ", ShowErrorText = "ADUnionInterstitialADMgr ADShow Error:",
        CachedErrorText = "ADUnionInterstitialADMgr HasCached Error:",
        Callbacks =
        [
            new("AdUnionInitResult", CallbackRole.InitFailed) { Line = "" },
            new("AdInterstitialLoaded", CallbackRole.Loaded) { RaisesEvent = false, DebugLine = FromAndroid + "ADUnion FullADLoadOk:", LogsText = true },
            new("AdInterstitialShow", CallbackRole.Shown) { DebugLine = FromAndroid + "ADUnion FullADVideoShow" },
            new("AdInterstitialClick", CallbackRole.Clicked) { DebugLine = FromAndroid + "ADUnion FullADVideoClicked" },
            new("AdInterstitialClosed", CallbackRole.Closed) { DebugLine = FromAndroid + "ADUnion FullADVideoClose" },
            new("AdInterstitialComplete", CallbackRole.Completed) { DebugLine = FromAndroid + "ADUnion FullADVideoComplete" },
            new("AdInterstitialShowFail", CallbackRole.Logged),
            new("AdInterstitialLoadFailed", CallbackRole.LoadFailed),
        ],
    };

    /// <summary>
    /// Shows directly, with CachedThroughAll set; throughout the table direct shows have that flag
    /// and guarded ones don't. SilentClose keeps the close from being reported or filing a reward.
    /// The load failure is written out in full because Std would leave its debug line null, as
    /// RoleLine has no text for LoadFailed.
    /// </summary>
    public static readonly AdapterProfile ADUnionBannerADMgr = new("ADUnionBannerADMgr", ADUnion, EADSDKType.ADUnionBanner, EADStyle.Banner)
    {
        LoadMethod = "adLoadBanner", BaseLoad = BaseLoad.Skipped, LoadLine = "ADUnionBannerADMgr loadAd",
        ShowMethod = "adShowBanner", ShowForm = ShowForm.DirectVoid, ShowLine = "Adunion adShowBanner",
        CachedMethod = "hasBannerCachedFinished", CachedThroughAll = true, CachedErrorText = "ADUnionBannerADMgr[HasCachedAll] error: ",
        LoadErrorText = "ADUnionBannerADMgrADLoad Error: ",
        Callbacks =
        [
            Std("OnADShow", CallbackRole.Shown),
            SilentClose("OnADClose"),
            Std("OnADComplete", CallbackRole.Completed),
            new("OnADLoadFail", CallbackRole.LoadFailed) { DebugLine = "", LogsText = true, LogsAfterEvent = true },
            Std("OnADLoadOk", CallbackRole.Loaded),
            Std("OnADClicked", CallbackRole.Clicked),
        ],
    };
}
