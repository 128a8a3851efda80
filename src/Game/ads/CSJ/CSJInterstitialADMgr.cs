/*
 * Runs the shared bridge adapter with the CSJ interstitial profile alone.
 */
namespace Game.Ads;

/// <summary>The CSJ network's interstitial.</summary>
public sealed class CSJInterstitialADMgr : BridgeAdapter<CSJInterstitialADMgr>
{
    public CSJInterstitialADMgr()
        : base(AdProfiles.CSJInterstitialADMgr)
    {
    }
}
