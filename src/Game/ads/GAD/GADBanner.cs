namespace Game.Ads;

/// <summary>The GAD network's banner; it reaches no network.</summary>
public sealed class GADBanner : GADAdapter<GADBanner>
{
    public override EADStyle ADStyle => EADStyle.Banner;

    public override EADSDKType SDKType => EADSDKType.GADBanner;

    protected override string LoadFailText(string message) => "ADVIDEO_LOAD_FAIL:" + message;
}
