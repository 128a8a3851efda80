/*
 * Supplies only a profile; the behaviour comes from the BridgeAdapter base.
 */
namespace Game.Ads;

/// <summary>The ADUnion network's banner.</summary>
public sealed class ADUnionBannerADMgr : BridgeAdapter<ADUnionBannerADMgr>
{
    public ADUnionBannerADMgr()
        : base(AdProfiles.ADUnionBannerADMgr)
    {
    }
}
