namespace Ads.Tests.Ads;

/// <summary>Every bridge-driven adapter class against a table written here, independently of the adapters' own profiles.</summary>
public sealed class AdapterTableTests
{
    public static TheoryData<string, int, EADStyle, string, string, string, string, string> Rows => new()
    {
        // class, code, style, object name after waking, bind call, load call, calls of a show with nothing cached, cache test
        { "XMBannerADMgr", 1101, EADStyle.Banner, "XMBannerADMgr", "Init(activity, key, Brannoc)", "LoadBannerAd(pos)", "ShowBannerAd", "hasBannerCache" },
        { "XMInterstitialADMgr", 1102, EADStyle.Interstitial, "XMInterstitialADMgr", "Init(activity, key, Brannoc)", "LoadInter(pos, true)", "hasInterstitialCache LoadInter", "hasInterstitialCache" },
        { "XMHalfFullMrg", 1111, EADStyle.Interstitial, "XMHalfFullMrg", "Init(activity, key, Brannoc)", "LoadInterstitial(pos)", "hasInterstitialCache LoadInterstitial", "hasInterstitialCache" },
        { "XMVideoADMgr", 1103, EADStyle.RewardVideo, "XMVideoADMgr", "Init(activity, key, Brannoc)", "LoadReward(pos)", "hasVideoCache LoadReward", "hasVideoCache" },
        { "XMNativeADMgr", 1104, EADStyle.FullScreenVideo, "XMNativeADMgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNewNativeCache LoadNativeAd", "hasNewNativeCache" },
        { "XMNative1Mgr", 1105, EADStyle.FullScreenVideo, "XMNative1Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache" },
        { "XMNative2Mgr", 1106, EADStyle.FullScreenVideo, "XMNative2Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache" },
        { "XMNative3Mgr", 1107, EADStyle.FullScreenVideo, "XMNativeADMgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache" },
        { "XMNative4Mgr", 1108, EADStyle.FullScreenVideo, "XMNative4Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache" },
        { "XMNative5Mgr", 1109, EADStyle.FullScreenVideo, "XMNative5Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache" },
        { "XMKaiPingADMgr", 1110, EADStyle.FullScreenVideo, "XMKaiPingADMgr", "Init(activity, key, Brannoc)", "LoadSplash(pos)", "hasNativeCache LoadSplash", "hasNativeCache" },
        { "CSJRewardADMgr", 401, EADStyle.RewardVideo, "CSJRewardADMgr", "bind(activity, key, Torvelle)", "loadAd(pos, 2, 77)", "showAd", "hasCached" },
        { "CSJFullscreenADMgr", 402, EADStyle.FullScreenVideo, "CSJFullscreenADMgr", "bind(activity, key, Velstrand)", "loadFullScreenAd(pos, 2)", "showFullScreenAd", "hasFullScreenCachedFinished" },
        { "CSJBannerADMgr", 403, EADStyle.Banner, "CSJBannerADMgr", "bind(activity, key, Velstrand)", "loadBanner(pos)", "showBanner", "hasBannerCachedFinished" },
        { "CSJInterstitialADMgr", 404, EADStyle.Interstitial, "CSJInterstitialADMgr", "bind(activity, key, Velstrand)", "loadInteraction(pos)", "showInteractionAd", "hasInteractionFinished" },
        { "CSJNewInterstitialADMgr", 405, EADStyle.Interstitial, "CSJNewInterstitialADMgr", "bind(activity, key, Velstrand)", "loadNewInteraction(pos, 2)", "showNewInteractionAd", "hasNewInteractionCachedFinished" },
        { "GDTRewardADMgr", 701, EADStyle.RewardVideo, "GDTRewardADMgr", "bind(activity, key, TEST)", "loadRewardAd(pos, 77)", "showRewardAd", "hasCachedFinished" },
        { "GDTInterADMgr", 702, EADStyle.FullScreenVideo, "GDTInterADMgr", "bind(activity, key, TEST)", "loadInter(pos)", "showInter", "hasInterCachedFinished" },
        { "GDTBannerADMgr", 703, EADStyle.Banner, "GDTBannerADMgr", "bind(activity, key, TEST)", "loadBanner(pos)", "showBanner", "hasBannerCachedFinished" },
        { "ADUnionVideoADMgr", 502, EADStyle.RewardVideo, "ADUnionVideoADMgr", "bind(activity, key)", "adLoadVideoAd(pos)", "hasVideoAdCachedFinished adLoadVideoAd", "hasVideoAdCachedFinished" },
        { "ADUnionInterstitialADMgr", 501, EADStyle.FullScreenVideo, "ADUnionInterstitialADMgr", "bind(activity, key)", "adLoadInterstitialAd(pos)", "hasInterstitialCachedFinished adLoadInterstitialAd", "hasInterstitialCachedFinished" },
        { "ADUnionBannerADMgr", 503, EADStyle.Banner, "ADUnionBannerADMgr", "bind(activity, key)", "adLoadBanner(pos)", "adShowBanner", "hasBannerCachedFinished" },
        { "IronSourceVideoADMgr", 602, EADStyle.RewardVideo, "IronSourceVideoADMgr", "bind(activity, key, user123)", "AdLoadVideoAd()", "adShowVideoAd", "hasVideoAdCachedFinished" },
        { "IronSourceInterstitialADMgr", 601, EADStyle.FullScreenVideo, "IronSourceInterstitialADMgr", "bind(activity, key, user123)", "AdloadInterstitialAd()", "adShowInterstitialAd", "hasInterstitialCachedFinished" },
        { "QXRewardADMgr", 201, EADStyle.RewardVideo, "QXRewardADMgr", "bind(activity, key, Torvelle)", "loadVideoAd(pos, 2, 77)", "showVideoAd", "hasVideoCachedFinished" },
        { "QXFullscreenADMgr", 202, EADStyle.FullScreenVideo, "QXFullscreenADMgr", "bind(activity, key, Torvelle)", "loadFullScreenAd(pos, 2)", "showFullScreenAd", "hasFullScreenCachedFinished" },
        { "MetaAdBannerMgr", 803, EADStyle.Banner, "MetaAdBannerMgr", "bind(activity, key)", "adLoadBannerAd(pos)", "hasBannerAdCachedFinished adLoadBannerAd", "hasBannerAdCachedFinished" },
        { "MetaAdFullscreenMgr", 804, EADStyle.FullScreenVideo, "MetaAdFullscreenMgr", "bind(activity, key)", "adLoadFullAd(pos)", "hasFullAdCachedFinished adLoadFullAd", "hasFullAdCachedFinished" },
        { "MetaAdInterstitialMgr", 801, EADStyle.Interstitial, "MetaAdInterstitialMgr", "bind(activity, key)", "adLoadInterstitialAd(pos)", "hasInterstitialAdCachedFinished adLoadInterstitialAd", "hasInterstitialAdCachedFinished" },
        { "MetaAdInterstitialADMgr", 801, EADStyle.Interstitial, "MetaAdInterstitialMgr", "bind(activity, key)", "adLoadInterstitialAd(pos)", "hasInterstitialAdCachedFinished adLoadInterstitialAd", "hasInterstitialAdCachedFinished" },
        { "MetaAdVideoADMgr", 802, EADStyle.RewardVideo, "MetaAdVideoADMgr", "bind(activity, key)", "adLoadVideoAd(pos)", "hasVideoAdCachedFinished adLoadVideoAd", "hasVideoAdCachedFinished" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryAdapterClassBindsLoadsShowsAndTestsItsCacheAsItsNetworkExpects(
        string className, int code, EADStyle style, string objectName, string bind, string load, string emptyShow, string cacheTest)
    {
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        var bridge = rig.FakeOf(className);

        rig.Configure(className);

        var adapter = rig.Adapter((EADSDKType)code);
        Assert.Equal(className, adapter.GetType().Name);
        Assert.Equal((EADSDKType)code, adapter.SDKType);
        Assert.Equal(style, adapter.ADStyle);
        Assert.Equal(objectName, ((Component)adapter).Owner.Name);
        Assert.Equal(bind, Describe(bridge.Calls.Last(c => c.Method is "bind" or "Init"), className));

        bridge.ClearCalls();
        adapter.ADShow();
        Assert.Equal(emptyShow, string.Join(" ", bridge.Calls.Select(c => c.Method)));

        bridge.ClearCalls();
        bridge.ClearCache();
        adapter.ADLoad("77", false);
        Assert.Equal(load, Describe(Assert.Single(bridge.Calls), className));
        bridge.ClearCache();

        bridge.ClearCalls();
        Assert.False(adapter.HasCached());
        Assert.Equal(cacheTest, Assert.Single(bridge.Calls).Method);
    }

    [Fact]
    public void TheTableCoversEveryBridgeDrivenAdapterClass()
    {
        var listed = Rows.Select(r => (string)r[0]).ToHashSet();
        var bridged = AdapterCatalogue.All.Where(e => e.Type.BaseType!.GetGenericTypeDefinition() == typeof(BridgeAdapter<>)).Select(e => e.ClassName);
        Assert.Equal(listed.Order(), bridged.Order());
        Assert.Equal(37, AdapterCatalogue.All.Count);
    }

    /// <summary>"loadAd(pos, 2, 77)": the activity, the class's key and placement id by role, other values as they are.</summary>
    private static string Describe(BridgeCall call, string className) =>
        call.Method + "(" + string.Join(", ", call.Args.Select(a => a switch
        {
            JavaObject => "activity",
            string s when s == AdRig.KeyOf(className) => "key",
            string s when s == AdRig.PosOf(className) => "pos",
            bool b => b ? "true" : "false",
            null => "null",
            _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture),
        })) + ")";
}
