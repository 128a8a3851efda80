namespace Game.Tests.Player;

/// <summary>
/// An offline level with three capture points in a row along z under the level's "Capture Point"
/// object (A blue, B red, C neutral), the minimap camera over it, the registry, the game's weapon
/// catalogue and the battle screen, with the touch canvas of <see cref="TouchDriver"/>. As a match
/// it loads the level with the title scene's managers and the local player's fitted rig, so that
/// the match start opens the loadout screen itself. It taps the loadout screen's and the minimap's
/// widgets as a person would and reads what they show.
/// </summary>
public sealed class LoadoutFixture : IDisposable
{
    public const float MAP_HALF_SIZE = 100f;
    public const string LEVEL_NAME = "Loadout Ground";
    public static readonly Vector3 A_AT = new(0f, 0f, -40f);
    public static readonly Vector3 B_AT = new(0f, 0f, 20f);
    public static readonly Vector3 C_AT = new(0f, 0f, 80f);

    public readonly TouchDriver Driver;
    public readonly CapturePoint A;
    public readonly CapturePoint B;
    public readonly CapturePoint C;
    public readonly MinimapCamera MapCamera;
    public readonly ActorManager Registry;
    public readonly WeaponManager Catalogue;
    public readonly LoadoutUi Screen;
    public readonly MinimapUi Map;
    public readonly SceneObject Battle;

    /// <summary>The match settings of a match; none otherwise.</summary>
    public readonly GameManager? Settings;

    /// <summary>The local player's controller in a match; none otherwise.</summary>
    public readonly FpsActorController? Player;

    /// <summary>The network as the connectivity probe sees it: nothing answers.</summary>
    public readonly FakeHttpTransport Net = new();

    /// <param name="playerTeam">The local player's side, as his controller sets it when it starts.</param>
    /// <param name="catalogue">Entries instead of the game's catalogue.</param>
    /// <param name="beforeScreen">Runs just before the battle screen is created (preferences, language, services).</param>
    /// <param name="match">Loads the level and lets the match start make the battle screen and the player.</param>
    public LoadoutFixture(int playerTeam = 0, IEnumerable<WeaponManager.WeaponEntry>? catalogue = null, System.Action? beforeScreen = null,
        bool match = false)
    {
        Driver = TouchDriver.Start(loadLevel: !match);
        Http.UseTransport(Net);
        if (match)
        {
            BattleContent.Register();
            int level = Scenes.Register(LEVEL_NAME, _ => BuildLevel(catalogue));
            var managers = World.Instantiate(Resources.Load(ManagersTemplate.PATH)!);
            Registry = managers.GetComponent<ActorManager>()!;
            Registry.team0Bots = 0;
            Registry.team1Bots = 0;
            Settings = managers.GetComponent<GameManager>()!;
            Settings.playerPrefabNew = Templates.Build(FpsPlayerRig.Build);
            beforeScreen?.Invoke();
            Scenes.Load(level);
            Host.Step(2);
            Player = FpsActorController.instance!;
        }
        else
        {
            BuildLevel(catalogue);
            var managers = new SceneObject("Managers");
            Registry = managers.AddComponent<ActorManager>();
            Registry.defaultActorNameSet = new ActorNameSet(SoldierNames.Chinese());
            Registry.team0Bots = 0;
            Registry.team1Bots = 0;
            Registry.StartGame();
            FpsActorController.playerTeam = playerTeam;
            beforeScreen?.Invoke();
            Driver.CreateHud();
        }
        A = Point("A");
        B = Point("B");
        C = Point("C");
        MapCamera = MinimapCamera.instance!;
        Catalogue = WeaponManager.instance!;
        Screen = LoadoutUi.instance!;
        Map = MinimapUi.instance!;
        Battle = Screen.Transform.Parent!.Owner;
    }

    /// <summary>The ground, the capture points, the minimap camera and the catalogue, in the current scene.</summary>
    private static void BuildLevel(IEnumerable<WeaponManager.WeaponEntry>? catalogue)
    {
        var level = new LevelBuilder();
        level.Ground();
        var parent = new SceneObject(FpsActorController.CAPTURE_POINT_PARENT_NAME);
        var a = level.CapturePoint("A", A_AT, owner: 0);
        var b = level.CapturePoint("B", B_AT, owner: 1);
        var c = level.CapturePoint("C", C_AT, owner: -1);
        foreach (var point in new[] { a, b, c }) point.Transform.SetParent(parent.Transform, true);
        LevelBuilder.Chain(a, b, c);
        // This level's map is smaller than the driver's stock level: its camera replaces that one.
        foreach (var stock in World.FindAll<MinimapCamera>(true)) World.DestroyImmediate(stock.Owner);
        MinimapTemplate.BuildCamera(Vector3.Zero, MAP_HALF_SIZE);

        if (catalogue == null)
        {
            WeaponContent.Install();
            World.Instantiate(Resources.Load(WeaponContent.MANAGER_PATH)!);
        }
        else
        {
            new SceneObject("Weapon Manager").AddComponent<WeaponManager>().weapons.AddRange(catalogue);
        }
    }

