using System.Globalization;

namespace Skirmish;

/// <summary>
/// The skirmish played through the real menus by taps, as a first-time player would: the consent
/// scene, the splash, the title, the set-up menu with the chosen presets, the level, the deploy
/// button, the match, the victory screen and back to the title. Each scene and panel is printed
/// as it opens. Runs offline on its own host, like <see cref="SkirmishMatch"/>.
/// </summary>
public sealed partial class MenuRun : IDisposable
{
    /// <summary>Longest wait, in game seconds, for a scene or a panel a tap should bring.</summary>
    public const float STEP_TIMEOUT = 30f;

    private readonly TextWriter output;
    private readonly RunLog log;
    private readonly Action<Scene> onScene;
    private readonly Dictionary<string, bool> shown = new(StringComparer.Ordinal);
    private readonly bool online;
    private readonly FreshProfile? profile;
    private float nextStatus;
    private bool playerWasAlive;
    private int playerDeaths;

    /// <summary>
    /// Online the run is the player's phone and keeps its stored account and progress in
    /// <paramref name="persistentDataPath"/>; offline it is a first launch on a <see cref="FreshProfile"/>.
    /// What it logs is gathered in <see cref="Logged"/>, going on from <paramref name="checks"/>, the
    /// checks before the run, whose settings it uses. The stores' saves open their files through
    /// <paramref name="storedFileStreams"/> when given.
    /// </summary>
    public MenuRun(SkirmishSettings settings, TextWriter output, string? persistentDataPath = null, CheckedFiles? checks = null,
        Func<string, FileStreamOptions, FileStream>? storedFileStreams = null)
    {
        Settings = settings;
        this.output = output;
        online = settings.Rpc != null;
        if (!online) profile = new FreshProfile(persistentDataPath);
        try
        {
            Host = new Host(new HostOptions
            {
                Seed = settings.Seed,
                // An online match is played against a server's clock.
                Realtime = settings.Realtime || online,
                Workers = settings.Workers,
                // Offline the host makes a folder of its own and removes it when disposed.
                PersistentDataPath = online ? persistentDataPath : null,
                ReadOnlyDataPath = Directory.Exists(GameDataDocument.ShippedFolder) ? GameDataDocument.ShippedFolder : null,
                StoredFileStreams = storedFileStreams,
            });
            log = new RunLog(checks);
            onScene = scene => Line($"scene {scene.Name} ({scene.BuildIndex})");
            Scenes.SceneLoaded += onScene;
            Http.UseTransport(new FakeHttpTransport());
            Device.Configure(d =>
            {
                d.Reachability = online ? NetworkReachability.Wifi : NetworkReachability.None;
                d.SystemLanguage = SystemLanguage.English;
            });
            OfflineBridges.RegisterAll();
            // The settings as the checks before the run read them; read here, a fault in a key this run
            // does not read is only a warning, as in those checks.
            var rpc = checks?.Rpc ?? RpcSettings.Load(Host.ReadOnlyDataPath, RunChecks.RpcKeysRead(settings), beforeRun: false);
            if (checks?.Link is { } link) BattleLinkSettings.Current = link;
            RpcSettings.Current = settings.Rpc is { } endpoint ? rpc with { EndpointHost = endpoint.Host, EndpointPort = endpoint.Port } : rpc;
            BattleContent.Register();
            ShellScenes.Register();
            BuiltInLevels.Register();
        }
        catch
        {
            // A run that cannot start leaves nothing behind: no listener, no host, no cache folder set.
            Dispose();
            throw;
        }
    }

    public SkirmishSettings Settings { get; }

    public Host Host { get; }

    private InputSystem Input => Host.Module<InputSystem>();

    /// <summary>The first errors logged since the host started.</summary>
    public IReadOnlyList<string> Errors => log.Errors;

    /// <summary>The warnings and errors logged since the host started.</summary>
    public RunLog Logged => log;

