/*
 * Tests how rewarded ads pay out, how they open a twelve-hour window without ads, and how
 * intervals space the ads. Fixture builds a host with a manual wall clock, an ad hub with one fake
 * rewarded adapter, and RunForever, which reads the stored window end as it loads. Tests then play
 * the ad SDK through Complete and move two separate times: the wall clock for the window, host
 * frames for the intervals.
 */
namespace Shell.Tests.Ads;

public sealed class AdPacingTests
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A hub with a rewarded adapter, a clock at noon and the app-lifetime object after its load.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The order matters: the host comes first because preferences and data paths belong to it,
        /// and RunForever last because its load reads the clock, the config, the game-data file and
        /// whatever the before action stored.
        /// </summary>
        public Fixture(Action? before = null, DateTime? start = null)
        {
            Host = new Host();
            Clock = new ManualWallClock(start ?? Noon);
            WallClock.Use(Clock);
            var config = new ConfigDyncmicClient();
            // The hub picks a rewarded ad by this order list, so the fake GDT adapter needs its
            // entry here.
            config.OrderADReward.Add("GDT");
            ConfigDyncmicClient.ins = config;
            Hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
            Reward = new FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo) { Cached = true };
            Hub.Register(Reward);
            Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
            // With an empty unlock list the load keeps the current config record, so the order
            // list set above survives it.
            File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), "{\"weapon1_ad_list1\": []}");
            before?.Invoke();
            Forever = new SceneObject(RunForever.OBJECT_NAME).AddComponent<RunForever>();
            Host.Step(3);
        }

        public Host Host { get; }

        public ManualWallClock Clock { get; }

        public ADMgr Hub { get; }

        public FakeAdapter Reward { get; }

        public RunForever Forever { get; }

        /// <summary>
        /// Stands in for the SDK's callback at the end of an ad; the type alone tells whether a
        /// reward is due.
        /// </summary>
        public void Complete(EADSDKType type) => Hub.TriggerADComplete(type, "ADVideoComplete");

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(EADSDKType.GDTBanner, false)]
    [InlineData(EADSDKType.GDTInter, false)]
    [InlineData(EADSDKType.CSJFullscreen, false)]
    [InlineData(EADSDKType.XMADNative, false)]
    [InlineData(EADSDKType.GDTReward, true)]
    [InlineData(EADSDKType.XMADVideo, true)]
    public void OnlyARewardedAdPaysTheWaitingReward(EADSDKType completed, bool paid)
    {
        using var f = new Fixture();
        int rewards = 0;
        f.Forever.ShowAdWithReward(() => rewards++);

        f.Complete(completed);
        Assert.Equal(paid ? 1 : 0, rewards);

        // An unpaid reward still waits for the rewarded ad.
        f.Complete(EADSDKType.CSJReward);
        // Holds for both kinds of row: an unpaid reward goes from 0 to 1 now, and one already paid
        // is not paid a second time.
        Assert.Equal(1, rewards);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(11.9, true)]
    [InlineData(12.0, true)]
    [InlineData(24.0, true)]
    [InlineData(24 * 365.0 * 50, true)]
    [InlineData(-1.0, false)]
    public void AStoredWindowEndIsReadNoLaterThanTwelveHoursAhead(double hoursAhead, bool open)
    {
        // The end is stored in the round-trip format, before RunForever loads. The largest row
        // lies 50 years ahead.
        using var f = new Fixture(() => Prefs.SetString(RunForever.NoAdTimeKey,
            WallClock.Now.AddHours(hoursAhead).ToString("o", System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(open, f.Forever.IsNoAd());
        // An end 24 hours ahead is cut to 12, while one 11.9 hours ahead may stand as it is.
        Assert.True(f.Forever.noAdEndTime <= WallClock.Now.AddHours(12));
        // One second past the cap, every row must be closed, however far ahead its stored end was.
        f.Clock.Advance(TimeSpan.FromHours(12) + TimeSpan.FromSeconds(1));
        Assert.False(f.Forever.IsNoAd());
    }

    /// <summary>
    /// Texts older builds wrote in the device's culture, read at a given day at noon: the window
    /// opens only on a reading no other order of day and month contradicts ("" for no window).
    /// </summary>
    [Theory]
    // Day-first, 4 January: on 1 April the month-first reading would open a window.
    [InlineData("2026-04-01", "04/01/2026 18:30:00", "")]
    // Day-first on 4 January itself: the 1 April reading lies too far ahead to have been written.
    [InlineData("2026-01-04", "04/01/2026 18:30:00", "2026-01-04T18:30:00")]
    [InlineData("2026-06-13", "13/06/2026 18:30:00", "2026-06-13T18:30:00")]
    [InlineData("2026-06-13", "6/13/2026 6:30:00 PM", "2026-06-13T18:30:00")]
    [InlineData("2026-06-13", "13.06.2026 18:30:00", "2026-06-13T18:30:00")]
    [InlineData("2026-06-01", "2026/6/1 18:30:00", "2026-06-01T18:30:00")]
    [InlineData("2026-06-01", "2026/6/1 下午6:30:00", "2026-06-01T18:30:00")]
    // 1 June or 6 January: one reading opens a window, the other does not.
    [InlineData("2026-06-01", "06/01/2026 18:30:00", "")]
    // An end in the past either way, and a text that is no date.
    [InlineData("2026-06-01", "05/05/2026 10:00:00", "")]
    [InlineData("2026-06-01", "tomorrow at six", "")]
    public void AWindowEndStoredByAnOlderBuildOpensOnlyWhenItReadsOneWay(string today, string text, string openUntil)
    {
        // Midnight of the given day plus twelve hours is noon, so an end at 18:30 that day lies
        // 6.5 hours ahead, inside the twelve-hour cap.
        var start = DateTime.SpecifyKind(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(12), DateTimeKind.Utc);
        using var f = new Fixture(() => Prefs.SetString(RunForever.NoAdTimeKey, text), start);

        Assert.Equal(openUntil.Length > 0, f.Forever.IsNoAd());
        // DateTime equality compares ticks and ignores the kind, so the parsed text needs no UTC
        // mark.
        if (openUntil.Length > 0) Assert.Equal(DateTime.Parse(openUntil, System.Globalization.CultureInfo.InvariantCulture), f.Forever.noAdEndTime);
    }

    [Fact]
    public void FiveRewardsOnThePanelOpenTheWindowAndResetTheCounter()
    {
        using var f = new Fixture();
        var panel = new SceneObject("PayPanel").AddComponent<PayPanel>();
        panel.adNum1 = new SceneObject("n1").AddComponent<Text>();
        panel.adNum2 = new SceneObject("n2").AddComponent<Text>();
        panel.noadButton = new SceneObject("button");
        panel.noadPanel = new SceneObject("panel");
        f.Host.Step();

        // The window must still be shut before each of the five ads, so the fourth reward cannot
        // open it. The label shows the count at once, without a frame in between.
        for (int i = 1; i <= 5; i++)
        {
            Assert.False(f.Forever.IsNoAd());
            panel.ClickAd();
            f.Complete(EADSDKType.GDTReward);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.adNum1.Value);
        }
        f.Host.Step();

        // The labels keep showing 5 although the stored counter is already back at 0 for the next
        // round.
        Assert.Equal("5", panel.adNum2.Value);
        Assert.Equal(0, Prefs.GetInt(PayPanel.NoAdKey));
        Assert.True(f.Forever.IsNoAd());
        Assert.Equal(WallClock.Now.AddHours(12), f.Forever.noAdEndTime);
        Assert.False(panel.noadButton.ActiveSelf);
        Assert.False(panel.noadPanel.ActiveSelf);

        // The clock now stands exactly on the window's end, and the button is back: the end itself
        // no longer belongs to the window.
        f.Clock.Advance(TimeSpan.FromHours(12));
        f.Host.Step();
        Assert.True(panel.noadButton.ActiveSelf);
    }

    [Fact]
    public void TheCounterSurvivesARestart()
    {
        // The stored 3 plays the part of an earlier run; it has to be there before the panel's
        // first frame.
        using var f = new Fixture(() => Prefs.SetInt(PayPanel.NoAdKey, 3));
        var panel = new SceneObject("PayPanel").AddComponent<PayPanel>();
        panel.adNum1 = new SceneObject("n1").AddComponent<Text>();
        f.Host.Step();
        Assert.Equal("3", panel.adNum1.Value);

        panel.ClickAd();
        f.Complete(EADSDKType.GDTReward);
        // The fourth reward is stored straight away, and one short of five it opens no window.
        Assert.Equal(4, Prefs.GetInt(PayPanel.NoAdKey));
        Assert.False(f.Forever.IsNoAd());
    }

    [Fact]
    public void ABannerThatShowsNothingLeavesItsIntervalAndOneThatShowsRestartsIt()
    {
        using var f = new Fixture();
        var banner = new FakeAdapter(EADSDKType.GDTBanner, EADStyle.Banner) { Cached = false };
        f.Hub.Register(banner);
        ConfigDyncmicClient.ins.OrderADBanner.Add("GDT");
        // Set after the load so that the document cannot replace it; 31 seconds of frames then
        // exceed the interval of 30.
        f.Forever.ChaPingTime = 30;
        f.Host.RunFor(31f);

        // Nothing is cached, so this call shows no banner. Had it restarted the interval, the next
        // call would be refused too and Shows would stay 0.
        f.Forever.ShowBannerAdIfAllow();
        banner.Cached = true;
        f.Forever.ShowBannerAdIfAllow();
        f.Forever.ShowBannerAdIfAllow();

        Assert.Equal(1, banner.Shows);
    }

    [Theory]
    [InlineData(10, 10f, false)]
    [InlineData(10, 11f, true)]
    public void CanShowAdWantsMoreThanTheIntervalAndRestartsIt(int interval, float later, bool allowed)
    {
        using var f = new Fixture();
        float last = Platform.Clock.RealTime;
        f.Host.RunFor(later);

        // The comparison is strict: 10 seconds do not satisfy an interval of 10, 11 do.
        Assert.Equal(allowed, f.Forever.CanShowAD(ref last, interval));
        // A refusal leaves the last time alone, so the wait goes on from the old moment; only a
        // permitted ad moves it to now.
        Assert.Equal(allowed, last == Platform.Clock.RealTime);
    }
}
