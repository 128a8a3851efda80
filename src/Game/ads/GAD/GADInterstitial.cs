namespace Game.Ads;

/// <summary>The GAD network's interstitial, a full-screen ad; it reaches no network.</summary>
public sealed class GADInterstitial : GADAdapter<GADInterstitial>
{
    public override EADStyle ADStyle => EADStyle.FullScreenVideo;

    public override EADSDKType SDKType => EADSDKType.GADInterstitial;

    protected override bool ReportsLoads => false;

    public void OnADVideoSkiped() => Skipped();
}
