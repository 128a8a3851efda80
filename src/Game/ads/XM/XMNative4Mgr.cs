namespace Game.Ads;

/// <summary>The XM network's native slot 4.</summary>
public sealed class XMNative4Mgr : BridgeAdapter<XMNative4Mgr>
{
    public XMNative4Mgr()
        : base(AdProfiles.XMNative4Mgr)
    {
    }
}
