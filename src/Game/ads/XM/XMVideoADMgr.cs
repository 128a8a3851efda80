namespace Game.Ads;

/// <summary>The XM network's rewarded video.</summary>
public sealed class XMVideoADMgr : BridgeAdapter<XMVideoADMgr>
{
    public XMVideoADMgr()
        : base(AdProfiles.XMVideoADMgr)
    {
    }
}
