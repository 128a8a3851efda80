/*
 * Runs a rewarded video through plug-in callbacks, from Load through ADShow to the close. isLoaded
 * allows one show per load, and didClose tells a normal close from an activity destroyed early.
 * The two validation callbacks only log; DidClose disposes the ad and runs the inherited
 * CloseSequence, whatever the server answered.
 */
namespace Game.Ads;

/// <summary>
/// The FB network's rewarded video. Every close completes the ad, validated by the network or
/// not; the completion follows the close, so the reward it leaves is filed at the next close.
/// </summary>
public sealed class FBReward : FBAdapter<FBReward>
{
    [NonSerialized] public IFBAd? rewardedVideoAd;

    public override EADStyle ADStyle => EADStyle.RewardVideo;

    public override EADSDKType SDKType => EADSDKType.FBReward;

    protected override void Load()
    {
        var ad = Plugin.CreateRewardedVideo(ADUINTID);
        rewardedVideoAd = ad;
        ad.Register(Owner);
        ad.SetCallback(FBAdSlot.DidLoad, _ =>
        {
            Log.Info("RewardedVideo ad loaded.");
            // Unlike the interstitial, this callback raises no load event on the hub; isLoaded is
            // what records the load.
            isLoaded = true;
            didClose = false;
            DebugLog("from android/ios, OnADLoadOk");
        });
        ad.SetCallback(FBAdSlot.DidFailWithError, error =>
        {
            Log.Info("RewardedVideo ad failed to load with error: " + error);
            LoadFailed(error);
        });
        ad.SetCallback(FBAdSlot.WillLogImpression, _ => Log.Info("RewardedVideo ad logged impression."));
        ad.SetCallback(FBAdSlot.DidClick, _ =>
        {
            Log.Info("RewardedVideo ad clicked.");
            Clicked();
        });
        ad.SetCallback(FBAdSlot.RewardValidated, _ =>
        {
            Log.Info("Rewarded video ad validated by server");
        });
        ad.SetCallback(FBAdSlot.RewardNotValidated, _ =>
        {
            Log.Info("Rewarded video ad not validated, or no response from server");
        });
        ad.SetCallback(FBAdSlot.DidClose, _ =>
        {
            Log.Info("Rewarded video ad did close.");
            didClose = true;
            ad.Dispose();
            CloseSequence();
        });
        ad.SetCallback(FBAdSlot.ActivityDestroyed, _ =>
        {
            if (didClose) return;
            Log.Info("Rewarded video activity destroyed without being closed first.");
            Log.Info("Game should resume. User should not get a reward.");
        });
        ad.Load();
    }

    public override bool ADShow()
    {
        // False means no show was requested: either no load has been answered yet, or the loaded
        // ad was already used.
        if (!isLoaded || rewardedVideoAd == null) return false;
        rewardedVideoAd.Show();
        ShowStep();
        isLoaded = false;
        return true;
    }

    protected override void OnDestroyed()
    {
        // The field stays null until the first Load, hence the null-conditional call.
        rewardedVideoAd?.Dispose();
        Log.Info("RewardedVideoAdTest was destroyed!");
    }
}
