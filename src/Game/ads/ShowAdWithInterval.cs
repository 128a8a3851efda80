namespace Game.Ads;

/// <summary>Asks for a native ad, a banner and an interstitial every <see cref="adInterval"/> seconds while its object is active.</summary>
public sealed class ShowAdWithInterval : Behaviour
{
    public float adInterval = 15f;
    public bool native = true;
    public bool banner = true;
    public bool inter = true;

    /// <summary>Seconds since the last set of requests.</summary>
    public float adTime;

    protected override void OnFrame()
    {
        adTime += Clock.DeltaTime;
        if (adTime <= adInterval) return;
        if (native) AdMgrHelper.ShowNative(0);
        if (banner) AdMgrHelper.ShowBanner(0);
        if (inter) AdMgrHelper.ShowInterstitial(0);
        adTime = 0f;
    }

    public void ShowBanner() => AdMgrHelper.ShowBanner(0);

    public void ShowNa() => AdMgrHelper.ShowNative(0);

    public void ShowKai() => AdMgrHelper.ShowKai(0);

    public void ShowInter() => AdMgrHelper.ShowInterstitial(0);
}
