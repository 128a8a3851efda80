namespace Game.Ads;

/// <summary>The XM network's native slot 3.</summary>
public sealed class XMNative3Mgr : BridgeAdapter<XMNative3Mgr>
{
    public XMNative3Mgr()
        : base(AdProfiles.XMNative3Mgr)
    {
    }
}
