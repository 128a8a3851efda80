namespace Game.Ads;

/// <summary>The ADUnion network's rewarded video.</summary>
public sealed class ADUnionVideoADMgr : BridgeAdapter<ADUnionVideoADMgr>
{
    public ADUnionVideoADMgr()
        : base(AdProfiles.ADUnionVideoADMgr)
    {
    }
}
