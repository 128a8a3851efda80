/*
 * Describes the QX network with one family and two rows, reward and full-screen video, which share
 * a callback list. The rows differ in bridge methods, log texts and load arguments: only the
 * reward load passes the user.
 */
namespace Game.Ads;

public static partial class AdProfiles
{
    public static readonly AdFamily QX = new("QX", "com.plumvarke.qxsdkbridge.QXSdkBridge", "bind", BindShape.KeyTitle)
    {
        Debug = DebugSwitch.WhenDebug, NeedsActivity = true, InitFailIsWarning = true,
    };

    /// <summary>
    /// A skip counts as watched: OnADSkiped logs its line, then OnADComplete follows and no skip is
    /// reported. Keep the spelling "OnADSkiped", as callbacks are matched by name. Unlike in the
    /// GDT list, the close consumes the completion. Each read builds a new array.
    /// </summary>
    private static AdCallback[] QxCallbacks =>
    [
        Std("OnADShow", CallbackRole.Shown),
        Std("OnADClose", CallbackRole.Closed),
        Std("OnADComplete", CallbackRole.Completed),
        new("OnADLoadFail", CallbackRole.LoadFailed) { DebugLine = "", LogsText = true, LogsAfterEvent = true },
        Std("OnADLoadOk", CallbackRole.Loaded),
        Std("OnADClicked", CallbackRole.Clicked),
        SkipAsWatched(Std("OnADSkiped", CallbackRole.Skipped), "OnADComplete"),
    ];

    /// <summary>
    /// ShowClearsCompletion is off, so the show call leaves the completion mark alone; the close is
    /// what consumes it.
    /// </summary>
    public static readonly AdapterProfile QXRewardADMgr = new("QXRewardADMgr", QX, EADSDKType.QXReward, EADStyle.RewardVideo)
    {
        Title = "Torvelle", InitFailText = "QXRewardADMgr init sdk fail: ",
        LoadMethod = "loadVideoAd", LoadArgs = LoadArgs.PlacementOrientationUser, BaseLoad = BaseLoad.Skipped, LoadLine = "QXRewardADMgr ADLoad:",
        ShowMethod = "showVideoAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false, ShowLine = "QX Reward ADShow:",
        CachedMethod = "hasVideoCachedFinished", CachedThroughAll = true, CachedErrorText = "QXRewardADMgr[HasCachedAll] error: ",
        Callbacks = QxCallbacks,
    };

    /// <summary>
    /// Differs in kind from the reward row only by its load arguments, which leave out the user.
    /// </summary>
    public static readonly AdapterProfile QXFullscreenADMgr = new("QXFullscreenADMgr", QX, EADSDKType.QXFullscreen, EADStyle.FullScreenVideo)
    {
        Title = "Torvelle", InitFailText = "QXFullscreenADMgr init sdk fail: ",
        LoadMethod = "loadFullScreenAd", LoadArgs = LoadArgs.PlacementOrientation, BaseLoad = BaseLoad.Skipped, LoadLine = "QXFullscreenADMgr ADLoad:",
        ShowMethod = "showFullScreenAd", ShowForm = ShowForm.DirectBool, ShowClearsCompletion = false, ShowLine = "QX Full ADShow",
        CachedMethod = "hasFullScreenCachedFinished", CachedThroughAll = true, CachedErrorText = "QXFullscreenADMgr[HasCachedAll] error: ",
        Callbacks = QxCallbacks,
    };
}
