/*
 * Runs a full-screen ad through plug-in callbacks. Load creates the ad object, registers the owner
 * and fills the callback slots before it requests anything, so an answer finds its handler in
 * place. The loaded callback sets isLoaded, which ADShow needs and then clears, so one load allows
 * one show. The close callback disposes the ad and runs the inherited CloseSequence.
 */
namespace Game.Ads;

/// <summary>The FB network's interstitial, shown as a full-screen ad; like the rewarded video, every close completes it.</summary>
public sealed class FBInterstitial : FBAdapter<FBInterstitial>
{
    [NonSerialized] public IFBAd? interstitialAd;

    public override EADStyle ADStyle => EADStyle.FullScreenVideo;

    public override EADSDKType SDKType => EADSDKType.FBInterstitial;

    protected override void Load()
    {
        var ad = Plugin.CreateInterstitial(ADUINTID);
        interstitialAd = ad;
        ad.Register(Owner);
        ad.SetCallback(FBAdSlot.DidLoad, _ =>
        {
            Log.Info("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
            ADMgr.Instance?.TriggerADLoadOk(SDKType, AdTexts.LoadSuccess);
            DebugLog("from android/ios, OnADLoadOk");
        });
        ad.SetCallback(FBAdSlot.DidFailWithError, error =>
        {
            Log.Info("Interstitial ad failed to load with error: " + error);
            LoadFailed(error);
        });
        ad.SetCallback(FBAdSlot.WillLogImpression, _ => Log.Info("Interstitial ad logged impression."));
        ad.SetCallback(FBAdSlot.DidClick, _ =>
        {
            Log.Info("Interstitial ad clicked.");
            Clicked();
        });
        ad.SetCallback(FBAdSlot.DidClose, _ =>
        {
            Log.Info("Interstitial ad did close.");
            didClose = true;
            // Disposes the ad captured by this Load call rather than the field, which a later Load
            // may have replaced.
            ad.Dispose();
            CloseSequence();
        });
        ad.SetCallback(FBAdSlot.ActivityDestroyed, _ =>
        {
            // A normal close has already set didClose, so the lines below are logged only when the
            // activity goes without one.
            if (didClose) return;
            Log.Info("Interstitial activity destroyed without being closed first.");
            Log.Info("Game should resume.");
        });
        ad.Load();
    }

    public override bool ADShow()
    {
        if (!isLoaded || interstitialAd == null) return false;
        interstitialAd.Show();
        isLoaded = false;
        ShowStep();
        return true;
    }

    protected override void OnDestroyed() => interstitialAd?.Dispose();
}
