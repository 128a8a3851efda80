/*
 * Drives the skirmish menu through its fields, dropdowns and toggles, and checks what reaches the
 * match, the stored preferences and the analytics events. The nested Menu builds a host, the two
 * managers and a fully wired MainSetting, then steps one frame so that the component has started
 * before a test touches it. Setting a dropdown's Value runs the handler bound to it by name, as a
 * player's choice would. Tests of static helpers or of a single component make a plain Host
 * instead.
 */
namespace Game.Tests.Shell;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. That matters here,
/// because the tests write static state such as BattleServer.SelectedNetworkMode.
/// </summary>
[Collection("Process")]
public sealed class SkirmishMenuTests
{
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the host already exists when the
        /// first SceneObject is made.
        /// </summary>
        public readonly Host Host = new();
        public readonly MainSetting Setting;
        public readonly GameManager Match;
        public readonly ActorManager Registry;

        public Menu(System.Action? beforeStart = null)
        {
            new SceneObject("Analytics").AddComponent<UmengSDKHost>();
            var managers = new SceneObject("Managers");
            Registry = managers.AddComponent<ActorManager>();
            Match = managers.AddComponent<GameManager>();
            beforeStart?.Invoke();

            var obj = new SceneObject("MainSetting");
            // The object stays inactive while its fields are filled. Added to an active object,
            // the component could wake before its inputs and dropdowns were set.
            obj.SetActive(false);
            Setting = obj.AddComponent<MainSetting>();
            Setting.menuContent = new SceneObject("Content");
            Setting.numberActorsInput = Field("Bots");
            Setting.victoryScoreInput = Field("Points");
            Setting.respawnTimeInput = Field("Respawn");
            Setting.botBalanceSlider = new SceneObject("Balance").AddComponent<Slider>();
            // Preset binds its handler to Setting, so Setting must be assigned before these four
            // lines.
            Setting.RobotDrop = Preset(MainSetting.RobotPresets, nameof(MainSetting.OnRobotDropValueChange));
            Setting.ScoreDrop = Preset(MainSetting.ScorePresets, nameof(MainSetting.OnScoreDropValueChange));
            Setting.SpawnDrop = Preset(MainSetting.SpawnPresets, nameof(MainSetting.OnSpawnDropValueChange));
            Setting.DiffcultyDropdown = Preset(["easy", "hard"], nameof(MainSetting.OnDiffcultyDropdownValueChange));
            obj.SetActive(true);
            Host.Step();
        }

        private static InputField Field(string name) => new SceneObject(name).AddComponent<InputField>();

        private Dropdown Preset(string[] captions, string handler)
        {
            var dropdown = new SceneObject(handler).AddComponent<Dropdown>();
            dropdown.AddOptions(captions);
            dropdown.OnValueChanged.AddPersistentCall(Setting, handler);
            return dropdown;
        }

        /// <summary>
        /// Lists the event names in the order they were sent. The array is built anew on each read,
        /// so it must be read after the action under test.
        /// </summary>
        public string[] Events => AnalyticsPackage.Sent.Select(e => e.Id).ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Balance is the red share. 30 bots at 0.25 give 7.5, rounded to 8 red, and blue takes the
    /// other 22; 5 at 0.5 give 2.5, rounded to 2, which leaves 3. Each side keeps at least one bot,
    /// hence 80 and 1 at balance 0. Points are held to 1 to 5000 and the respawn time to 1 to 500,
    /// while text that is no number falls back to 200 and 10.
    /// </summary>
    [Theory]
    // bots, balance, points, respawn -> blue, red, victory points, wave period, event
    [InlineData("80", 0.5f, "200", "10", 40, 40, 200, 10f, "ev_botNum2")]
    [InlineData("80", 0f, "200", "10", 80, 1, 200, 10f, "ev_botNum2")]
    [InlineData("150", 0.5f, "300", "15", 75, 75, 300, 15f, "ev_botNum3")]
    [InlineData("30", 0.25f, "0", "0", 22, 8, 1, 1f, "ev_botNum0")]
    [InlineData("50", 0.3f, "9999", "900", 35, 15, 5000, 500f, "ev_botNum1")]
    [InlineData("5", 0.5f, "100", "5", 3, 2, 100, 5f, "ev_botNum0")]
    [InlineData("", 0.5f, "x", "", 1, 1, 200, 10f, "ev_botNum0")]
    public void SavedSettingsFollowTheFieldsWithinTheirRanges(string bots, float balance, string points, string respawn,
        int blue, int red, int victory, float period, string ev)
    {
        using var m = new Menu();
        m.Setting.numberActorsInput!.Text = bots;
        m.Setting.botBalanceSlider!.Value = balance;
        m.Setting.victoryScoreInput!.Text = points;
        m.Setting.respawnTimeInput!.Text = respawn;

        m.Setting.SaveGameSettings();

        Assert.Equal((blue, red, victory, period), (m.Registry.team0Bots, m.Registry.team1Bots, m.Match.victoryPoints, m.Registry.spawnTime));
        Assert.Equal(ev, m.Events.Last());
    }

