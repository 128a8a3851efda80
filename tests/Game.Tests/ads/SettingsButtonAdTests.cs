/*
 * Drives the settings button on a touch canvas with one fake banner adapter registered in ADMgr,
 * and counts the loads and shows each press causes.
 */
using Game.Tests.Player;

namespace Game.Tests.Ads;

/// <summary>The battle settings button's ad: asked for on each press until one is shown, and again in each new scene.</summary>
[Collection("Process")]
public sealed class SettingsButtonAdTests
{
    [Fact]
    public void TheSettingsButtonAsksForItsAdOnEveryPressUntilOneIsShownAndAgainAfterASceneLoad()
    {
        using var d = TouchDriver.Start();
        var config = new ConfigDyncmicClient { EnableADBattleUISetting = 1 };
        config.OrderADBanner.Add("GDT");
        ConfigDyncmicClient.ins = config;
        var banner = new FakeAdapter(EADSDKType.GDTBanner, EADStyle.Banner);
        new SceneObject("ADMgr").AddComponent<ADMgr>().Register(banner);
        void Press()
        {
            d.Tap(TouchCanvasTemplate.SETTINGS);
            // Closes the menu the tap opened, so that the next press starts from the same state.
            IngameMenuUi.Hide();
        }

        Press();
        Press();
        // The fake's LoadFills is off, so a load leaves nothing cached and both presses end in a
        // load without a show.
        Assert.Equal(new[] { "2", "3" }, banner.Loads);
        Assert.Equal(0, banner.Shows);

        banner.Cached = true;
        Press();
        Assert.Equal(1, banner.Shows);

        // An ad is ready again, but neither press shows or loads one in this scene; it stays
        // cached for the press after the scene load.
        banner.Cached = true;
        Press();
        Press();
        Assert.Equal(1, banner.Shows);
        Assert.Equal(2, banner.Loads.Count);

        d.LoadScene(TouchDriver.LEVEL);
        Press();
        Assert.Equal(2, banner.Shows);
    }
}
