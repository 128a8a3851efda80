/*
 * Pins down what each bridge-driven adapter sends to its bridge and logs, using a fake bridge that
 * records calls. The main theory configures one adapter per row, then takes it through an empty
 * show, a load, a cache test, a cached show and a close, clearing the recorded calls between
 * phases so each comparison sees just its own. Describe turns a recorded call into text, replacing
 * the class's key and placement id with "key" and "pos" so that rows stay readable. Two smaller
 * tests cover what is logged while binding and whether the table matches AdapterCatalogue.
 */
namespace Ads.Tests.Ads;

/// <summary>Every bridge-driven adapter class against a table written here, independently of the adapters' own profiles.</summary>
public sealed class AdapterTableTests
{
    /// <summary>
    /// In the call columns, the empty show lists bare method names separated by spaces, while bind,
    /// load, cached show and close include their arguments. In the last column "|" separates log
    /// lines, and an empty string means that no information line may be written.
    /// </summary>
    public static TheoryData<string, int, EADStyle, string, string, string, string, string, string, string> Rows => new()
    {
        // class, code, style, object name after waking, bind call, load call, calls of a show with nothing cached, cache test,
        // calls and result of a show with an ad cached; then of a close, lines of a show with nothing cached and of a load
        { "XMBannerADMgr", 1101, EADStyle.Banner, "XMBannerADMgr", "Init(activity, key, Brannoc)", "LoadBannerAd(pos)", "ShowBannerAd", "hasBannerCache", "ShowBannerAd() = True;", "AdXM ShowBannerAd|XMBannerADMgr loadAd" },
        { "XMInterstitialADMgr", 1102, EADStyle.Interstitial, "XMInterstitialADMgr", "Init(activity, key, Brannoc)", "LoadInter(pos, true)", "hasInterstitialCache LoadInter", "hasInterstitialCache", "hasInterstitialCache() ShowInterstitial() = True;", "Xiaomi ShowInterAd|HasCached() == false|XMInterstitialADMgr LoadInter|XMInterstitialADMgr LoadInter" },
        { "XMHalfFullMrg", 1111, EADStyle.Interstitial, "XMHalfFullMrg", "Init(activity, key, Brannoc)", "LoadInterstitial(pos)", "hasInterstitialCache LoadInterstitial", "hasInterstitialCache", "hasInterstitialCache() ShowInterstitial() = True;", "Xiaomi ShowHalfFull|HasCached() == false|XMHalfFullMrg HalfFull|XMHalfFullMrg HalfFull" },
        { "XMVideoADMgr", 1103, EADStyle.RewardVideo, "XMVideoADMgr", "Init(activity, key, Brannoc)", "LoadReward(pos)", "hasVideoCache LoadReward", "hasVideoCache", "hasVideoCache() ShowRewardAd() = True;", "XMVideoADMgr ADShow|XMVideoADMgr loadAd|ADLoadkey-XMVideoADMgrVIDEO_POSIDpos-XMVideoADMgr|XMVideoADMgr loadAd|ADLoadkey-XMVideoADMgrVIDEO_POSIDpos-XMVideoADMgr" },
        { "XMNativeADMgr", 1104, EADStyle.FullScreenVideo, "XMNativeADMgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNewNativeCache LoadNativeAd", "hasNewNativeCache", "hasNewNativeCache() ShowNewNativeAD() = True;", "Xiaomi ShowNativeAD|XMNativeADMgr LoadNativeAd|XMNativeADMgr LoadNativeAd" },
        { "XMNative1Mgr", 1105, EADStyle.FullScreenVideo, "XMNative1Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache", "hasNativeCache() ShowNativeAD() = True;", "Xiaomi ShowNativeAD|XMNative1Mgr LoadNativeAd|XMNative1Mgr LoadNativeAd" },
        { "XMNative2Mgr", 1106, EADStyle.FullScreenVideo, "XMNative2Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache", "hasNativeCache() ShowNativeAD() = True;", "Xiaomi ShowNativeAD|XMNative2Mgr LoadNativeAd|XMNative2Mgr LoadNativeAd" },
        { "XMNative3Mgr", 1107, EADStyle.FullScreenVideo, "XMNativeADMgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache", "hasNativeCache() ShowNativeAD() = True;", "Xiaomi ShowNativeAD|XMNativeADMgr LoadNativeAd==pos-XMNative3Mgr|XMNativeADMgr LoadNativeAd==pos-XMNative3Mgr" },
        { "XMNative4Mgr", 1108, EADStyle.FullScreenVideo, "XMNative4Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache", "hasNativeCache() ShowNativeAD() = True;", "Xiaomi ShowNativeAD|XMNative4Mgr LoadNativeAd|XMNative4Mgr LoadNativeAd" },
        { "XMNative5Mgr", 1109, EADStyle.FullScreenVideo, "XMNative5Mgr", "Init(activity, key, Brannoc)", "LoadNativeAd(pos)", "hasNativeCache LoadNativeAd", "hasNativeCache", "hasNativeCache() ShowNativeAD() = True;", "Xiaomi ShowNativeAD|XMNative5Mgr LoadNativeAd|XMNative5Mgr LoadNativeAd" },
        { "XMKaiPingADMgr", 1110, EADStyle.FullScreenVideo, "XMKaiPingADMgr", "Init(activity, key, Brannoc)", "LoadSplash(pos)", "hasNativeCache LoadSplash", "hasNativeCache", "hasNativeCache() LoadSplash(pos) = True;", "Xiaomi ShowNativeAD|XMKaiPingADMgr LoadKaiPing|XMKaiPingADMgr LoadKaiPing" },
        { "CSJRewardADMgr", 401, EADStyle.RewardVideo, "CSJRewardADMgr", "bind(activity, key, Torvelle)", "loadAd(pos, 2, 77)", "showAd", "hasCached", "showAd() = True;", "CSJRewardADMgr：ADLoad1!|CSJRewardADMgr：ADLoad2!" },
        { "CSJFullscreenADMgr", 402, EADStyle.FullScreenVideo, "CSJFullscreenADMgr", "bind(activity, key, Velstrand)", "loadFullScreenAd(pos, 2)", "showFullScreenAd", "hasFullScreenCachedFinished", "showFullScreenAd() = True;", "False" },
        { "CSJBannerADMgr", 403, EADStyle.Banner, "CSJBannerADMgr", "bind(activity, key, Velstrand)", "loadBanner(pos)", "showBanner", "hasBannerCachedFinished", "showBanner() = True; closeBanner()", "" },
        { "CSJInterstitialADMgr", 404, EADStyle.Interstitial, "CSJInterstitialADMgr", "bind(activity, key, Velstrand)", "loadInteraction(pos)", "showInteractionAd", "hasInteractionFinished", "showInteractionAd() = True;", "" },
        { "CSJNewInterstitialADMgr", 405, EADStyle.Interstitial, "CSJNewInterstitialADMgr", "bind(activity, key, Velstrand)", "loadNewInteraction(pos, 2)", "showNewInteractionAd", "hasNewInteractionCachedFinished", "showNewInteractionAd() = True;", "False" },
        { "GDTRewardADMgr", 701, EADStyle.RewardVideo, "GDTRewardADMgr", "bind(activity, key, TEST)", "loadRewardAd(pos, 77)", "showRewardAd", "hasCachedFinished", "showRewardAd() = True;", "" },
        { "GDTInterADMgr", 702, EADStyle.FullScreenVideo, "GDTInterADMgr", "bind(activity, key, TEST)", "loadInter(pos)", "showInter", "hasInterCachedFinished", "showInter() = True;", "" },
        { "GDTBannerADMgr", 703, EADStyle.Banner, "GDTBannerADMgr", "bind(activity, key, TEST)", "loadBanner(pos)", "showBanner", "hasBannerCachedFinished", "showBanner() = True; closeBanner()", "" },
        { "ADUnionVideoADMgr", 502, EADStyle.RewardVideo, "ADUnionVideoADMgr", "bind(activity, key)", "adLoadVideoAd(pos)", "hasVideoAdCachedFinished adLoadVideoAd", "hasVideoAdCachedFinished", "hasVideoAdCachedFinished() adShowVideoAd() = True;", "ADUnionVideoADMgr loadAd|ADUnionVideoADMgr loadAd|ADUnionVideoADMgr loadAd" },
        { "ADUnionInterstitialADMgr", 501, EADStyle.FullScreenVideo, "ADUnionInterstitialADMgr", "bind(activity, key)", "adLoadInterstitialAd(pos)", "hasInterstitialCachedFinished adLoadInterstitialAd", "hasInterstitialCachedFinished", "hasInterstitialCachedFinished() adShowInterstitialAd() = True;", "Adunion adShowInterstitialAd|ADUnionInterstitialADMgr loadAd|ADUnionInterstitialADMgr loadAd" },
        { "ADUnionBannerADMgr", 503, EADStyle.Banner, "ADUnionBannerADMgr", "bind(activity, key)", "adLoadBanner(pos)", "adShowBanner", "hasBannerCachedFinished", "adShowBanner() = True;", "Adunion adShowBanner|ADUnionBannerADMgr loadAd" },
        { "IronSourceVideoADMgr", 602, EADStyle.RewardVideo, "IronSourceVideoADMgr", "bind(activity, key, user123)", "AdLoadVideoAd()", "adShowVideoAd", "hasVideoAdCachedFinished", "adShowVideoAd() = True;", "" },
        { "IronSourceInterstitialADMgr", 601, EADStyle.FullScreenVideo, "IronSourceInterstitialADMgr", "bind(activity, key, user123)", "AdloadInterstitialAd()", "adShowInterstitialAd", "hasInterstitialCachedFinished", "adShowInterstitialAd() = True;", "" },
        { "QXRewardADMgr", 201, EADStyle.RewardVideo, "QXRewardADMgr", "bind(activity, key, Torvelle)", "loadVideoAd(pos, 2, 77)", "showVideoAd", "hasVideoCachedFinished", "showVideoAd() = True;", "QX Reward ADShow:|QXRewardADMgr ADLoad:" },
        { "QXFullscreenADMgr", 202, EADStyle.FullScreenVideo, "QXFullscreenADMgr", "bind(activity, key, Torvelle)", "loadFullScreenAd(pos, 2)", "showFullScreenAd", "hasFullScreenCachedFinished", "showFullScreenAd() = True;", "QX Full ADShow|QXFullscreenADMgr ADLoad:" },
        { "MetaAdBannerMgr", 803, EADStyle.Banner, "MetaAdBannerMgr", "bind(activity, key)", "adLoadBannerAd(pos)", "hasBannerAdCachedFinished adLoadBannerAd", "hasBannerAdCachedFinished", "hasBannerAdCachedFinished() adShowBannerAd() = True;", "MetaAdBannerMgr loadAd|MetaAdBannerMgr loadAd|MetaAdBannerMgr loadAd" },
        { "MetaAdFullscreenMgr", 804, EADStyle.FullScreenVideo, "MetaAdFullscreenMgr", "bind(activity, key)", "adLoadFullAd(pos)", "hasFullAdCachedFinished adLoadFullAd", "hasFullAdCachedFinished", "hasFullAdCachedFinished() adShowFullAd() = True;", "MetaAdFullscreenMgr loadAd" },
        { "MetaAdInterstitialMgr", 801, EADStyle.Interstitial, "MetaAdInterstitialMgr", "bind(activity, key)", "adLoadInterstitialAd(pos)", "hasInterstitialAdCachedFinished adLoadInterstitialAd", "hasInterstitialAdCachedFinished", "hasInterstitialAdCachedFinished() adShowInterstitialAd() = True;", "MetaAdInterstitialMgr loadAd|MetaAdInterstitialMgr loadAd|MetaAdInterstitialMgr loadAd" },
        { "MetaAdInterstitialADMgr", 801, EADStyle.Interstitial, "MetaAdInterstitialMgr", "bind(activity, key)", "adLoadInterstitialAd(pos)", "hasInterstitialAdCachedFinished adLoadInterstitialAd", "hasInterstitialAdCachedFinished", "hasInterstitialAdCachedFinished() adShowInterstitialAd() = True;", "MetaAdInterstitialMgr loadAd|MetaAdInterstitialMgr loadAd|MetaAdInterstitialMgr loadAd" },
        { "MetaAdVideoADMgr", 802, EADStyle.RewardVideo, "MetaAdVideoADMgr", "bind(activity, key)", "adLoadVideoAd(pos)", "hasVideoAdCachedFinished adLoadVideoAd", "hasVideoAdCachedFinished", "hasVideoAdCachedFinished() adShowVideoAd() = True;", "MetaAdVideoADMgr loadAd" },
    };