    [Fact]
    public void WithoutStoredPresetsTheFieldsShowFortyBotsTwoHundredPointsAndTenSeconds()
    {
        using var m = new Menu();
        Assert.Equal(("40", "200", "10"), (m.Setting.numberActorsInput!.Text, m.Setting.victoryScoreInput!.Text, m.Setting.respawnTimeInput!.Text));
        // These are positions in the preset lists, not amounts: robot preset 1 is 40 bots, score
        // preset 1 is 200 points and spawn preset 0 is ten seconds.
        Assert.Equal((1, 1, 0), (m.Setting.RobotDrop!.Value, m.Setting.ScoreDrop!.Value, m.Setting.SpawnDrop!.Value));
    }

    [Fact]
    public void ChosenPresetsAreStoredAndRestoredOnTheNextVisit()
    {
        using var m = new Menu();
        m.Setting.RobotDrop!.Value = 2;
        m.Setting.SpawnDrop!.Value = 2;
        m.Setting.DiffcultyDropdown!.Value = 1;
        Assert.Equal("50", m.Setting.numberActorsInput!.Text);
        // The default of -1 tells a key that was never written from a stored 0. The difficulty is
        // stored under two keys, the dropdown's own and the one the options use, and both must
        // agree.
        Assert.Equal((2, 2, 1, 1), (Prefs.GetInt(MainSetting.ROBOT_KEY, -1), Prefs.GetInt(MainSetting.SPAWN_KEY, -1),
            Prefs.GetInt(MainSetting.DIFFICULTY_DROPDOWN_KEY, -1), Prefs.GetInt(OptionsUi.DifficultyKey, -1)));

        // Typed text is not stored as a preset. ShowDrop reads the stored positions again and
        // overwrites 77 and 3 with 50 and 15, the amounts at position 2 of each list.
        m.Setting.numberActorsInput.Text = "77";
        m.Setting.respawnTimeInput!.Text = "3";
        m.Setting.ShowDrop();
        Assert.Equal(("50", "15"), (m.Setting.numberActorsInput.Text, m.Setting.respawnTimeInput.Text));
    }

