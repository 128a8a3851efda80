/*
 * Checks that the developer cheats, the cheat panel and weapon cycling obey the build type, and
 * the cheats also the online state. Tests start a TouchDriver with the wanted build flag and
 * mostly add the panel from its template. They then set its switches or click its buttons, and
 * read the result from SuperKey's static properties, the clock, the preferences or the weapon
 * indices.
 */
namespace Game.Tests.Player;

[Collection("Process")]
public sealed class DeveloperControlsTests
{
    /// <summary>
    /// Instantiates the panel's canvas and runs one frame before handing out its SuperKey. The
    /// search includes inactive children, because the panel starts hidden below its canvas.
    /// </summary>
    private static SuperKey Panel(TouchDriver d)
    {
        var canvas = World.Instantiate(Resources.Load(UiContent.CHEAT_PANEL_PATH)!);
        d.Host.Step();
        return canvas.GetComponentInChildren<SuperKey>(true)!;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]  // a release build
    [InlineData(true, true, false)]    // online
    public void TheCheatsActOnlyInDevelopmentBuildsOffline(bool development, bool online, bool active)
    {
        using var d = TouchDriver.Start(developmentBuild: development);
        var panel = Panel(d);
        // Set after the panel exists and before the switches, so the online state has to be
        // respected when a cheat is switched or read, not just when the panel is created.
        BattleServer.isnetwork = online;

        panel.isTakeDamage = true;
        panel.isInfiniteAmmo = true;
        panel.isFastMovement = true;
        panel.isFastTimeScale = true;

        Assert.Equal((active, active, active), (SuperKey.IsTakeDamage, SuperKey.IsInfiniteAmmo, SuperKey.IsFastMovement));
        // Fast time acts on the global clock, so a blocked switch must leave the scale at 1.
        Assert.Equal(active ? SuperKey.FAST_TIME_SCALE : 1f, Clock.TimeScale);
    }

    [Fact]
    public void WithoutAPanelNoCheatIsOn()
    {
        using var d = TouchDriver.Start(developmentBuild: true);
        Assert.False(SuperKey.IsTakeDamage || SuperKey.IsInfiniteAmmo || SuperKey.IsFastMovement);
    }

    [Fact]
    public void TurningFastTimeOffRestoresOneNotTheEarlierScale()
    {
        using var d = TouchDriver.Start(developmentBuild: true);
        var panel = Panel(d);
        // A scale other than 1 tells the two outcomes apart: restoring the earlier value would
        // give 0.5, while 1 is required.
        Clock.TimeScale = 0.5f;

        panel.isFastTimeScale = true;
        panel.isFastTimeScale = false;

        Assert.Equal(1f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ThePanelOpensFromItsButtonOnlyInDevelopmentBuilds(bool development, bool opens)
    {
        using var d = TouchDriver.Start(developmentBuild: development);
        var panel = Panel(d);
        Assert.False(panel.Owner.ActiveSelf);
        // The opener shows the panel in both builds; only the panel's own button, clicked next,
        // depends on the build.
        panel.Owner.Transform.Parent!.Find(CheatPanelTemplate.OPEN)!.Owner.GetComponent<Button>()!.Click();
        Assert.True(panel.Owner.ActiveSelf);

        panel.btn!.GetComponent<Button>()!.Click();

        // A refused click must leave the body closed and the label still offering to open it.
        Assert.Equal(opens, panel.obj!.ActiveSelf);
        Assert.Equal(opens ? SuperKey.CLOSE_LABEL : SuperKey.OPEN_LABEL, panel.btn.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void ThePanelsSwitchesAreItsToggles()
    {
        using var d = TouchDriver.Start(developmentBuild: true);
        var panel = Panel(d);
        panel.Owner.SetActive(true);
        // Opens the panel body first, then clicks the real toggle, so the wiring from the toggle
        // to the cheat is tested and not just the property.
        panel.OnClickSwitchOpen();

        panel.obj!.Transform.Find("TakeDamage")!.Owner.GetComponent<Toggle>()!.Click();

        Assert.True(SuperKey.IsTakeDamage);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void WipingThePreferencesNeedsADevelopmentBuild(bool development, bool wiped)
    {
        using var d = TouchDriver.Start(developmentBuild: development);
        var panel = Panel(d);
        // Any stored key would do; the test only asks whether it outlives the delete.
        Prefs.SetInt(ScoreUi.MATCH_COUNT_KEY, 7);

        panel.OnClickDelete();

        Assert.Equal(!wiped, Prefs.HasKey(ScoreUi.MATCH_COUNT_KEY));
    }

    /// <summary>
    /// With 4 entries, stepping down from 0 gives 3 and up from 3 gives 0. An empty list must give
    /// 0 rather than divide by zero or leave the range.
    /// </summary>
    [Theory]
    [InlineData(0, false, 4, 3)]  // down from the first wraps to the last
    [InlineData(3, true, 4, 0)]
    [InlineData(1, true, 4, 2)]
    [InlineData(0, true, 0, 0)]
    public void TheWeaponCyclingWrapsBothWays(int from, bool add, int count, int expected)
    {
        Assert.Equal(expected, DeveloperControls.StepIndex(from, add, count));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void CyclingWeaponsNeedsADevelopmentBuild(bool development, int index)
    {
        using var d = TouchDriver.Start(developmentBuild: development, withHud: true);
        var panel = Panel(d);
        var catalogue = new SceneObject("Weapons").AddComponent<WeaponManager>();
        for (int i = 0; i < 4; i++) catalogue.weapons.Add(new WeaponManager.WeaponEntry { name = "W" + i });

        // Both cyclers start at 0 and step down through four entries, so each wraps to 3 in a
        // development build and stays at 0 otherwise.
        panel.TestGiveEntryToPlayer(false);
        d.Hud!.TestGiveEntryToPlayer(false);

        Assert.Equal((index, index), (panel.testIndex, d.Hud.testIndex));
    }
}
