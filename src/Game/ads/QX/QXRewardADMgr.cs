namespace Game.Ads;

/// <summary>The QX network's rewarded video.</summary>
public sealed class QXRewardADMgr : BridgeAdapter<QXRewardADMgr>
{
    public QXRewardADMgr()
        : base(AdProfiles.QXRewardADMgr)
    {
    }
}
