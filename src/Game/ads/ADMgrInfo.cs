namespace Game.Ads;

/// <summary>One entry of the ad hub's registry; it refers to the adapter and does not own it.</summary>
public sealed class ADMgrInfo
{
    public ADMgrInfo(IADManager adMgr)
    {
        _adMgr = adMgr;
    }

    public readonly IADManager _adMgr;
}