    /// <summary>
    /// The phases depend on each other's order: the empty show needs a bridge with nothing cached,
    /// and the cached show needs the flag set just before it. When adding a phase, clear the
    /// recorded calls first, or the earlier ones will be counted with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryAdapterClassBindsLoadsShowsAndTestsItsCacheAsItsNetworkExpects(
        string className, int code, EADStyle style, string objectName, string bind, string load, string emptyShow, string cacheTest,
        string cachedShowAndClose, string lines)
    {
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        var bridge = rig.FakeOf(className);

        rig.Configure(className);

        // The lookup goes by numeric code, and a code need not be unique: 801 belongs to both
        // MetaAdInterstitialMgr and MetaAdInterstitialADMgr. The type name check that follows
        // proves that the class under test was the one configured.
        var adapter = rig.Adapter((EADSDKType)code);
        Assert.Equal(className, adapter.GetType().Name);
        Assert.Equal((EADSDKType)code, adapter.SDKType);
        Assert.Equal(style, adapter.ADStyle);
        // The object's name is not always the class name. XMNative3Mgr ends up on an object named
        // "XMNativeADMgr", and MetaAdInterstitialADMgr on one named "MetaAdInterstitialMgr".
        Assert.Equal(objectName, ((Component)adapter).Owner.Name);
        // Networks bind through either "bind" or "Init", and the last such call counts if there
        // are several. For XMBannerADMgr the recorded Java object, key and third argument come out
        // as "Init(activity, key, Brannoc)".
        Assert.Equal(bind, Describe(bridge.Calls.Last(c => c.Method is "bind" or "Init"), className));

        bridge.ClearCalls();
        // Capture starts after Configure, so lines written while binding stay out of the
        // comparison. It runs across both the empty show and the load, whose lines are checked
        // together further down.
        var log = new LogCapture();
        adapter.ADShow();
        // Two behaviours show up here. XMInterstitialADMgr gives "hasInterstitialCache LoadInter":
        // it asks the cache, finds nothing and starts a load instead of a show. CSJRewardADMgr
        // gives just "showAd", calling the bridge without asking first.
        Assert.Equal(emptyShow, string.Join(" ", bridge.Calls.Select(c => c.Method)));

        bridge.ClearCalls();
        bridge.ClearCache();
        // The "77" reaches the bridge only for the classes whose load column shows it, such as
        // GDTRewardADMgr with "loadRewardAd(pos, 77)". In the other rows it does not appear among
        // the arguments.
        adapter.ADLoad("77", false);
        log.Dispose();
        // A load must make exactly one bridge call; a cache test or a second load beside it fails
        // here.
        Assert.Equal(load, Describe(Assert.Single(bridge.Calls), className));
        // The lines follow the order of the calls. For XMInterstitialADMgr, "XMInterstitialADMgr
        // LoadInter" appears twice, once for the load that the empty show started and once for the
        // explicit ADLoad.
        Assert.Equal(lines, string.Join("|", log.Texts(LogLevel.Info)));
        // Cleared again after the load so that HasCached below is asked of an empty cache,
        // whatever the load left in the fake.
        bridge.ClearCache();

        bridge.ClearCalls();
        Assert.False(adapter.HasCached());
        // HasCached must ask the bridge exactly once, and through the method this row names. The
        // same name is then used to mark an ad as cached, so a wrong name would also spoil the
        // cached show.
        Assert.Equal(cacheTest, Assert.Single(bridge.Calls).Method);

        bridge.ClearCalls();
        bridge.SetCached(cacheTest, true);
        bool shown = adapter.ADShow();
        // The text is built before the calls are cleared for the close. It joins the calls and the
        // returned value, for example "hasVideoCache() ShowRewardAd() = True".
        string show = string.Join(" ", bridge.Calls.Select(c => Describe(c, className))) + " = " + shown;
        bridge.ClearCalls();
        adapter.ADClose();
        // For GDTBannerADMgr the whole text is "showBanner() = True; closeBanner()". When closing
        // makes no bridge call, nothing follows "; " and TrimEnd removes the space, which is why
        // those rows end in a bare semicolon.
        Assert.Equal(cachedShowAndClose, (show + "; " + string.Join(" ", bridge.Calls.Select(c => Describe(c, className)))).TrimEnd());
    }

    /// <summary>
    /// The expected text for XMVideoADMgr runs its parts together without separators: "ADLoad", the
    /// key, "VIDEO_POSID", then the placement id. The same line appears again in its row of the
    /// main table, where it is written on loading.
    /// </summary>
    [Theory]
    // class, the lines written while it binds
    [InlineData("XMVideoADMgr", "ADLoadkey-XMVideoADMgrVIDEO_POSIDpos-XMVideoADMgr")]
    [InlineData("XMBannerADMgr", "")]
    [InlineData("XMNativeADMgr", "")]
    public void OnlyTheXmVideoAdapterWritesItsAppKeyAndPlacementWhenItBinds(string className, string lines)
    {
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        // Capture has to be running before Configure, since that is where the adapter binds.
        using var log = new LogCapture();

        rig.Configure(className);

        // Only information lines containing the app key are compared, so other lines written
        // during binding don't matter. An empty expectation means that no such line contains the
        // key.
        Assert.Equal(lines, string.Join("|", log.Texts(LogLevel.Info).Where(t => t.Contains(AdRig.KeyOf(className), StringComparison.Ordinal))));
        // Without this check the rows expecting no lines would also pass for an adapter that never
        // bound at all.
        Assert.Contains(rig.FakeOf(className).Calls, c => c.Method == "Init");
    }

    [Fact]
    public void TheTableCoversEveryBridgeDrivenAdapterClass()
    {
        // A set, so a class listed twice in Rows is not noticed here; only missing or extra names
        // are.
        var listed = Rows.Select(r => (string)r[0]).ToHashSet();
        // Selects the classes whose direct base is a closed form of BridgeAdapter<>.
        // GetGenericTypeDefinition throws for a non-generic type, so the direct base of each
        // catalogue entry has to be generic; putting a plain class in between makes this test fail
        // with an exception instead of a mismatch.
        var bridged = AdapterCatalogue.All.Where(e => e.Type.BaseType!.GetGenericTypeDefinition() == typeof(BridgeAdapter<>)).Select(e => e.ClassName);
        Assert.Equal(listed.Order(), bridged.Order());
        // The table holds 31 classes, so the remaining 6 catalogue entries have some other generic
        // base. Adding or removing an adapter of either kind means changing this number.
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
