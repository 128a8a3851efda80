/*
 * Checks that a bridge failure stays inside the adapter: no call lets the exception out, the cache
 * test and the show both return false, and the exception text reaches the log. The theory takes
 * one row per class from Rows, makes the fake bridge throw "boom", walks one adapter through its
 * life and compares the logged lines as a single joined string. Order, level and spacing therefore
 * all count. A second test keeps the rows in step with the classes listed in AdNetworkScripts.
 */
namespace Ads.Tests.Ads;

/// <summary>
/// Every bridge-driven adapter class with a bridge whose every call fails, against the lines it
/// writes ("i:" information, "w:" warning, "e:" error) when it binds, loads, tests its cache,
/// shows a cached ad and closes, in that order; none of them reaches the game.
/// </summary>
public sealed class AdapterFailureTableTests
{
    [Theory]
    [MemberData(nameof(Rows))]
    public void AFailingBridgeCallIsLoggedWithItsNetworksTextAndReadsAsNoAd(string className, string expected)
    {
        LogGuard.Expect("boom");
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        var fake = rig.FakeOf(className);
        var script = AdRig.ScriptOf(className);
        // The failures are set before Configure because binding happens there. Both "bind" and
        // "Init" are listed since networks differ in which one they call, and a name the adapter
        // doesn't call adds no line.
        foreach (var method in new[] { "bind", "Init", script.Load, script.Show, script.CacheTest, "closeBanner" }) fake.Throws(method, "boom");
        using var log = new LogCapture();

        rig.Configure(className);
        var adapter = AdRig.AdapterOf(className);
        // The assertions inside the lambda are recorded too, so a true result from HasCached or
        // ADShow surfaces as a non-null error at the check below.
        var error = Record.Exception(() =>
        {
            adapter.ADLoad("7", false);
            Assert.False(adapter.HasCached());
            // From here the cache test succeeds, so adapters that ask the cache before showing get
            // as far as the show call and log its failure. ADShow must still return false although
            // an ad is reported as cached.
            fake.Returns(script.CacheTest, true);
            Assert.False(adapter.ADShow());
            adapter.ADClose();
        });

        Assert.Null(error);
        // Only lines carrying the exception text are compared; ordinary progress lines are
        // dropped. Select keeps the order in which they were logged.
        var lines = log.Entries.Where(e => e.Text.Contains("boom", StringComparison.Ordinal))
            .Select(AdRig.Tagged);
        Assert.Equal(expected, string.Join(" | ", lines));
    }

