namespace Game.Ads;

/// <summary>The IronSource network's rewarded video.</summary>
public sealed class IronSourceVideoADMgr : BridgeAdapter<IronSourceVideoADMgr>
{
    public IronSourceVideoADMgr()
        : base(AdProfiles.IronSourceVideoADMgr)
    {
    }
}