    private static CapturePoint Point(string name) =>
        World.Find(FpsActorController.CAPTURE_POINT_PARENT_NAME)!.Transform.Find(name)!.Owner.GetComponent<CapturePoint>()!;

    public Host Host => Driver.Host;

    public InputSystem Input => Driver.Input;

    public void Dispose() => Driver.Dispose();

    // Finding ----------------------------------------------------------------------------------------

    public SceneObject ScreenObject(string name) =>
        Screen.Transform.FindDeep(name)?.Owner ?? throw new InvalidOperationException($"The loadout screen has no '{name}'.");

    public SceneObject SlotButton(string slot) => ScreenObject(LoadoutTemplate.SlotButtons.Single(s => s.Slot == slot).Button);

    public string SlotText(string slot) => SlotButton(slot).Transform.Find("Text")!.Owner.GetComponent<Text>()!.Value;

    public Sprite? SlotPicture(string slot) => SlotButton(slot).Transform.Find("Image")!.Owner.GetComponent<Image>()!.Sprite;

    public IEnumerable<ScrollView> Lists =>
        new[] { Screen.primaryContainer, Screen.secondaryContainer, Screen.gearContainer, Screen.gear1Container, Screen.gear2Container, Screen.gear3Container }!;

    /// <summary>The list of the open arsenal.</summary>
    public ScrollView OpenList => Lists.Single(l => l.Owner.ActiveInHierarchy);

    public bool AnyListOpen => Lists.Any(l => l.Owner.ActiveInHierarchy);

    public SceneObject ArsenalButton(string weapon) =>
        OpenList.Content!.Transform.Find(weapon)?.Owner ?? throw new InvalidOperationException($"The open list has no '{weapon}'.");

    /// <summary>The arsenal buttons of a list in their order, shown or not.</summary>
    public static IEnumerable<SceneObject> Buttons(ScrollView list) =>
        list.Content!.Owner.GetComponentsInChildren<WeaponSelectedAD>(true).Select(b => b.Owner);

    public WeaponManager.WeaponEntry Entry(string name) => Catalogue.weapons.Single(e => e.name == name);

    public Button SpawnButton(SpawnPoint point) => Map.minimapSpawnPointButton[point];

    public RectLayout MapFrame => RectLayout.For(Map.targg!);

    // Touching ---------------------------------------------------------------------------------------

    public void Tap(SceneObject widget) => Driver.Tap(widget);

    public void TapSlot(string slot) => Tap(SlotButton(slot));

    public void Deploy() => Tap(ScreenObject(MinimapUi.DEPLOY_BUTTON_NAME));

    /// <summary>Drags the open list until the weapon's button shows, then taps it.</summary>
    public void TapArsenalButton(string weapon)
    {
        var list = OpenList;
        var button = ArsenalButton(weapon);
        var view = list.Viewport.ScreenRect;
        for (int tries = 0; tries < 20 && !view.Contains(TouchDriver.CentreOf(button)); tries++)
        {
            float below = view.Min.Y + 60f - TouchDriver.CentreOf(button).Y;
            DragList(list, MathF.Min(below, view.Height - 40f));
        }
        Tap(button);
    }

    /// <summary>A finger drags the open list up (positive) or down by some pixels.</summary>
    public void DragList(ScrollView list, float up)
    {
        var view = list.Viewport.ScreenRect;
        var from = new Vector2(view.Center.X + view.Width * 0.4f, up > 0f ? view.Min.Y + 20f : view.Max.Y - 20f);
        Host.Step(Input.Drag(TouchDriver.OTHER_FINGER, from, from + new Vector2(0f, up), 4));
    }

    /// <summary>Taps the centre of the map picture, where no spawn button lies.</summary>
    public void TapMap()
    {
        var rect = RectLayout.For(Map.minimap!.Owner).ScreenRect;
        Host.Step(Input.Tap(new Vector2(rect.Min.X + 6f, rect.Max.Y - 6f), TouchDriver.OTHER_FINGER));
    }
}
