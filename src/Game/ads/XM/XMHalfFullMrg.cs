namespace Game.Ads;

/// <summary>The XM network's half-screen interstitial.</summary>
public sealed class XMHalfFullMrg : BridgeAdapter<XMHalfFullMrg>
{
    public XMHalfFullMrg()
        : base(AdProfiles.XMHalfFullMrg)
    {
    }
}
