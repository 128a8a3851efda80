namespace Game.Ads;

/// <summary>The IronSource network's interstitial, shown full screen.</summary>
public sealed class IronSourceInterstitialADMgr : BridgeAdapter<IronSourceInterstitialADMgr>
{
    public IronSourceInterstitialADMgr()
        : base(AdProfiles.IronSourceInterstitialADMgr)
    {
    }
}
