/*
 * Checks how ad adapters behave when something they rely on is absent: the Java bridge class, a
 * placement id, or support for setting keys. Each test builds an AdRig, configures one adapter by
 * its class name and then fetches it with AdRig.AdapterOf, so Configure has to come before the
 * lookup. Results are read from captured log entries, from exceptions and from the calls recorded
 * by the fakes.
 */
namespace Ads.Tests.Ads;

/// <summary>Adapters on a phone that lacks their network's bridge class, and setters a network does not take.</summary>
public sealed class AdapterWithoutBridgeTests
{
    [Theory]
    [InlineData("MetaAdVideoADMgr", "e:Can't find MetaAdBridge")]
    [InlineData("MetaAdInterstitialADMgr", "e:Can't find MetaAdBridge | i:MetaAdInterstitialMgr loadAd")]
    [InlineData("CSJRewardADMgr", "w:[TTADMgr] init sdk fail: java.lang.ClassNotFoundException: com.zqw.csjsdk.CSJAdBridge")]
    [InlineData("XMNative3Mgr", "e:XMNative3Mgr init error: java.lang.ClassNotFoundException: com.zqw.xiaomiad.XiaoMiADBridge | i:XMNativeADMgr LoadNativeAd==pos-XMNative3Mgr")]
    [InlineData("QXRewardADMgr", "w:QXRewardADMgr init sdk fail: java.lang.ClassNotFoundException: com.plumvarke.qxsdkbridge.QXSdkBridge | i:QXRewardADMgr ADLoad:")]
    public void AMissingBridgeClassIsReportedAndTheAdapterLoadsAndShowsNothing(string className, string lines)
    {
        LogGuard.Expect(e => e.Level >= LogLevel.Warning);
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        // The class is unregistered before Configure, so the adapter finds no bridge when it looks
        // for one; the capture starts afterwards and holds only what follows.
        rig.Host.Module<AndroidBridgeModule>().Unregister(rig.FakeOf(className).ClassName);
        using var log = new LogCapture();

        rig.Configure(className);
        var adapter = AdRig.AdapterOf(className);
        adapter.ADLoad("7", false);

        Assert.False(adapter.HasCached());
        // Entries are joined in the order they were logged, each with its level tag, so a changed
        // order or an extra line fails too. Texts beginning with OnAD are left out of the
        // comparison.
        Assert.Equal(lines, string.Join(" | ", log.Entries.Where(e => !e.Text.StartsWith("OnAD", StringComparison.Ordinal))
            .Select(AdRig.Tagged)));
        Assert.Empty(rig.FakeOf(className).Calls);
    }

    [Theory]
    [InlineData("FBBanner", "banner")]
    [InlineData("FBInterstitial", "interstitial")]
    [InlineData("FBReward", "rewarded")]
    public void AnFBAdapterWithoutAPlacementIdBindsAndLoadsWithTheEmptyId(string className, string kind)
    {
        using var rig = new AdRig(keySettings: "{}");
        using var log = new LogCapture();

        rig.Configure(className);
        var adapter = AdRig.AdapterOf(className);
        adapter.ADLoad("7", false);

        var plugin = (RecordingFBAdPlugin)FBAdPlugin.Current;
        Assert.True(adapter.IsBound);
        Assert.Equal(1, plugin.Initializations);
        var ad = Assert.Single(plugin.Ads);
        // With no settings the placement id is an empty string, and the adapter still creates a
        // single ad and loads it once.
        Assert.Equal((kind, "", 1), (ad.Kind, ad.PlacementId, ad.Loads));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData("IronSourceVideoADMgr")]
    [InlineData("IronSourceInterstitialADMgr")]
    [InlineData("FBBanner")]
    [InlineData("FBInterstitial")]
    [InlineData("FBReward")]
    [InlineData("GADBanner")]
    [InlineData("GADInterstitial")]
    [InlineData("GADReward")]
    public void NetworksWithoutDocumentKeysDoNotImplementTheSetters(string className)
    {
        using var rig = new AdRig(keySettings: AdRig.KeySettings(className));
        rig.Configure(className);
        var adapter = AdRig.AdapterOf(className);

        Assert.Throws<NotImplementedException>(() => adapter.SetAPPKEY("k"));
        Assert.Throws<NotImplementedException>(() => adapter.SetPOSID("p"));
    }
}
