/*
 * Tests how AdMgrHelper turns a request for a kind of ad into calls on an adapter. The usual path
 * reads a network name from the configured order list at the given index, checks the kind's
 * switch, then shows a cached ad or loads one and returns false. XM and Meta depart from that path
 * and have tests of their own. Tests set the static configuration through Config and register fake
 * adapters on a hub, then compare the returned flag with the loads and shows recorded.
 */
namespace Game.Tests.Ads;

public sealed class AdMgrHelperTests
{
    private static ADMgr Hub() => new SceneObject("ADMgr").AddComponent<ADMgr>();

    /// <summary>
    /// Adapters are cached unless a test says otherwise, so by default a request can go straight to
    /// showing.
    /// </summary>
    private static FakeAdapter Register(ADMgr hub, EADSDKType type, EADStyle style, bool cached = true)
    {
        var adapter = new FakeAdapter(type, style) { Cached = cached };
        hub.Register(adapter);
        return adapter;
    }

    /// <summary>A cached banner, full-screen and reward adapter of the one network, in that order.</summary>
    private static FakeAdapter[] RegisterEveryKind(ADMgr hub) =>
    [
        Register(hub, EADSDKType.GDTBanner, EADStyle.Banner),
        Register(hub, EADSDKType.GDTInter, EADStyle.FullScreenVideo),
        Register(hub, EADSDKType.GDTReward, EADStyle.RewardVideo),
    ];

    /// <summary>
    /// Puts the network at index 0 of all four order lists and installs the result as the static
    /// configuration. The object is returned so that a test can still flip switches or append
    /// entries after it is installed.
    /// </summary>
    private static ConfigDyncmicClient Config(string network)
    {
        var config = new ConfigDyncmicClient();
        config.OrderADBanner.Add(network);
        config.OrderADFullScreen.Add(network);
        config.OrderADReward.Add(network);
        config.OrderADInterstitial.Add(network);
        ConfigDyncmicClient.ins = config;
        return config;
    }

