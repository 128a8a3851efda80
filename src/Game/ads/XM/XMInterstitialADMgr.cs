/*
 * Supplies only the XM interstitial profile; everything else is inherited from BridgeAdapter.
 */
namespace Game.Ads;

/// <summary>The XM network's interstitial.</summary>
public sealed class XMInterstitialADMgr : BridgeAdapter<XMInterstitialADMgr>
{
    public XMInterstitialADMgr()
        : base(AdProfiles.XMInterstitialADMgr)
    {
    }
}
