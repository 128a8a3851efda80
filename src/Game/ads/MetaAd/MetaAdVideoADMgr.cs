namespace Game.Ads;

/// <summary>The MetaAd network's rewarded video.</summary>
public sealed class MetaAdVideoADMgr : BridgeAdapter<MetaAdVideoADMgr>
{
    public MetaAdVideoADMgr()
        : base(AdProfiles.MetaAdVideoADMgr)
    {
    }
}
