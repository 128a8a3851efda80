/*
 * Takes a freshly installed app through consent, splash, title, set-up menu, battle and back,
 * checking the settings, stored choices and leftovers on the way. FreshAtTitle and OpenSetUp
 * provide the starting points, and OpenSetUp needs the title to be at its main step. Results are
 * read from live objects such as ActorManager.instance and from the analytics events. The event
 * list keeps growing, so tests note its length before an action and look only at what follows.
 */
namespace Shell.Tests.Shell;

/// <summary>The game walked as a player does: every step by a touch on what the screen shows.</summary>
public sealed class WholeLoopTests
{
    private const string Document = "{\"newGameImageURL\": \"\"}";

    /// <summary>A first install launched, the terms agreed to, at the title after the splash.</summary>
    private static ShellApp FreshAtTitle()
    {
        var app = ShellApp.Install(Document);
        app.Launch();
        Assert.Equal(BuiltInLevels.CONSENT_SCENE, Scenes.Active.Name);
        app.Tap(app.ButtonNamed(ShellScenes.AGREE));
        app.StepUntilScene(BuiltInLevels.SPLASH_SCENE);
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE, 15f);
        app.StepFrames(5);
        return app;
    }

    /// <summary>From the title's main step into the set-up menu, past the news on the first visit.</summary>
    private static MainSetting OpenSetUp(ShellApp app)
    {
        app.Tap(app.ButtonNamed(ShellScenes.OFFLINE));
        Assert.Equal(1, SceneGameLogin.ins!.stepIndex);
        var news = app.Object(SkirmishSetupPanel.NEWS);
        // The news covers the menu on the first visit only, so later visits in the same run must
        // skip this tap.
        if (news.ActiveInHierarchy) app.Tap(app.ButtonNamed(SkirmishSetupPanel.CLOSE_NEWS));
        // The content object sits below the MainSetting component, so the menu is found by
        // searching upwards from it.
        var menu = app.Object(SkirmishSetupPanel.CONTENT).GetComponentInParent<MainSetting>()!;
        Assert.True(menu.menuContent!.ActiveInHierarchy);
        return menu;
    }

    /// <summary>
    /// Builds a new array on each read, so a length taken earlier stays a fixed mark while more
    /// events are sent.
    /// </summary>
    private static string[] Events => AnalyticsPackage.Sent.Select(e => e.Id).ToArray();

    /// <summary>
    /// The balance is red's share. Preset 0 is 30 bots, so 0.3 gives red 9 and blue 21. A side
    /// never drops below 1: 80 bots at balance 0 give 80 and 1, and an empty field gives 1 and 1.
    /// Victory points are held to 1 to 5000, as "0" and "9999" show, and the wave period to 1 to
    /// 500, as "0" and "900" show.
    /// </summary>
    [Theory]
    // bots (preset or typed), balance, points, respawn -> blue, red, victory points, wave period, event
    [InlineData("#2", 0.5f, "#2", "#0", 25, 25, 300, 5f, "ev_botNum1")]
    [InlineData("#0", 0.3f, "#0", "#1", 21, 9, 100, 10f, "ev_botNum0")]
    [InlineData("80", 0.5f, "200", "10", 40, 40, 200, 10f, "ev_botNum2")]
    [InlineData("80", 0f, "0", "900", 80, 1, 1, 500f, "ev_botNum2")]
    [InlineData("40", 1f, "#1", "#1", 1, 40, 200, 10f, "ev_botNum1")]
    [InlineData("150", 0.5f, "9999", "0", 75, 75, 5000, 1f, "ev_botNum3")]
    [InlineData("", 0.5f, "#1", "15", 1, 1, 200, 15f, "ev_botNum0")]
    public void TheSetUpMenuTurnsTouchesIntoTheMatchSettings(string bots, float balance, string points, string respawn,
        int blue, int red, int victoryPoints, float wavePeriod, string botEvent)
    {
        using var app = FreshAtTitle();
        var menu = OpenSetUp(app);
        var actors = ActorManager.instance!;
        // Known starting values mean that any larger count seen later was written by leaving the
        // step.
        actors.team0Bots = 1;
        actors.team1Bots = 1;

        Enter(app, menu.RobotDrop!, menu.numberActorsInput!, bots);
        app.Slide(menu.botBalanceSlider!, balance);
        Enter(app, menu.ScoreDrop!, menu.victoryScoreInput!, points);
        Enter(app, menu.SpawnDrop!, menu.respawnTimeInput!, respawn);
        // A slide by touch does not land on the exact value, so two decimals are compared.
        Assert.Equal(balance, menu.botBalanceSlider!.Value, 2);
        // Marked after the input is finished, so the single event expected below must come from
        // leaving the step.
        int sent = Events.Length;

        // Leaving the step saves what was set.
        app.Tap(app.ButtonNamed(ShellScenes.BACK));

        Assert.Equal(0, SceneGameLogin.ins!.stepIndex);
        Assert.Equal((blue, red, wavePeriod), (actors.team0Bots, actors.team1Bots, actors.spawnTime));
        Assert.Equal(victoryPoints, GameManager.instance!.victoryPoints);
        Assert.Equal(new[] { botEvent }, Events[sent..]);
    }

    /// <summary>"#n" picks option n of the preset dropdown, which copies its caption into the field; anything else is typed.</summary>
    private static void Enter(ShellApp app, Dropdown preset, InputField field, string input)
    {
        if (input.StartsWith('#'))
        {
            int option = int.Parse(input[1..], System.Globalization.CultureInfo.InvariantCulture);
            // The dropdown only reports a change: move it off the option first when it already shows it.
            if (preset.Value == option) app.Choose(preset, (option + 1) % preset.Options.Count);
            app.Choose(preset, option);
            // The field must have taken the caption, because the field is what a typed entry
            // changes too.
            Assert.Equal(preset.Options[option].Text, field.Text);
            return;
        }
        app.Type(field, input);
        Assert.Equal(input, field.Text);
    }

    [Fact]
    public void StoredPresetsComeBackOnTheNextLaunchAndTheOptionsPanelOpensFromTheMenu()
    {
        using var app = FreshAtTitle();
        var menu = OpenSetUp(app);
        app.Choose(menu.RobotDrop!, 0);
        app.Choose(menu.DiffcultyDropdown!, 1);
        // The choice is already in the preferences here, before the menu is left or the options
        // are saved.
        Assert.Equal(1, Prefs.GetInt(OptionsUi.DifficultyKey, 0));

        Assert.False(OptionsUi.IsOpen());
        app.Tap(app.ButtonNamed(SkirmishSetupPanel.OPTIONS));
        Assert.True(OptionsUi.IsOpen());
        // The options panel must show the difficulty picked in the set-up menu, not a value of its
        // own.
        Assert.Equal(1, OptionsUi.instance!.difficulty!.Value);
        app.Tap(app.AnyObject(OptionsPanel.SAVE).GetComponent<Button>()!);
        Assert.False(OptionsUi.IsOpen());
        Assert.Equal(1, OptionsUi.GetOptions().difficulty);

        // A second launch of the same install goes to the title without another tap on the terms,
        // and the menu must rebuild its choices from what was stored.
        app.Launch();
        app.StepUntilScene(BuiltInLevels.TITLE_SCENE, 15f);
        app.StepFrames(5);
        menu = OpenSetUp(app);
        // Option 0 must bring its caption back into the field as well, or the two controls would
        // disagree.
        Assert.Equal((0, "30"), (menu.RobotDrop!.Value, menu.numberActorsInput!.Text));
        Assert.True(menu.m_pDifficultToggle!.IsOn);
    }

    [Fact]
    public void ThreeLoopsFromTheTitleThroughABattleAndBackLeaveObjectsPoolsAndMemoryFlat()
    {
        using var app = FreshAtTitle();
        var objects = new List<int>();
        var pools = new List<int>();
        // The third loop's heap is compared with the first's, so what the first loop loads once
        // and keeps does not count as growth. The limit is 256 * 1024 = 262144 bytes.
        var memory = new List<long>();
        for (int loop = 0; loop < 3; loop++)
        {
            var menu = OpenSetUp(app);
            // Four bots at an even balance make the two a side that is checked once the level has
            // loaded.
            app.Type(menu.numberActorsInput!, "4");
            app.Tap(app.Object(SkirmishSetupPanel.MapToggleName("Grime")).GetComponent<Toggle>()!);
            Assert.Equal("Grime", menu.m_pLevelName);
            int sent = Events.Length;

            app.Tap(app.ButtonNamed(SkirmishSetupPanel.START));
            app.StepUntilScene("Grime", 30f);
            // Only the first two events are compared, because loading the level may add more after
            // them.
            Assert.Equal(new[] { "ev_Go", "ev_botNum0" }, Events[sent..].Take(2));
            Assert.False(BattleServer.SelectedNetworkMode);
            Assert.Equal((2, 2), (ActorManager.instance!.team0Bots, ActorManager.instance.team1Bots));

            Assert.True(app.Host.RunUntil(LoadoutUi.IsOpen, 5f), "the loadout screen opens as the match starts");
            app.Tap(app.AnyObject(MinimapUi.DEPLOY_BUTTON_NAME).GetComponent<Button>()!);
            Assert.False(LoadoutUi.IsOpen());
            app.Host.RunFor(3f);

            app.Tap(app.AnyObject(TouchCanvasTemplate.SETTINGS).GetComponent<Button>()!);
            Assert.True(IngameMenuUi.IsOpen());
            // Opening the in-game menu stops the clock and the mouse look. Both must be undone on
            // the way out, or the title would come up frozen; that is checked after the return.
            Assert.Equal(0f, Clock.TimeScale);
            Assert.True(MouseLook.paused);

            sent = Events.Length;
            app.Tap(app.AnyObject("Menu").GetComponent<Button>()!);
            Assert.Equal("ev_Menu_Menu", Events[sent]);
            app.StepUntilScene(BuiltInLevels.TITLE_SCENE, 15f);
            app.StepFrames(5);
            Assert.Equal(1f, Clock.TimeScale);
            Assert.False(MouseLook.paused);
            // These objects must not be doubled when the title scene loads again, so each count
            // stays at one in every loop.
            Assert.Single(World.FindAll<RunForever>(includeInactive: true));
            Assert.Single(World.FindAll<ActorManager>(includeInactive: true));
            Assert.Single(World.FindAll<OptionsUi>(includeInactive: true));

            objects.Add(World.FindAll<Transform>(includeInactive: true).Length);
            pools.Add(Base.GameObjectPool.GetAliveCounts());
            // The first collection queues finalizers, the wait lets them run, and the second frees
            // what they were holding, so the reading reflects only what is still reachable.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            memory.Add(GC.GetTotalMemory(true));
        }

        // Object and pool counts must match the first loop exactly, since even one object left per
        // battle would add up over a long session.
        Assert.All(objects, n => Assert.Equal(objects[0], n));
        Assert.All(pools, n => Assert.Equal(pools[0], n));
        // A level left behind would keep its scene alive: megabytes. What stays is a few kilobytes of warm caches.
        Assert.True(memory[2] - memory[0] < 256 * 1024, $"heap grew from {memory[0]} to {memory[2]} bytes ({string.Join(", ", memory)})");
    }
}
