namespace Game.Ads;

/// <summary>The XM network's native slot 5.</summary>
public sealed class XMNative5Mgr : BridgeAdapter<XMNative5Mgr>
{
    public XMNative5Mgr()
        : base(AdProfiles.XMNative5Mgr)
    {
    }
}