    /// <summary>
    /// From 0, only the difficult toggle changes the value, to 1. From 1, a toggle with another
    /// name sets it back to 0, even one called "Other". A stored 2 belongs to neither toggle and is
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(0, SkirmishMenu.EASY_TOGGLE, 0)]
    [InlineData(0, SkirmishMenu.DIFFICULT_TOGGLE, 1)]
    [InlineData(1, SkirmishMenu.DIFFICULT_TOGGLE, 1)]
    [InlineData(1, SkirmishMenu.EASY_TOGGLE, 0)]
    [InlineData(1, "Other", 0)]
    [InlineData(2, SkirmishMenu.EASY_TOGGLE, 2)]
    public void TheDifficultyTogglesStoreTheDifficultyByTheirName(int stored, string toggle, int result)
    {
        using var m = new Menu();
        Prefs.SetInt(OptionsUi.DifficultyKey, stored);
        m.Setting.OnDifficultyToggleChange(new SceneObject(toggle).AddComponent<Toggle>());
        Assert.Equal(result, Prefs.GetInt(OptionsUi.DifficultyKey, -1));
    }

    [Fact]
    public void TheContentStaysHiddenOnTheFirstVisitUntilTheNewsIsClosed()
    {
        using (var first = new Menu())
        {
            Assert.False(first.Setting.menuContent!.ActiveSelf);
            first.Setting.CloseNews();
            Assert.True(first.Setting.menuContent.ActiveSelf);

            // A later visit in the same process shows it at once.
            var again = new SceneObject("Again").AddComponent<MainSetting>();
            // This component has no inputs or dropdowns, so starting must cope with their absence.
            // Setting the content after adding the component is early enough, because it is shown
            // or hidden in the step below.
            again.menuContent = new SceneObject("Content 2");
            first.Host.Step();
            Assert.True(again.menuContent.ActiveSelf);
        }
    }

    [Fact]
    public void TheRandomMapFollowsItsWeights()
    {
        using var host = new Host(new HostOptions { Seed = 11 });
        var counts = new int[MainSetting.weight.Length];
        const int draws = 20000;
        for (var i = 0; i < draws; i++) counts[MainSetting.GetRandPersonalityType(MainSetting.weight, 100)]++;
        // The first map is expected in 30 of 100 draws and each other one in 10. Over 20000 draws
        // the standard deviation is about 0.003, so these bounds lie some six deviations out, and
        // the fixed seed makes the run repeatable.
        Assert.InRange(counts[0] / (double)draws, 0.28, 0.32);
        Assert.All(counts[1..], c => Assert.InRange(c / (double)draws, 0.085, 0.115));
    }

    [Fact]
    public void StartLevelPlaysOfflineOnTheChosenMapAndMapTogglesNameIt()
    {
        using var m = new Menu();
        Scenes.Register("Armor Field", _ => { });
        // Set to true first, so that the false below can only come from StartLevel. The toggle's
        // name without its "Toggle" ending must equal the registered scene name exactly.
        BattleServer.SelectedNetworkMode = true;
        m.Setting.SetStartLevelName(new SceneObject("Armor FieldToggle"));
        Assert.Equal("Armor Field", m.Setting.m_pLevelName);

        m.Setting.StartLevel();
        m.Host.Step();

        Assert.False(BattleServer.SelectedNetworkMode);
        Assert.Equal("Armor Field", Scenes.Active.Name);
        Assert.Contains("ev_Go", m.Events);
    }

    /// <summary>
    /// Up to the middle, red and green rise as twice the value with blue at 1, so 0.25 gives 0.5.
    /// Beyond it red stays at 1 and the other two fall as twice the remainder, so 0.75 gives 0.5
    /// again. These numbers are exact in binary, which permits a comparison without tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f)]
    [InlineData(0.75f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void TheBalanceSliderIsTintedFromBlueThroughWhiteToRed(float v, float r, float g, float b)
    {
        var c = SkirmishMenu.BalanceColour(v);
        Assert.Equal((r, g, b), (c.R, c.G, c.B));
    }

    [Fact]
    public void AnExplanationShowsOnlyWithItsOption()
    {
        using var host = new Host();
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        dropdown.AddOptions(["a", "b"]);
        SceneObject Explain(int item)
        {
            var obj = new SceneObject("Explain " + item);
            obj.SetActive(false);
            // The parent and the item are set while the object is inactive, because the
            // explanation looks for its dropdown and compares its item once it becomes active.
            obj.Transform.SetParent(dropdown.Transform, false);
            obj.AddComponent<DropdownExplanation>().item = item;
            obj.SetActive(true);
            return obj;
        }
        var first = Explain(0);
        var second = Explain(1);
        Assert.Equal((true, false), (first.ActiveSelf, second.ActiveSelf));
        // The second explanation is inactive at this moment and must still switch itself on, so it
        // has to keep listening to the dropdown while hidden. No frame is stepped, so the change
        // takes effect at once.
        dropdown.Value = 1;
        Assert.Equal((false, true), (first.ActiveSelf, second.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void QuitAsksTheStoreAccountWhenThereIsOne(bool withAccount)
    {
        using var menu = new Menu();
        // The bridge is registered in both rows, so a count of 0 means that Quit made no call, not
        // that there was nothing to receive it.
        var bridge = AndroidBridge.Register(XiaoMiLoginMgr.BridgeClass);
        if (withAccount) new SceneObject("XiaoMiLoginMgr").AddComponent<XiaoMiLoginMgr>();

        menu.Setting.Quit();

        Assert.Equal(withAccount ? 1 : 0, bridge.CountOf("setExitClickListener"));
        Assert.False(App.QuitRequested);
    }
}
