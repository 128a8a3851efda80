namespace Game.Ads;

/// <summary>The GDT network's interstitial, shown full screen.</summary>
public sealed class GDTInterADMgr : BridgeAdapter<GDTInterADMgr>
{
    public GDTInterADMgr()
        : base(AdProfiles.GDTInterADMgr)
    {
    }
}
