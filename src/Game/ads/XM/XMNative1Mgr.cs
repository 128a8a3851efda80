namespace Game.Ads;

/// <summary>The XM network's native slot 1.</summary>
public sealed class XMNative1Mgr : BridgeAdapter<XMNative1Mgr>
{
    public XMNative1Mgr()
        : base(AdProfiles.XMNative1Mgr)
    {
    }
}
