/*
 * Calls AdMgrHelper the way the game does and checks which network call follows. The order lists
 * in ConfigDyncmicClient.ins choose the network, so they are set before the first request. A
 * reward request with no ad loaded starts a load and returns false, and a later request shows the
 * ad once a step has delivered the answer.
 */
namespace Ads.Tests.Ads;

/// <summary>The game's ad calls against configured adapters and the recording networks.</summary>
public sealed class AdMgrHelperCallTests
{
    [Fact]
    public void TheFirstRewardRequestLoadsAndTheNextOneShowsTheLoadedAd()
    {
        using var rig = new AdRig();
        ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADReward = ["GDT"] };
        rig.Configure("GDTRewardADMgr");
        var fake = rig.Fakes["GDT"];

        Assert.False(AdMgrHelper.ShowReward(0));
        Assert.Equal("2", Assert.Single(fake.CallsTo("loadRewardAd")).Arg(1));
        rig.Step();
        Assert.True(AdMgrHelper.ShowReward(0));

        Assert.Single(fake.CallsTo("showRewardAd"));
    }

    [Fact]
    public void TheSplashRequestGoesToTheConfiguredAdapterNotAnEarlierUnboundOne()
    {
        using var rig = new AdRig();
        // ShowKai stands first so that it really runs before configuration. IsConfigAD is false at
        // that point, so the assertion holds whatever ShowKai returns.
        Assert.False(AdMgrHelper.ShowKai(0) && ADMgr.IsConfigAD());
        rig.Configure("XMKaiPingADMgr");

        Assert.True(AdMgrHelper.ShowKai(0));

        var load = Assert.Single(rig.Fakes["XM"].CallsTo("LoadSplash"));
        Assert.Equal(AdRig.PosOf("XMKaiPingADMgr"), load.Arg(0));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheFullScreenCallCountsAsShownWheneverFullScreenAdsAreOn(bool enabled, bool expected)
    {
        using var rig = new AdRig();
        ConfigDyncmicClient.ins = new ConfigDyncmicClient { EnableADFullScreen = enabled, OrderADFullScreen = ["GDT"] };
        rig.Configure("GDTInterADMgr");

        // When enabled, the call returns true although it has only started a load; the return
        // value does not mean that an ad is on screen.
        Assert.Equal(expected, AdMgrHelper.ShowGoogleFullScreen());
        Assert.Equal(enabled ? 1 : 0, rig.Fakes["GDT"].CountOf("loadInter"));
    }

    [Fact]
    public void TheIntervalComponentAsksForItsAdsOnlyOnceTheIntervalIsExceeded()
    {
        using var rig = new AdRig();
        ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADBanner = ["XM"], OrderADInterstitial = ["XM"] };
        rig.Configure("XMBannerADMgr", "XMInterstitialADMgr", "XMNativeADMgr");
        var interval = new SceneObject("Ads").AddComponent<ShowAdWithInterval>();
        // With an interval of 1, nothing is asked for at 0.95 seconds. At about 1.05 each of the
        // three ads is loaded once and adTime has started again near zero.
        interval.adInterval = 1f;
        var fake = rig.Fakes["XM"];

        rig.StepSeconds(0.95f);
        Assert.Equal(0, fake.CountOf("LoadBannerAd"));
        rig.StepSeconds(0.1f);

        Assert.Equal(1, fake.CountOf("LoadBannerAd"));
        Assert.Equal(1, fake.CountOf("LoadInter"));
        Assert.Equal(1, fake.CountOf("LoadNativeAd"));
        Assert.True(interval.adTime < 0.1f);
    }
}
