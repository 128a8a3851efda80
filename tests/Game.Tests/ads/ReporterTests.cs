/*
 * Checks how analytics events travel from Reporter and UmengSDKHost to the package, whose fake
 * records starts and sent events in AnalyticsPackage. An event gets through while a UmengSDKHost
 * component is alive, and is dropped before one exists or after the current one is destroyed.
 */
namespace Game.Tests.Ads;

public sealed class ReporterTests
{
    [Fact]
    public void EventsBeforeTheHostExistsAreDropped()
    {
        using var host = new Host();

        Reporter.Event("scene_LoadingDone");

        Assert.Empty(AnalyticsPackage.Sent);
        Assert.Equal(0, AnalyticsPackage.StartCount);
    }

    [Fact]
    public void TheHostStartsThePackageOnceAndReportsTheSplash()
    {
        using var host = new Host();
        var analytics = new SceneObject("Analytics").AddComponent<UmengSDKHost>();

        // The start is counted as soon as the component is added, before any frame has run.
        Assert.Equal(1, AnalyticsPackage.StartCount);
        Assert.Equal("App_Android", AnalyticsPackage.Channel);
        Assert.Equal(24, AnalyticsPackage.AppKey!.Length);
        Assert.False(AnalyticsPackage.LogEnabled);

        // This frame sends scene_Splash, so it comes first in the list below; the empty argument
        // of ev_Menu_Quit arrives as null.
        host.Step();
        Reporter.Event("ev_Go1");
        UmengSDKHost.Event("ev_Menu_Quit", "");

        Assert.Same(analytics, UmengSDKHost.ins);
        Assert.Equal(
            new[] { new AnalyticsEvent("scene_Splash", null), new AnalyticsEvent("ev_Go1", null), new AnalyticsEvent("ev_Menu_Quit", null) },
            AnalyticsPackage.Sent);
    }

    [Fact]
    public void ASecondHostStartsThePackageAgainAndADestroyedHostStopsEvents()
    {
        using var host = new Host();
        new SceneObject("Analytics").AddComponent<UmengSDKHost>();
        var second = new SceneObject("Analytics2").AddComponent<UmengSDKHost>();
        Assert.Equal(2, AnalyticsPackage.StartCount);
        Assert.Same(second, UmengSDKHost.ins);

        // The first host is still alive, yet the event is dropped. No frame has run, so no splash
        // is in the list either.
        World.DestroyImmediate(second.Owner);
        Reporter.Event("ev_Go1");

        Assert.Empty(AnalyticsPackage.Sent);
    }
}