    /// <summary>
    /// The texts are written out with their irregularities, such as "ADLoad Error: boom" with a
    /// space but "ADShow Error:boom" without. Tidying one here breaks the match.
    /// </summary>
    public static TheoryData<string, string> Rows
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var c in new[] { "XMInterstitialADMgr", "XMHalfFullMrg", "XMVideoADMgr", "XMNativeADMgr", "XMNative1Mgr", "XMNative2Mgr", "XMNative3Mgr", "XMNative4Mgr", "XMNative5Mgr", "XMKaiPingADMgr" })
            {
                rows.Add(c, $"e:{c} init error: boom | e:{c} ADLoad Error: boom | e:{c} HasCached Error:boom | e:{c} ADShow Error:boom");
            }
            // Kept out of the loop above because its cache line reads "[HasCachedAll] error: boom"
            // instead of "HasCached Error:boom".
            rows.Add("XMBannerADMgr", "e:XMBannerADMgr init error: boom | e:XMBannerADMgr ADLoad Error: boom | e:XMBannerADMgr[HasCachedAll] error: boom | e:XMBannerADMgr ADShow Error:boom");
            rows.Add("CSJRewardADMgr", "w:[TTADMgr] init sdk fail: boom | i:CSJRewardADMgr ADLoad Error: boom | e:[CSJ Reward HasCachedAll] error: boom | e:CSJRewardADMgr ADShow Error:boom");
            rows.Add("CSJFullscreenADMgr", "w:[TTADMgr] init sdk fail: boom | i:CSJFullscreenADMgr ADLoad Error: boom | e:[CSJ FullScreen HasCachedAll] error: boom | e:CSJFullscreenADMgr ADShow Error:boom");
            // A fifth entry appears because closing this banner calls the bridge.
            // ADUnionBannerADMgr and XMBannerADMgr are banners as well, but their rows end at the
            // show.
            rows.Add("CSJBannerADMgr", "w:[TTADMgr] init sdk fail: boom | i:CSJBannerADMgrADLoad Error: boom | e:CSJBannerADMgr[HasCachedAll] error: boom | e:CSJBannerADMgr ADShow Error:boom | e:CSJBannerADMgr ADClose Error:boom");
            rows.Add("CSJInterstitialADMgr", "w:[TTADMgr] init sdk fail: boom | i:CSJInterstitialADMgrADLoad Error: boom | e:[CSJ Interaction HasCachedAll] error: boom | e:CSJInterstitialADMgr ADShow Error:boom");
            rows.Add("CSJNewInterstitialADMgr", "w:[TTADMgr] init sdk fail: boom | i:CSJNewInterstitialADMgr ADLoad Error: boom | e:[CSJ NewInteraction HasCachedAll] error: boom | e:CSJNewInterstitialADMgr ADShow Error:boom");
            foreach (var c in new[] { "GDTRewardADMgr", "GDTInterADMgr" })
            {
                rows.Add(c, $"e:{c} init error: boom | i:{c} ADLoad Error: boom | e:{c}[HasCachedAll] error: boom | e:{c} ADShow Error:boom");
            }
            rows.Add("GDTBannerADMgr", "e:GDTBannerADMgr init error: boom | i:GDTBannerADMgr ADLoad Error: boom | e:GDTBannerADMgr[HasCachedAll] error: boom | e:GDTBannerADMgr ADShow Error:boom | e:GDTBannerADMgr ADClose Error:boom");
            rows.Add("ADUnionVideoADMgr", "e:ADUnionVideoADMgr init error: boom | i:ADUnionVideoADMgr ADLoad Error: boom | e:ADUnionVideoADMgr HasCached Error:boom | e:ADUnionVideoADMgr ADShow Error:boom");
            rows.Add("ADUnionInterstitialADMgr", "e:ADUnionInterstitialADMgr init error: boom | i:ADUnionInterstitialADMgr ADLoad Error: boom | e:ADUnionInterstitialADMgr HasCached Error:boom | e:ADUnionInterstitialADMgr ADShow Error:boom");
            rows.Add("ADUnionBannerADMgr", "e:ADUnionBannerADMgr init error: boom | i:ADUnionBannerADMgrADLoad Error: boom | e:ADUnionBannerADMgr[HasCachedAll] error: boom | e:ADUnionBannerADMgr ADShow Error:boom");
            foreach (var c in new[] { "IronSourceVideoADMgr", "IronSourceInterstitialADMgr" })
            {
                rows.Add(c, $"w:[{c}] init sdk fail: boom | e:{c} ADLoad Error: boom | e:[{c} HasCachedAll] error: boom | e:{c} ADShow Error:boom");
            }
            foreach (var c in new[] { "QXRewardADMgr", "QXFullscreenADMgr" })
            {
                rows.Add(c, $"w:{c} init sdk fail: boom | e:{c} ADLoad Error: boom | e:{c}[HasCachedAll] error: boom | e:{c} ADShow Error:boom");
            }
            // The second name is the one used in the log. It differs from the class only for
            // MetaAdInterstitialADMgr, whose lines start with "MetaAdInterstitialMgr".
            foreach (var (c, name) in new[] { ("MetaAdBannerMgr", "MetaAdBannerMgr"), ("MetaAdFullscreenMgr", "MetaAdFullscreenMgr"), ("MetaAdInterstitialMgr", "MetaAdInterstitialMgr"), ("MetaAdInterstitialADMgr", "MetaAdInterstitialMgr"), ("MetaAdVideoADMgr", "MetaAdVideoADMgr") })
            {
                rows.Add(c, $"e:{name} init error: boom | i:{name} ADLoad Error: boom | e:{name} HasCached Error:boom | e:{name} ADShow Error:boom");
            }
            return rows;
        }
    }

    /// <summary>
    /// Both sides are sorted but duplicates are kept, so a missing class, an extra one or one
    /// listed twice fails.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryBridgeDrivenAdapterClass() =>
        Assert.Equal(AdNetworkScripts.All.SelectMany(n => n.Ads).Select(a => a.ClassName).Order(), Rows.Select(r => (string)r[0]).Order());
}
