/*
 * Supplies the bot default, difficulty and reverse mode choices that SkirmishMenu leaves to its
 * subclasses, and adds handlers for tabs, map toggles and the policy panel. ChangeLevel picks the
 * scene that StartLevel loads.
 */
namespace Game.Shell;

/// <summary>
/// The second skirmish set-up menu: the same settings fields, a map chosen by toggles on its own
/// tab, reverse mode at random, and the privacy-policy panel.
/// </summary>
public sealed class MainMenu : SkirmishMenu
{
    public string levelName = "Grime";
    public string m_pLevelName = "Grime";

    public SceneObject? GameSetting;
    public SceneObject? MapSelection;
    public Button? GameSettingButton;
    public Button? MapSelectionButton;
    public SceneObject? YSZCPanel;

    /// <summary>The map caption last coloured white.</summary>
    [NonSerialized] public Text? lastText;

    protected override string DefaultBotCount => "80";

    protected override void SetDifficultyToggles()
    {
        // Easy needs a stored 0; with no stored key the difficult toggle is switched on, whereas
        // MainSetting falls back to easy.
        var easy = Prefs.HasKey(OptionsUi.DifficultyKey) && Prefs.GetInt(OptionsUi.DifficultyKey, 0) == 0;
        if (easy) m_pEasyToggle!.IsOn = true;
        else if (m_pDifficultToggle != null) m_pDifficultToggle.IsOn = true;
    }

    /// <summary>
    /// The draw decides alone; the reverse mode toggle is not consulted here.
    /// </summary>
    protected override bool ChooseReverseMode() => Rng.Value < 0.5f;

    public void SetStartLevelName(object toggle) => m_pLevelName = LevelNameOf(toggle);

    public void ChangeLevel(object toggle) => levelName = LevelNameOf(toggle);

    public void StartLevel()
    {
        Reporter.Event("ev_Go");
        // Settings are saved before the level is requested.
        SaveGameSettings();
        Scenes.Load(levelName);
    }

    public void ChangeToggleTextColor(Text text)
    {
        if (ReferenceEquals(text, lastText)) return;
        // Blue tells the two colours apart: a white caption has 1 and turns yellow, while any
        // other turns white and is remembered, so repeated calls for it return early until another
        // caption replaces it.
        if (text.Color.B == 1f)
        {
            text.Color = Color.Yellow;
            return;
        }
        text.Color = Color.White;
        lastText = text;
    }

    public void SelectGameSettingPanel() => SelectTab(GameSetting, MapSelection, GameSettingButton, MapSelectionButton);

    public void SelectMapPanel() => SelectTab(MapSelection, GameSetting, MapSelectionButton, GameSettingButton);

    /// <summary>
    /// Callers swap both pairs together, keeping the red button matched to the visible panel;
    /// absent parts are skipped.
    /// </summary>
    private static void SelectTab(SceneObject? shown, SceneObject? hidden, Button? lit, Button? dark)
    {
        shown?.SetActive(true);
        hidden?.SetActive(false);
        var litImage = lit?.GetComponent<Image>();
        if (litImage != null) litImage.Color = Color.Red;
        var darkImage = dark?.GetComponent<Image>();
        if (darkImage != null) darkImage.Color = Color.Black;
    }

    public void OnClickYSOpen() => YSZCPanel?.SetActive(true);

    public void OnClickYSHide() => YSZCPanel?.SetActive(false);
}