    [Theory]
    [InlineData(1, EADSDKType.GDTBanner)]
    [InlineData(2, EADSDKType.GDTInter)]
    [InlineData(3, EADSDKType.GDTReward)]
    public void ShowADGeneralShowsTheKindItsCodeNames(int code, EADSDKType shown)
    {
        using var host = new Host();
        Config("GDT");
        var hub = Hub();
        var adapters = RegisterEveryKind(hub);

        Assert.True(AdMgrHelper.ShowADGeneral(code));

        // Every kind is cached, so the zero counts prove that the code selected one adapter and
        // not merely the first available.
        foreach (var adapter in adapters)
        {
            Assert.Equal(adapter.SDKType == shown ? 1 : 0, adapter.Shows);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void OtherCodesShowNothingAndTouchNothing(int code)
    {
        using var host = new Host();
        Config("GDT");
        var hub = Hub();
        var adapters = RegisterEveryKind(hub);

        Assert.False(AdMgrHelper.ShowADGeneral(code));

        // Touched is stricter than a show count: an invalid code must not cause so much as a load.
        Assert.All(adapters, a => Assert.False(a.Touched));
    }

    [Theory]
    [InlineData(1, "EnableADBanner")]
    [InlineData(2, "EnableADFullScreen")]
    [InlineData(3, "EnableADReward")]
    public void ASwitchedOffKindShowsNothingEvenWhenCached(int code, string masterSwitch)
    {
        using var host = new Host();
        var config = Config("GDT");
        // The switch is set by its name as a public field; if the field is renamed, GetField
        // returns null and the test throws here, so the strings above must be kept in step.
        typeof(ConfigDyncmicClient).GetField(masterSwitch)!.SetValue(config, false);
        var hub = Hub();
        var adapters = RegisterEveryKind(hub);

        Assert.False(AdMgrHelper.ShowADGeneral(code));

        Assert.All(adapters, a => Assert.False(a.Touched));
    }

    [Fact]
    public void TheFirstRequestLoadsAndTheNextOneShows()
    {
        using var host = new Host();
        Config("GDT");
        var reward = Register(Hub(), EADSDKType.GDTReward, EADStyle.RewardVideo, cached: false);
        // Lets the load made by the first request supply the ad that the second request finds. The
        // first call loads with id 2 and returns false; the second shows and returns true.
        reward.LoadFills = true;

        Assert.False(AdMgrHelper.ShowReward(0));
        Assert.Equal(new[] { "2" }, reward.Loads);
        Assert.Equal(0, reward.Shows);

        Assert.True(AdMgrHelper.ShowReward(0));
        Assert.Equal(1, reward.Shows);
    }

    [Fact]
    public void WithoutAHubNothingIsLoaded()
    {
        using var host = new Host();
        Config("GDT");
        var hub = Hub();
        var reward = Register(hub, EADSDKType.GDTReward, EADStyle.RewardVideo, cached: false);
        // The adapter was registered while the hub was alive, so the empty load list is due to the
        // hub's removal and not to a missing registration.
        World.DestroyImmediate(hub.Owner);

        Assert.False(AdMgrHelper.ShowReward(0));
        Assert.Empty(reward.Loads);
    }

    [Fact]
    public void TheDefaultConfigurationNamesNoNetworkSoNoAdIsShown()
    {
        using var host = new Host();
        var hub = Hub();
        var banner = Register(hub, EADSDKType.GDTBanner, EADStyle.Banner);

        // Config is not called here, and the banner is cached, so only the lack of a configured
        // name can explain the refusals.
        Assert.False(AdMgrHelper.ShowBanner(0));
        Assert.False(AdMgrHelper.ShowFullScreen(0));
        Assert.False(AdMgrHelper.ShowReward(0));
        Assert.False(AdMgrHelper.ShowInterstitial(0));
        Assert.False(banner.Touched);
    }

    /// <summary>
    /// Names are matched with case: "gdt" is as unknown as "Unknown", even though a cached GDT
    /// banner is registered.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("gdt")]
    public void AnUnknownNetworkNameShowsNothing(string network)
    {
        using var host = new Host();
        Config(network);
        var banner = Register(Hub(), EADSDKType.GDTBanner, EADStyle.Banner);

        Assert.False(AdMgrHelper.ShowBanner(0));
        Assert.False(banner.Touched);
    }

    [Fact]
    public void BannersAndRewardsReadTheEntryAtTheirArgument()
    {
        using var host = new Host();
        var config = Config("XM");
        // The banner list is now XM, GDT. Argument 1 picks GDT and shows its banner, while
        // argument 2 is past the end and gives false instead of throwing.
        config.OrderADBanner.Add("GDT");
        var banner = Register(Hub(), EADSDKType.GDTBanner, EADStyle.Banner);

        Assert.True(AdMgrHelper.ShowBanner(1));
        Assert.Equal(1, banner.Shows);
        Assert.False(AdMgrHelper.ShowBanner(2));
    }

    [Fact]
    public void InterstitialsFollowTheirOwnSwitch()
    {
        using var host = new Host();
        var config = Config("GDT");
        // The GDT interstitial request uses this adapter although it is registered with the
        // full-screen style.
        var inter = Register(Hub(), EADSDKType.GDTInter, EADStyle.FullScreenVideo);

        config.EnableNewChaPing = false;
        Assert.False(AdMgrHelper.ShowInterstitial(0));
        Assert.Equal(0, inter.Shows);

        config.EnableNewChaPing = true;
        Assert.True(AdMgrHelper.ShowInterstitial(0));
        Assert.Equal(1, inter.Shows);
    }

    [Fact]
    public void XmBannersAreRequestedAndCountAsShownWhileAHubExists()
    {
        using var host = new Host();
        Config("XM");
        var hub = Hub();
        var banner = Register(hub, EADSDKType.XMADBanner, EADStyle.Banner, cached: false);

        // Nothing is cached, yet the call returns true: for XM, making the request counts as
        // showing. Each call sends a new load, hence ids 2 and 3.
        Assert.True(AdMgrHelper.ShowBanner(0));
        Assert.True(AdMgrHelper.ShowBanner(0));
        Assert.Equal(new[] { "2", "3" }, banner.Loads);

        World.DestroyImmediate(hub.Owner);
        Assert.False(AdMgrHelper.ShowBanner(0));
    }

    /// <summary>The XM requests that the network shows by itself, by the call that makes them.</summary>
    public static TheoryData<string, EADSDKType, EADStyle> XmRequests => new()
    {
        { nameof(AdMgrHelper.ShowBanner), EADSDKType.XMADBanner, EADStyle.Banner },
        { nameof(AdMgrHelper.ShowReward), EADSDKType.XMADVideo, EADStyle.RewardVideo },
        { nameof(AdMgrHelper.ShowInterstitial), EADSDKType.XMADInter, EADStyle.Interstitial },
        { nameof(AdMgrHelper.ShowNative), EADSDKType.XMADNative, EADStyle.FullScreenVideo },
        { nameof(AdMgrHelper.ShowKai), EADSDKType.XMADKaiPing, EADStyle.FullScreenVideo },
    };

    /// <summary>
    /// Calls the named static method with the single argument 0, so each request reads the first
    /// configured entry.
    /// </summary>
    private static bool Call(string method) => (bool)typeof(AdMgrHelper).GetMethod(method)!.Invoke(null, [0])!;

    [Theory]
    [MemberData(nameof(XmRequests))]
    public void AnXmRequestCountsAsShownOnlyWhenItReachesABoundAdapter(string method, EADSDKType type, EADStyle style)
    {
        using var host = new Host();
        Config("XM");
        var hub = Hub();

        // A hub exists but has no adapter for the type, so the request reaches nobody and is not
        // counted.
        Assert.False(Call(method));

        var unbound = Register(hub, type, style, cached: false);
        unbound.IsBound = false;
        Assert.False(Call(method));
        // The unbound adapter does receive the load; it is the returned flag that must stay false.
        Assert.Single(unbound.Loads);

        unbound.IsBound = true;
        Assert.True(Call(method));
        // The count covers both calls, one made while unbound and one while bound.
        Assert.Equal(2, unbound.Loads.Count);
    }

    [Theory]
    [InlineData("GDT", nameof(AdMgrHelper.ShowBanner))]
    [InlineData("GDT", nameof(AdMgrHelper.ShowFullScreen))]
    [InlineData("GDT", nameof(AdMgrHelper.ShowReward))]
    [InlineData("GDT", nameof(AdMgrHelper.ShowInterstitial))]
    [InlineData("M7052", nameof(AdMgrHelper.ShowFullScreen))]
    [InlineData("Meta", nameof(AdMgrHelper.ShowBanner))]
    [InlineData("CSJ", nameof(AdMgrHelper.ShowBanner))]
    [InlineData("XM", nameof(AdMgrHelper.ShowFullScreen))]
    public void ACachedAdWhoseShowIsRefusedIsReportedAsNotShown(string network, string call)
    {
        using var host = new Host();
        Config(network);
        var hub = Hub();
        var adapters = new[]
        {
            Register(hub, EADSDKType.GDTBanner, EADStyle.Banner), Register(hub, EADSDKType.GDTInter, EADStyle.FullScreenVideo),
            Register(hub, EADSDKType.GDTReward, EADStyle.RewardVideo), Register(hub, EADSDKType.ADUnionInter, EADStyle.FullScreenVideo),
            Register(hub, EADSDKType.MetaAdBanner, EADStyle.Banner), Register(hub, EADSDKType.CSJBanner, EADStyle.Banner),
            Register(hub, EADSDKType.XMADInter, EADStyle.Interstitial),
        };
        // All the ads stay cached but refuse to show, so a true result would mean that the helper
        // reported the cache state and not the outcome.
        foreach (var a in adapters) a.ShowResult = false;

        Assert.False(Call(call));

        // The sum is taken over all adapters: exactly one show was attempted, with no retry and no
        // fall-through to another adapter.
        Assert.Equal(1, adapters.Sum(a => a.Shows));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACachedMetaRewardReportsWhetherItsShowHappened(bool showHappens, bool reported)
    {
        using var host = new Host();
        Config("Meta");
        var video = Register(Hub(), EADSDKType.MetaAdVideo, EADStyle.RewardVideo);
        video.ShowResult = showHappens;

        Assert.Equal(reported, AdMgrHelper.ShowReward(0));
        Assert.Equal(1, video.Shows);
        // A Meta reward request loads twice even when an ad is already cached, whether or not the
        // show succeeds.
        Assert.Equal(2, video.Loads.Count);
    }

    [Fact]
    public void ACachedCsjFullScreenAdThatRefusesToShowAsksForAFreshOne()
    {
        using var host = new Host();
        Config("CSJ");
        var full = Register(Hub(), EADSDKType.CSJFullscreen, EADStyle.FullScreenVideo);
        full.ShowResult = false;

        Assert.False(AdMgrHelper.ShowFullScreen(0));
        Assert.Equal(1, full.Shows);
        // The refused show is followed by one load, so a replacement is requested although the
        // adapter still reports a cached ad.
        Assert.Single(full.Loads);
    }

    [Fact]
    public void MetaRewardsLoadTwiceAndShowEvenWhenNothingIsCached()
    {
        using var host = new Host();
        Config("Meta");
        var video = Register(Hub(), EADSDKType.MetaAdVideo, EADStyle.RewardVideo, cached: false);

        Assert.False(AdMgrHelper.ShowReward(0));

        // Both loads happen in the one request: the first carries the fixed id "user123", the
        // second a numeric id that is checked only for its range. The show is attempted once even
        // though nothing was cached, and the request still returns false.
        Assert.Equal(2, video.Loads.Count);
        Assert.Equal("user123", video.Loads[0]);
        Assert.InRange(int.Parse(video.Loads[1]), 1, 9_999_999);
        Assert.Equal(1, video.Shows);
    }

    [Fact]
    public void ShowNativeLogsAndRequestsANativeAdFromTheHub()
    {
        using var host = new Host();
        using var log = new LogCapture();
        // Without a hub the call fails but still writes its log line, which is why two lines are
        // expected after the second call.
        Assert.False(AdMgrHelper.ShowNative(0));

        var native = Register(Hub(), EADSDKType.XMADNative, EADStyle.FullScreenVideo, cached: false);
        Assert.True(AdMgrHelper.ShowNative(0));

        Assert.Equal(new[] { "显示原生", "显示原生" }, log.Texts(LogLevel.Info));
        Assert.Single(native.Loads);
    }

    /// <summary>
    /// The answer does not follow from the name: MetaAdFull is not counted as full-screen, while
    /// several interstitial types are. A value outside the enum, such as 999, gives false and does
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(EADSDKType.GADInterstitial, true)]
    [InlineData(EADSDKType.QXFullscreen, true)]
    [InlineData(EADSDKType.FBInterstitial, true)]
    [InlineData(EADSDKType.CSJFullscreen, true)]
    [InlineData(EADSDKType.IronSourceInterstitial, true)]
    [InlineData(EADSDKType.GDTInter, true)]
    [InlineData(EADSDKType.XMADInter, true)]
    [InlineData(EADSDKType.MetaAdFull, false)]
    [InlineData(EADSDKType.CSJBanner, false)]
    [InlineData(EADSDKType.XMADVideo, false)]
    [InlineData((EADSDKType)999, false)]
    public void FullScreenTypes(EADSDKType type, bool fullScreen)
    {
        Assert.Equal(fullScreen, AdMgrHelper.IsFullScreenType(type));
    }
}
