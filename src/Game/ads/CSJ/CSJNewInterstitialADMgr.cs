namespace Game.Ads;

/// <summary>The CSJ network's new interstitial.</summary>
public sealed class CSJNewInterstitialADMgr : BridgeAdapter<CSJNewInterstitialADMgr>
{
    public CSJNewInterstitialADMgr()
        : base(AdProfiles.CSJNewInterstitialADMgr)
    {
    }
}
