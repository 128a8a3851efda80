namespace Game.Ads;

/// <summary>The GAD network's rewarded video; it reaches no network.</summary>
public sealed class GADReward : GADAdapter<GADReward>
{
    public override EADStyle ADStyle => EADStyle.RewardVideo;

    public override EADSDKType SDKType => EADSDKType.GADReward;

    public void OnADVideoSkiped() => Skipped();
}
