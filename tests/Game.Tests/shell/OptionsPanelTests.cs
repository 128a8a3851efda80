/*
 * Checks the options panel together with the options record and the preference behind it.
 * BuildPanel wires a panel by hand, also for the pause menu tests; the tests then set its
 * controls, open and close it through OptionsUi's static methods, and compare controls, record and
 * Prefs. A Host must be open before the panel is built, because panel and record are reached
 * through static members.
 */
namespace Game.Tests.Shell;

[Collection("Process")]
public sealed class OptionsPanelTests
{
    /// <summary>An options panel with its canvas, dropdown, slider and label, as a menu scene holds it.</summary>
    public static OptionsUi BuildPanel()
    {
        var obj = new SceneObject("Options");
        // Kept asleep while its fields are filled, because the panel reads them when it wakes.
        obj.SetActive(false);
        obj.AddComponent<Canvas>();
        var panel = obj.AddComponent<OptionsUi>();
        panel.canvas = obj.GetComponent<Canvas>();
        var dropdown = new SceneObject("Difficulty").AddComponent<Dropdown>();
        dropdown.Owner.Transform.SetParent(obj.Transform, false);
        dropdown.AddOptions(["easy", "normal", "hard"]);
        panel.difficulty = dropdown;
        var slider = new SceneObject("Fov").AddComponent<Slider>();
        slider.Owner.Transform.SetParent(obj.Transform, false);
        // The range must hold both the default of 90 and the 100.6 used below.
        slider.MinValue = 60f;
        slider.MaxValue = 120f;
        panel.fieldOfView = slider;
        var label = new SceneObject("FovLabel").AddComponent<Text>();
        label.Owner.Transform.SetParent(obj.Transform, false);
        panel.fieldOfViewLabel = label;
        // Waking loads the record and copies the difficulty into the dropdown without a step, so
        // the dropdown needs its three options by now.
        obj.SetActive(true);
        return panel;
    }

    [Fact]
    public void ANewPlayerGetsTheDefaultsAndTheStoredDifficultyCountsFromTheNextLoad()
    {
        using var host = new Host();
        var options = OptionsUi.GetOptions();
        Assert.Equal((0.5f, 0.3f, 0.5f, 90f, true, 0), (options.mouseSensitivity, options.sniperMultiplier, options.helicopterSensitivity, options.fieldOfView, options.autoReload, options.difficulty));

        // The set-up menus store the difficulty; the record re-reads it when the panel loads.
        Prefs.SetInt(OptionsUi.DifficultyKey, OptionsUi.Options.DIFFICULTY_NORMAL);
        // The record was cached by the first call, so the new preference is not seen until the
        // panel below loads it again.
        Assert.Equal(0, OptionsUi.GetOptions().difficulty);
        var panel = BuildPanel();
        Assert.Equal(OptionsUi.Options.DIFFICULTY_NORMAL, OptionsUi.GetOptions().difficulty);
        Assert.Equal(OptionsUi.Options.DIFFICULTY_NORMAL, panel.difficulty!.Value);
    }

    [Fact]
    public void ThePanelOpensClosesAndSavesTheDifficulty()
    {
        using var host = new Host();
        var panel = BuildPanel();
        host.Step();
        Assert.False(OptionsUi.IsOpen());

        OptionsUi.Show();
        Assert.True(OptionsUi.IsOpen());
        panel.difficulty!.Value = OptionsUi.Options.DIFFICULTY_HARD;
        // Cancel drops the choice: the dropdown returns from hard to the record's easy.
        panel.Cancel();
        Assert.False(OptionsUi.IsOpen());
        Assert.Equal(OptionsUi.Options.DIFFICULTY_EASY, panel.difficulty.Value);

        OptionsUi.Show();
        panel.difficulty.Value = OptionsUi.Options.DIFFICULTY_HARD;
        OptionsUi.SaveAndClose();
        Assert.False(OptionsUi.IsOpen());
        Assert.Equal(OptionsUi.Options.DIFFICULTY_HARD, OptionsUi.GetOptions().difficulty);
        // The fallback of -1 is no valid difficulty, so a missing key could not pass for a stored
        // one.
        Assert.Equal(OptionsUi.Options.DIFFICULTY_HARD, Prefs.GetInt(OptionsUi.DifficultyKey, -1));
    }

    [Fact]
    public void ASecondPanelInALaterSceneRemovesItselfAndTheFirstStays()
    {
        using var host = new Host();
        // Loading this scene builds a second panel while the first is carried over; the newcomer
        // must give way, and OptionsUi.instance must keep pointing to the first.
        int level = Scenes.Register("Level", _ => BuildPanel());
        var first = BuildPanel();
        Scenes.Load(level);
        host.Step(2);

        Assert.True(first.Exists());
        Assert.Same(first, OptionsUi.instance);
        Assert.Single(World.FindAll<OptionsUi>());
    }

    [Fact]
    public void TheFieldOfViewSliderShowsItsRoundedValueWithoutChangingTheRecord()
    {
        using var host = new Host();
        var panel = BuildPanel();
        panel.fieldOfView!.Value = 100.6f;
        // Called directly, as the test wires no slider event. The label rounds 100.6 to "101",
        // while the record keeps 90 because nothing is saved.
        panel.UpdateFieldOfView();

        Assert.Equal("101", panel.fieldOfViewLabel!.Value);
        Assert.Equal(90f, OptionsUi.GetOptions().fieldOfView);
    }
}
