/*
 * Runs the shared bridge adapter with the CSJ banner profile.
 */
namespace Game.Ads;

/// <summary>The CSJ network's banner.</summary>
public sealed class CSJBannerADMgr : BridgeAdapter<CSJBannerADMgr>
{
    public CSJBannerADMgr()
        : base(AdProfiles.CSJBannerADMgr)
    {
    }
}
