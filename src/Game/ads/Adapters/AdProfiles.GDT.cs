/*
 * Describes the GDT network, whose three rows all come from one builder and one callback list.
 * Each row gives only its type, style and three bridge method names, and changes the rest using
 * "with". A change in the builder or the list therefore reaches the reward, full-screen and banner
 * ads at once.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    /// <summary>Its adapters keep the name they were created under, which is their class name.</summary>
    public static readonly AdFamily GDT = new("GDT", "com.fenk.gdtsdkbridge.GDTADBridge", "bind", BindShape.KeyTitle)
    {
        Debug = DebugSwitch.Always, Renames = false, LoadErrorIsInfo = true,
    };

    /// <summary>
    /// Builds a new array at each read, so the rows don't share one, and its place relative to them
    /// doesn't matter.
    /// </summary>
    private static AdCallback[] GdtCallbacks =>
    [
        Std("OnADShow", CallbackRole.Shown) with { Message = "" },
        // The family files no reward at a close: the completed event alone grants it.
        Std("OnADClose", CallbackRole.Closed) with { ConsumesCompletion = false },
        Std("OnADComplete", CallbackRole.Completed) with { Message = "" },
        new("OnADLoadFail", CallbackRole.LoadFailed) { Message = null, DebugLine = "", LogsText = true, LogsAfterEvent = true },
        Std("OnADLoadOk", CallbackRole.Loaded),
        Std("OnADClicked", CallbackRole.Clicked),
    ];

    /// <summary>
    /// The reward load also passes the user; the other two rows keep the default load arguments.
    /// </summary>
    public static readonly AdapterProfile GDTRewardADMgr = Gdt("GDTRewardADMgr", EADSDKType.GDTReward, EADStyle.RewardVideo,
        "loadRewardAd", "showRewardAd", "hasCachedFinished") with { LoadArgs = LoadArgs.PlacementUser };

    public static readonly AdapterProfile GDTInterADMgr = Gdt("GDTInterADMgr", EADSDKType.GDTInter, EADStyle.FullScreenVideo,
        "loadInter", "showInter", "hasInterCachedFinished");

    public static readonly AdapterProfile GDTBannerADMgr = Gdt("GDTBannerADMgr", EADSDKType.GDTBanner, EADStyle.Banner,
        "loadBanner", "showBanner", "hasBannerCachedFinished") with { CloseMethod = "closeBanner" };

    /// <summary>
    /// Reads the GDT field when called, so that field must stay above the rows that call this. The
    /// cache error text is built from the class name, as in "GDTInterADMgr[HasCachedAll] error: ".
    /// </summary>
    private static AdapterProfile Gdt(string className, EADSDKType type, EADStyle style, string load, string show, string cached) =>
        new(className, GDT, type, style)
        {
            Title = "TEST",
            LoadMethod = load, BaseLoad = BaseLoad.Skipped,
            ShowMethod = show, ShowForm = ShowForm.DirectVoid,
            CachedMethod = cached, CachedThroughAll = true, CachedErrorText = className + "[HasCachedAll] error: ",
            Callbacks = GdtCallbacks,
        };
}
