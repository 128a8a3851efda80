namespace Game.Ads;

/// <summary>The XM network's banner.</summary>
public sealed class XMBannerADMgr : BridgeAdapter<XMBannerADMgr>
{
    public XMBannerADMgr()
        : base(AdProfiles.XMBannerADMgr)
    {
    }
}
