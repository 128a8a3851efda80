namespace Game.Ads;

/// <summary>The XM network's native slot 2.</summary>
public sealed class XMNative2Mgr : BridgeAdapter<XMNative2Mgr>
{
    public XMNative2Mgr()
        : base(AdProfiles.XMNative2Mgr)
    {
    }
}
