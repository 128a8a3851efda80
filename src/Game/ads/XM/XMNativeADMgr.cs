namespace Game.Ads;

/// <summary>The XM network's native ad.</summary>
public sealed class XMNativeADMgr : BridgeAdapter<XMNativeADMgr>
{
    public XMNativeADMgr()
        : base(AdProfiles.XMNativeADMgr)
    {
    }
}
