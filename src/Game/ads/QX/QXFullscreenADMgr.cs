namespace Game.Ads;

/// <summary>The QX network's full-screen video.</summary>
public sealed class QXFullscreenADMgr : BridgeAdapter<QXFullscreenADMgr>
{
    public QXFullscreenADMgr()
        : base(AdProfiles.QXFullscreenADMgr)
    {
    }
}
