/*
 * Supplies only the MetaAd banner's profile; everything else is inherited from BridgeAdapter.
 */
namespace Game.Ads;

/// <summary>The MetaAd network's banner.</summary>
public sealed class MetaAdBannerMgr : BridgeAdapter<MetaAdBannerMgr>
{
    public MetaAdBannerMgr()
        : base(AdProfiles.MetaAdBannerMgr)
    {
    }
}
