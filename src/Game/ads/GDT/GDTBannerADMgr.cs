/*
 * Supplies only the GDT banner's profile; everything else is inherited from BridgeAdapter.
 */
namespace Game.Ads;

/// <summary>The GDT network's banner.</summary>
public sealed class GDTBannerADMgr : BridgeAdapter<GDTBannerADMgr>
{
    public GDTBannerADMgr()
        : base(AdProfiles.GDTBannerADMgr)
    {
    }
}
