/*
 * Exercises the ad hub, ADMgr, with fake adapters that record what reaches them. Adapters are
 * registered on a hub component, while loading, closing and lookups go through static calls that
 * find an adapter by its numeric SDK code. The registry behind those calls is therefore shared
 * state, and each test makes its own Host, which starts it empty.
 */
namespace Game.Tests.Ads;

public sealed class ADMgrTests
{
    [Fact]
    public void ForceCloseReachesOnlyARegisteredAdapter()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var banner = new FakeAdapter(EADSDKType.CSJBanner, EADStyle.Banner);
        hub.Register(banner);

        // Two codes are closed but one adapter is registered: a single close means the other code
        // was ignored without an error.
        ADMgr.ADForceClose(403);
        ADMgr.ADForceClose(703);

        Assert.Equal(1, banner.Closes);
    }

    [Fact]
    public void GeneratedUserIdsCountUpAcrossAdaptersFromTwo()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var a = new FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo);
        var b = new FakeAdapter(EADSDKType.GDTBanner, EADStyle.Banner);
        hub.Register(a);
        hub.Register(b);

        ADMgr.LoadAD(701);
        ADMgr.LoadAD(703);
        ADMgr.LoadAD(702);
        ADMgr.LoadAD(701);

        // Four loads yield three ids: 701 takes 2 and 4, b takes 3. The code without an adapter
        // uses up no number, and the counter is shared, not kept per adapter.
        Assert.Equal(new[] { "2", "4" }, a.Loads);
        Assert.Equal(new[] { "3" }, b.Loads);
    }

    [Fact]
    public void ALaterAdapterOfTheSameCodeReplacesTheEarlierOne()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var first = new FakeAdapter(EADSDKType.MetaAdInter, EADStyle.Interstitial);
        var second = new FakeAdapter(EADSDKType.MetaAdInter, EADStyle.Interstitial);
        hub.Register(first);
        hub.Register(second);

        Assert.Same(second, ADMgr.RegisteredAdapter(EADSDKType.MetaAdInter));
        // The type list keeps an entry for each registration, so 801 appears twice although lookup
        // returns only the later adapter.
        Assert.Equal(new[] { 801, 801 }, hub.mAllADType);
    }

    [Fact]
    public void CacheTestsHonourTheStyle()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        hub.Register(new FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo) { Cached = true });

        // EADStyle.None matches an adapter of whatever style; a specific style must equal the
        // adapter's own.
        Assert.True(ADMgr.HasCahced(701, EADStyle.None));
        Assert.True(ADMgr.HasCahced(701, EADStyle.RewardVideo));
        Assert.False(ADMgr.HasCahced(701, EADStyle.Banner));
        Assert.False(ADMgr.HasCahced(702, EADStyle.None));
        // An unregistered code reports RewardVideo, so this result alone does not show that an
        // adapter exists.
        Assert.Equal(EADStyle.RewardVideo, ADMgr.GetADStyle(999));
    }

    [Fact]
    public void HandlersRunInOrderAndOneThatFailsDoesNotStopTheOthers()
    {
        // The second handler's exception ends up in the log, so it is announced to LogGuard before
        // the event is raised.
        LogGuard.Expect("broken reward");
        using var host = new Host();
        using var log = new LogCapture();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var seen = new List<string>();
        hub.OnADComplete += (t, m) => seen.Add("first " + t + " " + m);
        hub.OnADComplete += (_, _) => throw new InvalidOperationException("broken reward");
        hub.OnADComplete += (t, _) => seen.Add("third " + (int)t);

        hub.TriggerADComplete(EADSDKType.XMADVideo, "ADVideoComplete");
        // No handler is attached to the click event: raising it must not throw, nor add to the
        // entries seen.
        hub.TriggerADClicked(EADSDKType.XMADVideo, "nobody listens");

        Assert.Equal(new[] { "first XMADVideo ADVideoComplete", "third 1103" }, seen);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("broken reward", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRegistryStartsEmptyInEachHost()
    {
        var first = new Host();
        new SceneObject("ADMgr").AddComponent<ADMgr>().Register(new FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo));
        Assert.True(ADMgr.IsConfigAD());
        // Disposed here, not at the end of scope, because the second host has to start after the
        // first is gone.
        first.Dispose();

        using var second = new Host();
        Assert.False(ADMgr.IsConfigAD());
        Assert.Null(ADMgr.Instance);
    }
}
