namespace Game.Ads;

/// <summary>The callback slots of one FB plug-in ad object.</summary>
public enum FBAdSlot
{
    DidLoad,
    DidFailWithError,
    WillLogImpression,
    DidClick,
    RewardValidated,
    RewardNotValidated,
    DidClose,
    ActivityDestroyed,
}
