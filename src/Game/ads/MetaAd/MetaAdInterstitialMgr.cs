/*
 * Binds the inherited bridge adapter to one MetaAd profile, adding no behaviour itself.
 */
namespace Game.Ads;

/// <summary>The MetaAd network's interstitial.</summary>
public sealed class MetaAdInterstitialMgr : BridgeAdapter<MetaAdInterstitialMgr>
{
    public MetaAdInterstitialMgr()
        : base(AdProfiles.MetaAdInterstitialMgr)
    {
    }
}
