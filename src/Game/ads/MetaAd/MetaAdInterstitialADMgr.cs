namespace Game.Ads;

/// <summary>The MetaAd network's interstitial under its second class name.</summary>
public sealed class MetaAdInterstitialADMgr : BridgeAdapter<MetaAdInterstitialADMgr>
{
    public MetaAdInterstitialADMgr()
        : base(AdProfiles.MetaAdInterstitialADMgr)
    {
    }
}
