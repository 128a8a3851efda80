namespace Game.Shell;

/// <summary>
/// The skirmish set-up menu with preset dropdowns (bots, victory points, respawn time,
/// difficulty), a chosen or weighted random map, and the start of the level offline.
/// </summary>
public sealed class MainSetting : SkirmishMenu
{
    public const string ROBOT_KEY = "RobotDrop";
    public const string SCORE_KEY = "ScoreDrop";
    public const string SPAWN_KEY = "SpawnDrop";
    public const string DIFFICULTY_DROPDOWN_KEY = "DiffcultyDropdown";

    /// <summary>The preset each dropdown option stands for, copied into its field.</summary>
    public static readonly string[] RobotPresets = { "30", "40", "50" };
    public static readonly string[] ScorePresets = { "100", "200", "300" };
    public static readonly string[] SpawnPresets = { "5", "10", "15" };

    /// <summary>The random map's weights (out of 100), the scene index each picks and the scenes by index.</summary>
    public static readonly int[] weight = { 30, 10, 10, 10, 10, 10, 10, 10 };
    public static readonly int[] SceneIndex = { 0, 1, 2, 3, 4, 5, 6, 7 };
    public static readonly string[] SceneName =
    {
        "Zarezuvaz Battleship", "adrift", "Armor Field", "Breach at Vevura Vada", "Grime", "grimeremastered", "Mountain Pass", "TrenchMaze",
    };

    private static readonly string[] PageLogs = { "第1页", "第2页", "第3页" };

    public Dropdown? RobotDrop;
    public Dropdown? ScoreDrop;
    public Dropdown? SpawnDrop;
    public Dropdown? DiffcultyDropdown;

    /// <summary>On: the map is drawn at random when the level starts.</summary>
    public Toggle? IsDefault;

    public string m_pLevelName = "Breach at Vevura Vada";

    protected override string DefaultBotCount => "40";

    protected override void OnStart()
    {
        base.OnStart();
        ShowDrop();
    }

    protected override void SetDifficultyToggles()
    {
        var easy = Prefs.GetInt(OptionsUi.DifficultyKey, 0) == 0;
        m_pEasyToggle!.IsOn = easy;
        if (m_pDifficultToggle != null) m_pDifficultToggle.IsOn = !easy;
    }

    protected override bool ChooseReverseMode() => reverseModeToggle?.IsOn ?? false;

    /// <summary>Restores the dropdowns from the preferences and fills their fields.</summary>
    public void ShowDrop()
    {
        Restore(RobotDrop, ROBOT_KEY, 1, numberActorsInput, "40");
        Restore(ScoreDrop, SCORE_KEY, 1, victoryScoreInput, "200");
        // Without a stored choice the dropdown shows option 0 while the field shows option 1's value.
        Restore(SpawnDrop, SPAWN_KEY, 0, respawnTimeInput, "10");
        if (DiffcultyDropdown != null) DiffcultyDropdown.Value = Prefs.GetInt(DIFFICULTY_DROPDOWN_KEY, 0);
    }

    private static void Restore(Dropdown? dropdown, string key, int fallback, InputField? field, string fallbackText)
    {
        if (dropdown == null) return;
        if (!Prefs.HasKey(key))
        {
            dropdown.Value = fallback;
            field?.SetTextWithoutNotify(fallbackText);
            return;
        }
        var stored = Prefs.GetInt(key, fallback);
        dropdown.Value = stored;
        if (stored is >= 0 and <= 2) field?.SetTextWithoutNotify(dropdown.CaptionOfValue);
    }

    public void OnRobotDropValueChange(int value) => PresetChanged(RobotDrop, value, numberActorsInput, ROBOT_KEY);

    public void OnScoreDropValueChange(int value) => PresetChanged(ScoreDrop, value, victoryScoreInput, SCORE_KEY);

    public void OnSpawnDropValueChange(int value) => PresetChanged(SpawnDrop, value, respawnTimeInput, SPAWN_KEY);

    public void OnDiffcultyDropdownValueChange(int value)
    {
        if (value is 0 or 1)
        {
            Log.Info(PageLogs[value]);
            Prefs.SetInt(OptionsUi.DifficultyKey, value);
        }
        Prefs.SetInt(DIFFICULTY_DROPDOWN_KEY, value);
    }

    private static void PresetChanged(Dropdown? dropdown, int value, InputField? field, string key)
    {
        if (value is >= 0 and <= 2)
        {
            Log.Info(PageLogs[value]);
            if (dropdown != null) field?.SetTextWithoutNotify(dropdown.CaptionOfValue);
        }
        Prefs.SetInt(key, value);
    }

    public void OnClickBack() => SaveGameSettings();

    public void SetStartLevelName(object toggle) => m_pLevelName = LevelNameOf(toggle);

    public void StartLevel()
    {
        Reporter.Event("ev_Go");
        SaveGameSettings();
        BattleServer.SelectedNetworkMode = false;
        if (IsDefault?.IsOn ?? false) SceneGameName();
        Scenes.Load(m_pLevelName);
    }

    /// <summary>Draws the map at random by the weights.</summary>
    public void SceneGameName() => m_pLevelName = SceneName[SceneIndex[GetRandPersonalityType(weight, 100)]];

    /// <summary>
    /// The first index whose running weight sum exceeds a draw from 1 to <paramref name="total"/>
    /// inclusive; 0 when none does.
    /// </summary>
    public static int GetRandPersonalityType(int[] weights, int total)
    {
        var r = Rng.Range(1, total + 1);
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (r < sum) return i;
        }
        return 0;
    }
}
