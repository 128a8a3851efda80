namespace Game.Ads;

/// <summary>The CSJ network's full-screen video.</summary>
public sealed class CSJFullscreenADMgr : BridgeAdapter<CSJFullscreenADMgr>
{
    public CSJFullscreenADMgr()
        : base(AdProfiles.CSJFullscreenADMgr)
    {
    }
}
