namespace Game.Ads;

/// <summary>The CSJ network's rewarded video.</summary>
public sealed class CSJRewardADMgr : BridgeAdapter<CSJRewardADMgr>
{
    public CSJRewardADMgr()
        : base(AdProfiles.CSJRewardADMgr)
    {
    }
}