    /// <summary>Walks the whole loop; true when it ended at the title.</summary>
    public bool Run()
    {
        Scenes.Load(0);
        Frames(1);
        Wait("the consent panel", () => Find(ShellScenes.PRIVACY_PANEL) is { ActiveInHierarchy: true });
        Tap(ShellScenes.AGREE);
        WaitScene(BuiltInLevels.TITLE_SCENE);
        Wait("the title's main step", () => SceneGameLogin.ins.Exists() && SceneGameLogin.ins.stepIndex == 0);
        Frames(5);

        Tap(ShellScenes.OFFLINE);
        var menu = Find(ShellScenes.STEP_PREFIX + 1)?.GetComponent<MainSetting>()
            ?? throw new InvalidOperationException("the single-player step has no set-up menu");
        if (Find(SkirmishSetupPanel.NEWS) is { ActiveInHierarchy: true }) Tap(SkirmishSetupPanel.CLOSE_NEWS);
        EnterPreset(menu.RobotDrop!, menu.numberActorsInput!, Settings.Bots.ToString(CultureInfo.InvariantCulture), "bots");
        Slide(menu.botBalanceSlider!, Settings.Balance);
        EnterPreset(menu.SpawnDrop!, menu.respawnTimeInput!, Settings.RespawnSeconds.ToString(CultureInfo.InvariantCulture), "respawn");
        TapToggle(SkirmishSetupPanel.MapToggleName(Settings.Map));
        Line("map: " + menu.m_pLevelName);
        Tap(SkirmishSetupPanel.START);

        WaitScene(Settings.Map);
        var registry = ActorManager.instance;
        if (registry.Exists())
        {
            Line($"match: {registry.team0Bots} blue and {registry.team1Bots} red bots, waves every {registry.spawnTime:0.#} s, "
                + $"{(GameManager.instance.Exists() ? GameManager.instance.victoryPoints : 0)} victory points");
        }
        Wait("the loadout screen", LoadoutUi.IsOpen);
        Tap(MinimapUi.DEPLOY_BUTTON_NAME);

        nextStatus = ScoreUi.ElapsedGameTime() + ConsoleReport.PLAIN_STATUS_SECONDS;
        var bar = ScoreUi.instance;
        while (bar.Exists() && !bar.gameEnded && ScoreUi.ElapsedGameTime() < Settings.MaxSeconds)
        {
            Frames(1);
            FollowPlayer();
            bar = ScoreUi.instance;
        }
        if (bar.Exists() && bar.gameEnded)
        {
            var (winner, end) = SkirmishMatch.Ending(bar);
            Line(ResultLine(bar.victoryText.Exists() ? bar.victoryText.Value : "", winner, end, bar.blueScore, bar.redScore, ScoreUi.ElapsedGameTime()));
            Wait("leave allowed", () => bar.hasdelay);
            Tap(bar.victoryScreen!);
        }
        else
        {
            Line($"the match reached its cap of {Settings.MaxSeconds:0} s; back through the pause menu");
            Tap(TouchCanvasTemplate.SETTINGS);
            Tap("Menu");
        }
        WaitScene(BuiltInLevels.TITLE_SCENE);
        Wait("the title's main step", () => SceneGameLogin.ins.Exists() && SceneGameLogin.ins.stepIndex == 0);
        Frames(5);
        return Scenes.Active.Name == BuiltInLevels.TITLE_SCENE;
    }

    /// <summary>
    /// The victory screen's text, then why the match ended in the main job's words: a team ahead on
    /// points can lose when it holds no spawn point.
    /// </summary>
    public static string ResultLine(string victoryText, int winner, SkirmishEnd end, int blueScore, int redScore, float seconds) =>
        string.Create(CultureInfo.InvariantCulture,
            $"result: {victoryText} ({SkirmishResult.Outcome(winner, end)}; blue {blueScore}, red {redScore}) after {seconds:0} s");

    /// <summary>Lets go of the run; also of what a constructor that failed part of the way had made.</summary>
    public void Dispose()
    {
        log?.Dispose();
        if (onScene != null) Scenes.SceneLoaded -= onScene;
        Host?.Dispose();
        profile?.Dispose();
    }

    /// <summary>
    /// Says when the player's soldier dies and comes back, and deploys again from the loadout
    /// screen the death brings up, as a player would.
    /// </summary>
    private void FollowPlayer()
    {
        var soldier = FpsActorController.instance is { } driver && driver.Exists() ? driver.actor : null;
        if (!soldier.Exists()) return;
        if (!soldier.dead)
        {
            if (!playerWasAlive) Line($"player: {(playerDeaths > 0 ? "back " : "")}in the battle at {ScoreUi.ElapsedGameTime():0} s");
            playerWasAlive = true;
            return;
        }
        if (playerWasAlive)
        {
            playerWasAlive = false;
            playerDeaths++;
            Line($"player: killed at {ScoreUi.ElapsedGameTime():0} s");
        }
        if (LoadoutUi.IsOpen() && Find(MinimapUi.DEPLOY_BUTTON_NAME) is { ActiveInHierarchy: true })
        {
            Tap(MinimapUi.DEPLOY_BUTTON_NAME);
            Line("player: deployed again");
        }
    }

