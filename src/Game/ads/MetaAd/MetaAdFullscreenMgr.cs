namespace Game.Ads;

/// <summary>The MetaAd network's full-screen ad.</summary>
public sealed class MetaAdFullscreenMgr : BridgeAdapter<MetaAdFullscreenMgr>
{
    public MetaAdFullscreenMgr()
        : base(AdProfiles.MetaAdFullscreenMgr)
    {
    }
}
