/*
 * Builds the skirmish set-up menu inside the title's single-player step. Build adds a MainSetting
 * component to the step, creates the widgets, stores them in the component's fields and binds
 * their events to its methods by name. Preset, Field and Toggle make the repeated widgets with a
 * common look. Everything but the news window lies under one content object, which the component
 * keeps as menuContent.
 */
using static Game.Content.UiParts;

namespace Game.Content;

/// <summary>
/// The title's single-player step: the skirmish set-up menu with its preset dropdowns, fields,
/// team balance, difficulty, modes and maps, and the start of the level.
/// </summary>
public static class SkirmishSetupPanel
{
    public const string NEWS = "News";
    public const string CLOSE_NEWS = "CloseNews";
    public const string CONTENT = "Content";
    public const string BOTS_PRESET = "RobotDrop";
    public const string POINTS_PRESET = "ScoreDrop";
    public const string RESPAWN_PRESET = "SpawnDrop";
    public const string DIFFICULTY = "DiffcultyDropdown";
    public const string BOTS = "Bots";
    public const string POINTS = "Points";
    public const string RESPAWN = "Respawn";
    public const string BALANCE = "Balance";
    public const string ASSAULT = "AssaultMode";
    public const string REVERSE = "ReverseMode";
    public const string NIGHT = "NightMode";
    public const string NO_VEHICLES = "NoVehicles";
    public const string RANDOM_MAP = "RandomMap";
    public const string START = "Start";
    public const string OPTIONS = "Options";

    public static readonly string[] DifficultyCaptions = ["简单", "困难"];

    /// <summary>The map toggle of a scene, named so that the menu reads the scene back from it.</summary>
    public static string MapToggleName(string scene) => scene + "Toggle";

    /// <summary>
    /// Expects a back button that already exists and adds one more call to it. Run it once per
    /// step, as every run adds another MainSetting and a full set of widgets.
    /// </summary>
    public static MainSetting Build(SceneObject step, Button back)
    {
        // Created first because the handlers below need it as their target. Its widget fields are
        // filled one by one as the method goes on, so they are complete only when it returns.
        var menu = step.AddComponent<MainSetting>();
        // Leaving the step keeps what the player set.
        back.OnClick.AddPersistentCall(menu, nameof(MainSetting.OnClickBack), PersistentArgument.None);

        var content = Fill(step, CONTENT);
        menu.menuContent = content;
        // Each of the next three rows pairs a preset dropdown with a number field at the same
        // height: 330, 230 and 130. The dropdown reports its choice to the menu, while the field
        // has no handler.
        menu.RobotDrop = Preset(content, menu, BOTS_PRESET, MainSetting.RobotPresets, nameof(MainSetting.OnRobotDropValueChange), 330f);
        menu.numberActorsInput = Field(content, BOTS, 330f);
        menu.ScoreDrop = Preset(content, menu, POINTS_PRESET, MainSetting.ScorePresets, nameof(MainSetting.OnScoreDropValueChange), 230f);
        menu.victoryScoreInput = Field(content, POINTS, 230f);
        menu.SpawnDrop = Preset(content, menu, RESPAWN_PRESET, MainSetting.SpawnPresets, nameof(MainSetting.OnSpawnDropValueChange), 130f);
        menu.respawnTimeInput = Field(content, RESPAWN, 130f);
        // The slider spans both columns: centred at -585 and 430 wide, it runs from -800, the
        // dropdowns' left edge, to -370, the fields' right edge. It starts in the middle of its
        // range.
        menu.botBalanceSlider = Slider(Place(content, BALANCE, Centre, new Vector2(-585f, 20f), new Vector2(430f, 60f)), 0f, 1f, 0.5f, interactable: true);
        menu.DiffcultyDropdown = Preset(content, menu, DIFFICULTY, DifficultyCaptions, nameof(MainSetting.OnDiffcultyDropdownValueChange), -90f);

        // The group makes the two toggles exclude each other. Each is 105 wide and set 55 off the
        // centre, so they leave a gap of 5 and fit into the 220 of the group.
        var difficulty = Place(content, "Difficulty", Centre, new Vector2(-470f, -90f), new Vector2(220f, 70f)).AddComponent<ToggleGroup>();
        menu.m_pEasyToggle = Toggle(difficulty.Owner, SkirmishMenu.EASY_TOGGLE, new Vector2(-55f, 0f), new Vector2(105f, 70f), "简单", difficulty);
        menu.m_pDifficultToggle = Toggle(difficulty.Owner, SkirmishMenu.DIFFICULT_TOGGLE, new Vector2(55f, 0f), new Vector2(105f, 70f), "困难", difficulty);
        foreach (var toggle in new[] { menu.m_pEasyToggle, menu.m_pDifficultToggle })
        {
            // The toggle itself is the argument, which lets one handler tell the two apart.
            toggle.OnValueChanged.AddPersistentCall(menu, nameof(SkirmishMenu.OnDifficultyToggleChange), (EngineObject)toggle);
        }

        // These four have no group and no handler: they can be combined freely, and their state
        // has to be read from the toggles.
        menu.assaultModeToggle = Toggle(content, ASSAULT, new Vector2(-780f, -210f), new Vector2(170f, 70f), "进攻模式");
        menu.reverseModeToggle = Toggle(content, REVERSE, new Vector2(-600f, -210f), new Vector2(170f, 70f), "反转模式");
        menu.nightModeToggle = Toggle(content, NIGHT, new Vector2(-420f, -210f), new Vector2(170f, 70f), "夜晚模式");
        menu.noVehiclesToggle = Toggle(content, NO_VEHICLES, new Vector2(-240f, -210f), new Vector2(170f, 70f), "无载具");

        // One toggle per entry of MainSetting.SceneName, in a group so that one map is chosen at a
        // time.
        var maps = Place(content, "Maps", Centre, new Vector2(0f, 50f), new Vector2(440f, 660f)).AddComponent<ToggleGroup>();
        for (int i = 0; i < MainSetting.SceneName.Length; i++)
        {
            var scene = MainSetting.SceneName[i];
            // Rows go down by 80 from 280: the first at 280, the second at 200, the eighth at
            // -280, still inside the 660 high area. A ninth at -360 would leave it and run into
            // the random map toggle below.
            var toggle = Toggle(maps.Owner, MapToggleName(scene), new Vector2(0f, 280f - i * 80f), new Vector2(420f, 70f), scene, maps);
            // Ticks the map that the menu already has as its level, before the handler is attached
            // and without notifying. If no scene matches, no map starts ticked.
            toggle.SetIsOnWithoutNotify(scene == menu.m_pLevelName);
            toggle.OnValueChanged.AddPersistentCall(menu, nameof(MainSetting.SetStartLevelName), (EngineObject)toggle);
        }
        // Outside the map group, so ticking it leaves the chosen map ticked.
        menu.IsDefault = Toggle(content, RANDOM_MAP, new Vector2(0f, -330f), new Vector2(420f, 70f), "随机地图");

        var start = Place(content, START, Centre, new Vector2(600f, -300f), new Vector2(360f, 110f));
        Button(start, menu, nameof(MainSetting.StartLevel));
        Label(start, "开始战斗", 34);
        var options = Place(content, OPTIONS, Centre, new Vector2(600f, -150f), new Vector2(360f, 90f));
        Button(options, menu, nameof(SkirmishMenu.OpenOptions));
        Label(options, "选项", 30);

        // Hangs on the step, beside the content and after it, so hiding the content does not hide
        // the news.
        var news = Place(step, NEWS, Centre, Vector2.Zero, new Vector2(1000f, 560f));
        Image(news, new Color(0f, 0f, 0f, 0.9f), true);
        Text(Place(news, "Message", Centre, new Vector2(0f, 80f), new Vector2(900f, 300f)), "欢迎来到战场！选择人数、比分和地图，开始一场与机器人的战斗。", 32);
        var close = Place(news, CLOSE_NEWS, Bottom, new Vector2(0f, 80f), new Vector2(300f, 90f));
        Button(close, menu, nameof(SkirmishMenu.CloseNews));
        Label(close, "确定", 30);
        menu.newsPanel = news;
        return menu;
    }

