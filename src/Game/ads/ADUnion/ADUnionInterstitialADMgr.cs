namespace Game.Ads;

/// <summary>The ADUnion network's interstitial, shown full screen.</summary>
public sealed class ADUnionInterstitialADMgr : BridgeAdapter<ADUnionInterstitialADMgr>
{
    public ADUnionInterstitialADMgr()
        : base(AdProfiles.ADUnionInterstitialADMgr)
    {
    }
}
