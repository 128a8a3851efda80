namespace Game.Ads;

/// <summary>The XM network's splash ad.</summary>
public sealed class XMKaiPingADMgr : BridgeAdapter<XMKaiPingADMgr>
{
    public XMKaiPingADMgr()
        : base(AdProfiles.XMKaiPingADMgr)
    {
    }
}