    /// <summary>
    /// Makes a dropdown in the left column. The handler is attached last, so adding the options
    /// cannot call it.
    /// </summary>
    private static Dropdown Preset(SceneObject content, MainSetting menu, string name, string[] captions, string handler, float y)
    {
        var obj = Place(content, name, Centre, new Vector2(-700f, y), new Vector2(200f, 70f));
        Image(obj, Color.White, true);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.AddOptions(captions);
        dropdown.CaptionText = Label(obj, "", 28, "Label");
        dropdown.OnValueChanged.AddPersistentCall(menu, handler);
        return dropdown;
    }

    /// <summary>
    /// Makes a number field in the column beside the presets. It takes whole numbers only and
    /// starts empty.
    /// </summary>
    private static InputField Field(SceneObject content, string name, float y)
    {
        var obj = Place(content, name, Centre, new Vector2(-470f, y), new Vector2(200f, 70f));
        Image(obj, new Color(1f, 1f, 1f, 0.2f), true);
        var field = obj.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        field.TextComponent = Label(obj, "", 28);
        return field;
    }

    /// <summary>
    /// Makes a toggle with a tinted check mark that fills its whole area. With a null group it
    /// switches independently of the others.
    /// </summary>
    private static Toggle Toggle(SceneObject parent, string name, Vector2 position, Vector2 size, string caption, ToggleGroup? group = null)
    {
        var obj = Place(parent, name, Centre, position, size);
        Image(obj, new Color(0.2f, 0.2f, 0.2f, 0.9f), true);
        var check = Image(Fill(obj, "Checkmark"), new Color(1f, 0.85f, 0.2f, 0.5f));
        Label(obj, caption, 24);
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.Group = group;
        return toggle;
    }
}
