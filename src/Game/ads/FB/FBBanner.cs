/*
 * Keeps one FB banner view at a time. Load replaces the view and hooks its callbacks, the load
 * callback sets isLoaded if the view is valid, and ADShow uses that mark up. The close sequence is
 * not run here, so a banner requests no reward.
 */
namespace Game.Ads;

/// <summary>The FB network's banner view.</summary>
public sealed class FBBanner : FBAdapter<FBBanner>
{
    private const double ShowY = 100.0;

    [NonSerialized] public IFBAd? adView;

    public FBAdPosition currentAdViewPosition = FBAdPosition.Top;

    public bool currentScreenPortrait;

    public override EADStyle ADStyle => EADStyle.Banner;

    public override EADSDKType SDKType => EADSDKType.FBBanner;

    protected override void InitializePlugin()
    {
        if (!Plugin.IsInitialized) Plugin.Initialize();
    }

    protected override void Load()
    {
        // Releases the previous view before its only reference is overwritten.
        adView?.Dispose();
        var view = Plugin.CreateBanner(ADUINTID, 0);
        adView = view;
        view.Register(Owner);
        currentAdViewPosition = FBAdPosition.Top;
        // The callback captures its own view, so a late answer tests the view it belongs to and
        // not whatever adView holds by then.
        view.SetCallback(FBAdSlot.DidLoad, _ => OnLoaded(view));
        view.SetCallback(FBAdSlot.DidFailWithError, error =>
        {
            LoadFailed(error);
            DebugLog("Banner failed to load with error: " + error);
        });
        view.SetCallback(FBAdSlot.WillLogImpression, _ => DebugLog("Banner logged impression."));
        view.SetCallback(FBAdSlot.DidClick, _ =>
        {
            Clicked();
            DebugLog("Banner clicked.");
        });
        view.Load();
    }

    private void OnLoaded(IFBAd view)
    {
        currentScreenPortrait = Screen.Height > Screen.Width;
        bool valid = view.IsValid();
        if (valid)
        {
            isLoaded = true;
            didClose = false;
            ADMgr.Instance?.TriggerADLoadOk(SDKType, AdTexts.LoadSuccess);
            DebugLog("from android/ios, OnADLoadOk");
        }
        DebugLog("Banner loaded and is " + (valid ? "valid" : "invalid") + ".");
    }

    public override bool ADShow()
    {
        if (!isLoaded || adView == null) return false;
        // Cleared before showing, so each valid load allows one show; a second call returns false
        // until another load succeeds.
        isLoaded = false;
        ShowStep();
        return adView.Show(ShowY);
    }

    /// <summary>Shows the view at a position code; codes other than custom, top and bottom do nothing.</summary>
    public void SetAdViewPosition(FBAdPosition adPosition)
    {
        if (adView == null) return;
        switch (adPosition)
        {
            case FBAdPosition.Custom:
                adView.Show(ShowY);
                break;
            case FBAdPosition.Top:
            case FBAdPosition.Bottom:
                adView.Show(adPosition);
                break;
            default:
                return;
        }
        // Reached only for the three known codes, so an unknown one leaves the stored position
        // unchanged.
        currentAdViewPosition = adPosition;
    }

    protected override void OnDestroyed()
    {
        adView?.Dispose();
        Log.Info("AdViewTest was destroyed!");
    }
}