    /// <summary>A preset of the dropdown when the value is one of its captions, typed into the field otherwise.</summary>
    private void EnterPreset(Dropdown preset, InputField field, string value, string what)
    {
        int option = preset.Options.FindIndex(o => o.Text == value);
        if (option >= 0)
        {
            if (preset.Value == option) Choose(preset, (option + 1) % preset.Options.Count);
            Choose(preset, option);
        }
        else
        {
            Tap(field);
            Input.Type(new string('\b', field.Text.Length) + value + "\n");
            Frames(1);
        }
        Line($"{what}: {field.Text}" + (option >= 0 ? " (preset)" : " (typed)"));
    }

    private void Choose(Dropdown dropdown, int option)
    {
        Tap(dropdown);
        if (!dropdown.IsExpanded) throw new InvalidOperationException(dropdown.Name + " did not open");
        Line("choose " + dropdown.Options[option].Text);
        Frames(Input.Tap(dropdown.Items[option].ScreenRect.Center));
    }

    /// <summary>
    /// A press on the slider and a drag to that fraction of its width. The ends are reached by
    /// dragging past them: the slider's right edge itself lies outside it.
    /// </summary>
    private void Slide(Slider slider, float fraction)
    {
        var rect = RectLayout.For(slider.Owner).ScreenRect;
        float x = rect.X + rect.Width * fraction;
        if (fraction >= 1f) x += rect.Width;
        else if (fraction <= 0f) x -= rect.Width;
        Frames(Input.Drag(0, rect.Center, new Vector2(x, rect.Center.Y), 4));
        Line($"balance: {slider.Value.ToString("0.###", CultureInfo.InvariantCulture)}");
    }

    private void TapToggle(string name)
    {
        var toggle = Find(name)?.GetComponent<Toggle>() ?? throw new InvalidOperationException("the set-up menu has no map " + name);
        if (!toggle.IsOn) Tap(toggle);
    }

    private void Tap(string name)
    {
        var obj = Find(name) ?? throw new InvalidOperationException($"no {name} to tap in {Scenes.Active.Name}");
        Tap(obj.GetComponent<Selectable>() ?? (Component)obj.Transform);
    }

    private void Tap(Component widget)
    {
        Line("tap " + widget.Owner.Name);
        Frames(Input.TapOn(widget));
    }

    private void WaitScene(string name) => Wait("scene " + name, () => Scenes.Active.Name == name);

    private void Wait(string what, Func<bool> condition)
    {
        float start = Clock.UnscaledTime;
        while (!condition())
        {
            if (Clock.UnscaledTime - start > STEP_TIMEOUT) throw new TimeoutException($"{what} did not come within {STEP_TIMEOUT:0} s");
            Frames(1);
        }
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step();
            Watch();
        }
    }

    /// <summary>Prints each panel when it opens.</summary>
    private void Watch()
    {
        var scene = Scenes.Active.Name;
        if (scene == BuiltInLevels.CONSENT_SCENE) Panel("consent", Find(ShellScenes.PRIVACY_PANEL) is { ActiveInHierarchy: true });
        if (scene == BuiltInLevels.TITLE_SCENE)
        {
            var title = SceneGameLogin.ins;
            int step = title.Exists() ? title.stepIndex : -1;
            Panel("title: main", step == 0);
            Panel("title: set-up menu", step == 1);
            Panel("set-up menu: news", step == 1 && Find(SkirmishSetupPanel.NEWS) is { ActiveInHierarchy: true });
            Panel("title: class panel", step == 3);
        }
        Panel("loadout", LoadoutUi.IsOpen());
        Panel("pause menu", IngameMenuUi.IsOpen());
        Panel("options", OptionsUi.IsOpen());
        var bar = ScoreUi.instance;
        Panel("victory screen", bar.Exists() && bar.victoryScreen is { } v && v.Owner.ActiveInHierarchy);
        var dialog = UIManager.Instance?.m_pDialog;
        Panel("dialog", dialog.Exists() && dialog.IsOpen);
        if (bar.Exists() && !bar.gameEnded && nextStatus > 0f && ScoreUi.ElapsedGameTime() >= nextStatus)
        {
            Line($"{ScoreUi.ElapsedGameTime():0} s: blue {bar.blueScore}, red {bar.redScore}; alive {ActorManager.AliveActorsOnTeam(0).Count} blue, {ActorManager.AliveActorsOnTeam(1).Count} red");
            nextStatus += ConsoleReport.PLAIN_STATUS_SECONDS;
        }
    }

    private void Panel(string name, bool open)
    {
        shown.TryGetValue(name, out bool was);
        if (open && !was) Line("panel " + name);
        shown[name] = open;
    }

    private static SceneObject? Find(string name) =>
        World.FindAll<Transform>().FirstOrDefault(t => t.Owner.Name == name)?.Owner;

    private void Line(string text)
    {
        if (!Settings.Quiet) output.WriteLine(text);
    }
}
