namespace Game.Ads;

/// <summary>The kind of ad an adapter shows.</summary>
public enum EADStyle
{
    None = -1,
    Banner = 0,
    Interstitial = 1,
    RewardVideo = 2,
    FullScreenVideo = 3,
}
