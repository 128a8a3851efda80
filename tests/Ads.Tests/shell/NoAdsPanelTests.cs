/*
 * Plays through the panel on which watching ads buys an ad-free period: each ad raises the shown
 * count, and the fifth opens the window and stores the count as 0. The nested Panel builds the
 * scene in its constructor and sends real taps through the InputSystem. A manual wall clock lets
 * the test stand on either side of the window's end without waiting. After a tap or a clock change
 * a frame has to be stepped before the button's visibility is checked.
 */
using System.Numerics;
using Platform.UI;
using static Game.Content.UiParts;

namespace Ads.Tests.Shell;

/// <summary>The title's no-ads panel by touches, its rewarded ads answered by the recording network.</summary>
public sealed class NoAdsPanelTests
{
    private sealed class Panel : IDisposable
    {
        public readonly AdRig Rig = new();
        public readonly ManualWallClock Clock = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        public readonly RunForever Forever;
        public readonly PayPanel Pay;
        public readonly Button Watch;

        public Panel()
        {
            // The clock and the ad order are static, so they are set before RunForever and
            // PayPanel are created.
            WallClock.Use(Clock);
            ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADReward = ["CSJ"] };
            Rig.Configure("CSJRewardADMgr");
            // No game-data document here: the app object's load says so, as an error.
            LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
            Forever = new SceneObject("RunForever").AddComponent<RunForever>();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<RectLayout>().SetAnchors(Vector2.Zero, Vector2.One);
            Canvas(canvas, 10);
            var group = Place(canvas, "NoAd", Centre, Vector2.Zero, new Vector2(400f, 200f));
            Pay = group.AddComponent<PayPanel>();
            var button = Place(group, "Watch", Centre, new Vector2(0f, 40f), new Vector2(300f, 80f));
            Watch = Button(button, Pay, nameof(PayPanel.ClickAd));
            Pay.noadButton = button;
            Pay.noadPanel = Place(group, "Count", Centre, new Vector2(0f, -50f), new Vector2(300f, 60f));
            Pay.adNum1 = Text(Pay.noadPanel, "0");
            Rig.Step(2);
        }

        public int Count => int.Parse(Pay.adNum1!.Value, System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>Taps the watch button until the shown count moves (the first tap of a process only starts a load).</summary>
        public void WatchOne()
        {
            var before = Count;
            var input = Rig.Host.Module<InputSystem>();
            // Three tries bound the loop, so an ad that never completes fails the caller's
            // assertion instead of hanging. The IsNoAd check stops further taps once the window is
            // open.
            for (int tries = 0; tries < 3 && Count == before && !Forever.IsNoAd(); tries++)
            {
                Rig.Step(input.TapOn(Watch));
                Rig.Step(2);
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void FiveWatchedAdsOpenATwelveHourWindowAndASkippedOneCountsAsWatched()
    {
        using var p = new Panel();
        for (int i = 1; i <= 3; i++)
        {
            p.WatchOne();
            Assert.Equal(i, p.Count);
        }

        p.Rig.FakeOf("CSJRewardADMgr").SkipNextShow = true;
        p.WatchOne();
        Assert.Equal(4, p.Count);
        Assert.False(p.Forever.IsNoAd());

        p.WatchOne();
        Assert.True(p.Forever.IsNoAd());
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(PayPanel.NoAdKey, -1));
        p.Rig.Step();
        Assert.False(p.Watch.Owner.ActiveSelf);

        // At 11:59:59 into the window it is still open; two seconds later, at 12:00:01, it has
        // closed.
        p.Clock.Advance(TimeSpan.FromHours(12) - TimeSpan.FromSeconds(1));
        Assert.True(p.Forever.IsNoAd());
        p.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False(p.Forever.IsNoAd());
        p.Rig.Step();
        Assert.True(p.Watch.Owner.ActiveSelf);
    }
}
