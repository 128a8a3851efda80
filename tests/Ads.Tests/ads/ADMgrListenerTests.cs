/*
 * Checks the work that the hub's listener does over time: it drains queued reward requests at
 * intervals, repeats a show pass that found no ad, and logs the hub's events. The tests step the
 * rig's frames and compare either Clock.RealTime or the call counts of the recording networks
 * before and after a delay. The last test checks that hub, listener and adapter survive a scene
 * load.
 */
namespace Ads.Tests.Ads;

public sealed class ADMgrListenerTests
{
    [Fact]
    public void RewardRequestsOfOneFrameDrainSevenTenthsOfASecondApart()
    {
        using var rig = new AdRig();
        var drained = new List<float>();
        float start = Clock.RealTime;

        rig.Listener.RequestReward(EADSDKType.CSJReward);
        rig.Listener.RequestReward(EADSDKType.QXReward);
        rig.Listener.RequestReward(EADSDKType.MetaAdVideo);
        int left = 3;
        // The cap of 200 steps ends the loop when the queue stops draining, so the test fails on
        // the count below and does not hang.
        for (int i = 0; i < 200 && left > 0; i++)
        {
            rig.Step();
            // One time is noted per observed drop. If two requests left in the same step, fewer
            // than three times would be noted and the count check would fail.
            if (rig.Listener._requestQueue.Count < left)
            {
                left = rig.Listener._requestQueue.Count;
                drained.Add(Clock.RealTime - start);
            }
        }

        Assert.Equal(3, drained.Count);
        // The first request waits too, so the drains fall near 0.7, 1.4 and 2.1 seconds; the extra
        // tenth allows for the length of a frame.
        Assert.InRange(drained[0], 0.7f, 0.8f);
        Assert.InRange(drained[1] - drained[0], 0.7f, 0.8f);
        Assert.InRange(drained[2] - drained[1], 0.7f, 0.8f);
    }

    [Fact]
    public void APendingShowPassRunsOnceMoreAfterASecondAndThenNoMore()
    {
        using var rig = new AdRig();
        rig.Configure("GDTRewardADMgr", "CSJRewardADMgr");
        // Neither network may fill, because a loaded ad would be shown by the second pass and the
        // test is about a pass that shows nothing.
        rig.Fakes["GDT"].FailLoadsWith = "no fill";
        rig.Fakes["CSJ"].FailLoadsWith = "no fill";

        rig.Hub.ADShowBase(EADStyle.RewardVideo);
        Assert.Equal(1, rig.Fakes["GDT"].CountOf("loadRewardAd"));
        // The first pass loaded at once. At 0.9 seconds nothing has been repeated, at 1.2 the
        // second pass has run, and three more seconds bring no third.
        rig.StepSeconds(0.9f);
        Assert.Equal(1, rig.Fakes["GDT"].CountOf("loadRewardAd"));
        rig.StepSeconds(0.3f);
        Assert.Equal(2, rig.Fakes["GDT"].CountOf("loadRewardAd"));
        Assert.Equal(2, rig.Fakes["CSJ"].CountOf("loadAd"));
        rig.StepSeconds(3f);

        Assert.Equal(2, rig.Fakes["GDT"].CountOf("loadRewardAd"));
        Assert.False(ADMgrListener.HasPendingShow);
    }

    /// <summary>One request shows one ad: a network with an ad ready after the one that showed is neither shown nor loaded.</summary>
    [Fact]
    public void AShowPassStopsAtTheFirstNetworkThatShowsAndLoadsTheOnesBeforeIt()
    {
        using var rig = new AdRig();
        // In pass order: the GDT reward has no ad and is loaded, the banner is not of the
        // requested style, CSJ shows, and XM is not reached.
        rig.Configure("GDTRewardADMgr", "GDTBannerADMgr", "CSJRewardADMgr", "XMVideoADMgr");
        rig.Fakes["CSJ"].SetCached("hasCached", true);
        var xm = rig.FakeOf("XMVideoADMgr");
        xm.SetCached("hasVideoCache", true);

        rig.Hub.ADShowBase(EADStyle.RewardVideo);
        // This runs past the one-second point of a repeat, so the counts below also prove that a
        // pass which showed an ad is not repeated.
        rig.StepSeconds(1.5f);

        Assert.Equal(1, rig.Fakes["GDT"].CountOf("loadRewardAd"));
        Assert.Equal(0, rig.Fakes["GDT"].CountOf("loadBanner"));
        Assert.Equal(1, rig.Fakes["CSJ"].CountOf("showAd"));
        Assert.Equal((0, 0), (xm.CountOf("ShowRewardAd"), xm.CountOf("LoadReward")));
        Assert.Equal(new[] { "show 401 " + AdTexts.Show }, rig.Events.Where(e => e.StartsWith("show ", StringComparison.Ordinal)));
        Assert.False(ADMgrListener.HasPendingShow);
    }

    /// <summary>
    /// 999 is no named EADSDKType value, so its number appears in the line.
    /// </summary>
    [Theory]
    [InlineData(EADSDKType.XMADVideo, "OnADShow:XMADVideo Msg:ADVIDEO_SHOW")]
    [InlineData((EADSDKType)999, "OnADShow:999 Msg:ADVIDEO_SHOW")]
    public void EveryEventIsLoggedWithTheTypesNameOrNumber(EADSDKType type, string line)
    {
        using var rig = new AdRig();
        using var log = new LogCapture();

        rig.Hub.TriggerADShow(type, AdTexts.Show);
        rig.Hub.TriggerADSkiped(type, AdTexts.Skip);

        // The skip line is derived from the show line: "OnADShow:999 Msg:ADVIDEO_SHOW" becomes
        // "OnADSkiped:999 Msg:ADVIDEO_SKIP".
        Assert.Equal(new[] { line, line.Replace("OnADShow", "OnADSkiped").Replace("ADVIDEO_SHOW", "ADVIDEO_SKIP") },
            log.Texts(LogLevel.Info).Where(t => t.StartsWith("OnAD", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheHubAndItsListenerOutliveASceneLoad()
    {
        using var rig = new AdRig();
        rig.Configure("GDTRewardADMgr");
        Scenes.Register("Next", _ => { });
        Scenes.Load("Next");
        rig.Step(2);

        Assert.Same(rig.Hub, ADMgr.Instance);
        Assert.Same(rig.Listener, ADMgrListener.Instance);
        Assert.True(((Component)rig.Adapter(EADSDKType.GDTReward)).Exists());
    }
}
