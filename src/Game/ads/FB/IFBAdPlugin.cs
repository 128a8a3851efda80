namespace Game.Ads;

/// <summary>The FB network's engine plug-in, driven in-process by the FB adapters.</summary>
public interface IFBAdPlugin
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>A banner view; size code 0 is the 50-unit-high banner.</summary>
    IFBAd CreateBanner(string placementId, int sizeCode);

    IFBAd CreateInterstitial(string placementId);

    IFBAd CreateRewardedVideo(string placementId);
}
