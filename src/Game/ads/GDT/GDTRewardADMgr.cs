namespace Game.Ads;

/// <summary>The GDT network's rewarded video.</summary>
public sealed class GDTRewardADMgr : BridgeAdapter<GDTRewardADMgr>
{
    public GDTRewardADMgr()
        : base(AdProfiles.GDTRewardADMgr)
    {
    }
}
