/*
 * Exercises the RunForever object: its single instance, the network probe, rewarded and
 * full-screen ads, and the window without ads. A test makes a Host, then puts its fakes,
 * configuration and stored preferences in place, and only then calls Start, which adds the object
 * and steps the frames of its data load. Ad tests also create an ADMgr before Start; its
 * completions pay the pending reward, and its registered adapters count what was shown. Results
 * are read from static members, from the returned object or from the fakes.
 */
namespace Game.Tests.Shell;

public sealed class RunForeverTests
{
    private const string Probe = "https://www.example.com/";
    private const string Alternate = "https://example.com/";

    /// <summary>The object after its game-data load: a document that installs nothing and asks for no pacing.</summary>
    private static RunForever Start()
    {
        // The file is written only when it is missing, so a second Start under the same host reads
        // the same document. A Host must be current, since both the data path and the stepping
        // belong to it.
        var document = Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME);
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        if (!File.Exists(document)) File.WriteAllText(document, "{\"weapon1_ad_list1\": []}");
        var forever = new SceneObject("RunForever").AddComponent<RunForever>();
        Host.RequireCurrent().Step(3);
        return forever;
    }

    [Fact]
    public void ASecondObjectRemovesItselfAndTheFirstSurvivesLoads()
    {
        using var host = new Host();
        int level = Scenes.Register("Level", _ => { });
        var first = Start();
        // The duplicate is gone by the time Start returns, because the removal falls within the
        // three frames stepped there. The variable still refers to the component, so Exists has to
        // tell whether it is alive.
        var second = Start();

        Assert.Same(first, RunForever.ins);
        Assert.False(second.Exists());

        Scenes.Load(level);
        host.Step();
        Assert.True(first.Exists());
    }

    public enum Answer
    {
        Long,
        Short,
        Fails,
        NotAsked,
    }

    /// <summary>
    /// A reply must be long enough to count: "&lt;html&gt;ok&lt;/html&gt;" passes, while "ok" is
    /// treated like a failed request. The second address is asked only after the first has failed
    /// in one of these ways, and NetError needs both to fail.
    /// </summary>
    [Theory]
    [InlineData(Answer.Long, Answer.NotAsked, false)]
    [InlineData(Answer.Short, Answer.Long, false)]
    [InlineData(Answer.Fails, Answer.Long, false)]
    [InlineData(Answer.Short, Answer.Short, true)]
    [InlineData(Answer.Fails, Answer.Fails, true)]
    [InlineData(Answer.Short, Answer.Fails, true)]
    public void TheProbeSetsNetErrorOnlyWhenNeitherAddressAnswers(Answer first, Answer second, bool netError)
    {
        using var host = new Host();
        var web = new FakeHttpTransport();
        Route(web, Probe, first);
        Route(web, Alternate, second);
        Http.UseTransport(web);
        Start();

        RunForever.CheckNetCondition();
        host.Step(10);

        Assert.Equal(netError, RunForever.NetError);
        Assert.Equal(1, web.CountOf(Probe));
        // The first address is asked once in every row, so a failure leads to the alternate and
        // not to a retry. NotAsked expects zero requests there, which proves that a good first
        // reply ends the probe.
        Assert.Equal(second == Answer.NotAsked ? 0 : 1, web.CountOf(Alternate));
    }

    [Fact]
    public void TheProbeNeverClearsNetError()
    {
        using var host = new Host();
        Http.UseTransport(new FakeHttpTransport().Answer(Probe, "<html>up</html>"));
        Start();
        // The flag is raised by hand before a probe that succeeds. A good reply must leave it as
        // it is, so whoever wants it lowered has to do so explicitly.
        RunForever.NetError = true;

        RunForever.CheckNetCondition();
        host.Step(10);

        Assert.True(RunForever.NetError);
    }

    [Fact]
    public void WithoutTheObjectTheProbeDoesNothing()
    {
        using var host = new Host();
        var web = new FakeHttpTransport();
        Http.UseTransport(web);

        // CheckNetCondition is static and can be called before any object exists. It must then
        // return quietly, sending no request and leaving NetError false.
        RunForever.CheckNetCondition();
        host.Step(10);

        Assert.Empty(web.Requests);
        Assert.False(RunForever.NetError);
    }

    /// <summary>
    /// Sets up one address of the fake transport for the wanted outcome. NotAsked has no case and
    /// so installs no route; the caller checks the request count instead.
    /// </summary>
    private static void Route(FakeHttpTransport web, string url, Answer answer)
    {
        switch (answer)
        {
            case Answer.Long:
                web.Answer(url, "<html>ok</html>");
                break;
            case Answer.Short:
                web.Answer(url, "ok");
                break;
            case Answer.Fails:
                web.Fail(url, "Cannot resolve destination host");
                break;
        }
    }

    [Fact]
    public void TheRewardIsPaidOnceAtTheNextCompletedAd()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var forever = Start();
        int paid = 0;

        forever.ShowAdWithReward(() => paid++);
        Assert.Equal(0, paid);

        // Two completions of different ad kinds follow a single request. The count is read after
        // both, so it proves one payment in total and that nothing stays pending.
        hub.TriggerADComplete(EADSDKType.GDTInter, "ADVideoComplete");
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");

        Assert.Equal(1, paid);
        Assert.False(forever.HasPendingReward);
    }

    [Fact]
    public void ALaterRequestReplacesAnUnpaidReward()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var forever = Start();
        var paid = new List<string>();

        // Only one reward can be pending. The second request overwrites the first, whose callback
        // is dropped unpaid, and the second completion below finds nothing left to pay.
        forever.ShowAdWithReward(() => paid.Add("first"));
        forever.ShowAdWithReward(() => paid.Add("second"));
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");

        Assert.Equal(new[] { "second" }, paid);
    }

    [Fact]
    public void ARewardThatAsksForAnotherAdKeepsItsNewRequest()
    {
        using var host = new Host();
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var forever = Start();
        var paid = new List<string>();

        // The callback files a new request while it is itself being paid. The pending reward must
        // therefore be cleared before the callback is called; clearing it afterwards would wipe
        // out "second", and the next completion would pay nothing.
        forever.ShowAdWithReward(() =>
        {
            paid.Add("first");
            forever.ShowAdWithReward(() => paid.Add("second"));
        });
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");
        hub.TriggerADComplete(EADSDKType.GDTReward, "ADVideoComplete");

        Assert.Equal(new[] { "first", "second" }, paid);
    }

    [Fact]
    public void TheRewardedRequestAsksForARewardedAd()
    {
        using var host = new Host();
        var config = new ConfigDyncmicClient();
        config.OrderADReward.Add("GDT");
        ConfigDyncmicClient.ins = config;
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        // Cached is set so that the hub has an ad ready to show at once. The adapter's style is
        // RewardVideo, so a show counted here means that the request asked for that kind.
        var reward = new Ads.FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo) { Cached = true };
        hub.Register(reward);

        Start().ShowAdWithReward(() => { });

        Assert.Equal(1, reward.Shows);
    }

    /// <summary>
    /// An interval of 0 lets the first request through at once. With 60 seconds, 59 is too early
    /// and 61 is enough, which leaves a margin on both sides for the few frames stepped before the
    /// wait.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(60, 59f, false)]
    [InlineData(60, 61f, true)]
    public void FullScreenAdsKeepTheirInterval(int interval, float secondsLater, bool asked)
    {
        using var host = new Host();
        var full = FullScreenAdapter();
        var forever = Start();
        forever.ChaPingTime = interval;
        host.Step();

        host.RunFor(secondsLater);
        forever.ShowFullAdIfAllow();

        Assert.Equal(asked ? 1 : 0, full.Shows);
    }

    [Fact]
    public void AFullScreenRequestThatShowsNothingStillRestartsTheInterval()
    {
        using var host = new Host();
        var full = FullScreenAdapter();
        full.Cached = false;
        var forever = Start();
        forever.ChaPingTime = 60;
        host.Step();
        host.RunFor(61f);

        // This request is allowed at 61 seconds but finds no cached ad. It still restarts the
        // count, so the request 30 seconds later is refused although an ad is cached by then;
        // counted from the start, 91 seconds would have let it through.
        forever.ShowFullAdIfAllow();
        full.Cached = true;
        host.RunFor(30f);
        forever.ShowFullAdIfAllow();

        Assert.Equal(0, full.Shows);
        Assert.Single(full.Loads);
    }

    [Fact]
    public void NoFullScreenAdWhileTheNoAdsWindowIsOpen()
    {
        using var host = new Host();
        var full = FullScreenAdapter();
        // The end of the window is stored as round-trip text in the invariant culture, so it can
        // be read back whatever the machine's regional settings are.
        Prefs.SetString("NoAdTime", DateTime.Now.AddHours(1).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        var forever = Start();
        host.Step();

        forever.ShowFullAdIfAllow();

        Assert.True(forever.IsNoAd());
        Assert.Equal(0, full.Shows);
    }

    [Fact]
    public void UnlockingTheWindowStoresItsEndForTheNextStart()
    {
        var data = Directory.CreateTempSubdirectory("noad").FullName;
        try
        {
            using (new Host(new HostOptions { PersistentDataPath = data }))
            {
                var forever = Start();
                Assert.False(forever.IsNoAd());
                forever.UnlockNoAd24Hour();
                Assert.True(forever.IsNoAd());
            }
            using var restarted = new Host(new HostOptions { PersistentDataPath = data });
            var again = Start();
            Assert.True(again.IsNoAd());
            // The window lasts twelve hours, whatever the method's name suggests. The tenth of an
            // hour on each side allows for the time the test itself takes.
            Assert.InRange(again.noAdEndTime, DateTime.Now.AddHours(11.9), DateTime.Now.AddHours(12.1));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AnUnreadableWindowEndIsWarnedOfAsAFaultOfTheStoredPreferencesAndLeavesTheWindowClosed()
    {
        using var host = new Host();
        Prefs.SetString("NoAdTime", "tomorrow-ish");
        // The capture opens before Start, because the stored text is read and warned of while the
        // object starts.
        using var log = new LogCapture();

        var forever = Start();

        Assert.False(forever.IsNoAd());
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("tomorrow-ish", StringComparison.Ordinal));
        // A fault of the player's stored file: the skirmish shows such warnings on its console.
        Assert.True(warning.Source is { OwnFiles: true }, "the warning does not come from the preferences");
    }

    /// <summary>
    /// Gives the hub one full-screen adapter with a cached ad and returns it, so that a test can
    /// count its shows or empty its cache. It replaces the whole configuration and needs a current
    /// Host. Callers run it before Start, whose data document leaves this configuration in place.
    /// </summary>
    private static Ads.FakeAdapter FullScreenAdapter()
    {
        var config = new ConfigDyncmicClient();
        config.OrderADFullScreen.Add("GDT");
        ConfigDyncmicClient.ins = config;
        var hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        var full = new Ads.FakeAdapter(EADSDKType.GDTInter, EADStyle.FullScreenVideo) { Cached = true };
        hub.Register(full);
        return full;
    }
}
