namespace Game.Player;

public partial class MinimapUi
{
    public const float HIGHLIGHT_LIFT = 0.2f;
    public const float DISABLED_SHADE = 0.5f;

    /// <summary>A letter button; its child "Text" shows the letter.</summary>
    public SceneObject? spawnPointButtonPrefab;

    /// <summary>A capture point's state icon; its child "Text" shows the letter.</summary>
    public SceneObject? spawnPointTipPrefab;

    public SceneObject? actorBlipPrefab;

    /// <summary>Where the state icons of the points sit, one after another.</summary>
    public SceneObject? spawnPointTipParent;

    public Sprite? spawnPointSprite;
    public Sprite? spawnPointSelectedSprite;

    [NonSerialized] public Dictionary<SpawnPoint, Button> minimapSpawnPointButton = new();
    [NonSerialized] public Dictionary<SpawnPoint, SceneObject> m_spawnTip = new();
    [NonSerialized] public SpawnPoint? selectedSpawnPoint;

    // The letter labels of the buttons, read every frame by the tips without a lookup.
    [NonSerialized] private Dictionary<SpawnPoint, Text> buttonLetters = new();

    /// <summary>The team the buttons were last made tappable for.</summary>
    [NonSerialized] private int buttonsTeam = int.MinValue;

    /// <summary>A button per spawn point of the registry, lettered A, B, C in its order, and a state icon per point.</summary>
    private void SetUpMap()
    {
        var camera = MinimapCamera.instance.Exists() ? MinimapCamera.instance : World.FindFirst<MinimapCamera>();
        if (!camera.Exists())
        {
            Log.Error("No minimap camera found!");
            return;
        }
        if (!minimap.Exists())
        {
            Log.Error("MinimapUi: no map image is set.");
            return;
        }
        minimap.Texture = camera.Minimap();
        minimapSpawnPointButton = new Dictionary<SpawnPoint, Button>();
        m_spawnTip = new Dictionary<SpawnPoint, SceneObject>();
        buttonLetters = new Dictionary<SpawnPoint, Text>();

        var points = ActorManager.instance.Exists() ? ActorManager.instance.spawnPoints : Array.Empty<SpawnPoint>();
        for (int i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (!point.Exists()) continue;
            string letter = ((char)('A' + i)).ToString();
            var button = CreateButton(point, letter, camera);
            if (button != null) minimapSpawnPointButton[point] = button;
            var tip = CreateTip(letter, m_spawnTip.Count);
            if (tip != null) m_spawnTip[point] = tip;
        }
    }

    private Button? CreateButton(SpawnPoint point, string letter, MinimapCamera camera)
    {
        if (!spawnPointButtonPrefab.Exists()) return null;
        var obj = World.Instantiate(spawnPointButtonPrefab, minimap!.Transform);
        var label = SetLetter(obj, letter);
        if (label != null) buttonLetters[point] = label;
        var layout = RectLayout.For(obj);
        var at = camera.MapPosition(point.Transform.Position);
        layout.SetAnchors(at, at);
        layout.AnchoredPosition = Vector2.Zero;
        var button = obj.GetComponent<Button>();
        if (button == null)
        {
            Log.Error("MinimapUi: the spawn button template carries no Button.");
            return null;
        }
        button.OnClick.AddListener(() => SelectSpawnPoint(point));
        return button;
    }

    private SceneObject? CreateTip(string letter, int index)
    {
        if (!spawnPointTipPrefab.Exists() || !spawnPointTipParent.Exists()) return null;
        var tip = World.Instantiate(spawnPointTipPrefab, spawnPointTipParent.Transform);
        tip.Transform.LocalScale = Vector3.One;
        var layout = RectLayout.For(tip);
        layout.AnchoredPosition = new Vector2(index * layout.Size.X, 0f);
        SetLetter(tip, letter);
        return tip;
    }

    private static Text? SetLetter(SceneObject obj, string letter)
    {
        var text = obj.Transform.Find("Text")?.Owner.GetComponent<Text>();
        if (text != null) text.Value = letter;
        return text;
    }

    /// <summary>The letter shown on a point's button; "" for a point without one.</summary>
    public string LetterOf(SpawnPoint point) =>
        buttonLetters.TryGetValue(point, out var text) && text.Exists() ? text.Value : "";

    /// <summary>
    /// Colours every button by its point's owner and lets the player tap only his own side's points.
    /// Capture points call this whenever an owner changes.
    /// </summary>
    public static void UpdateSpawnPointButtons()
    {
        var ui = instance;
        if (!ui.Exists()) return;
        int team = FpsActorController.playerTeam;
        ui.buttonsTeam = team;
        foreach (var (point, button) in ui.minimapSpawnPointButton)
        {
            if (!point.Exists() || !button.Exists()) continue;
            var c = ColorScheme.TeamColor(point.owner);
            var colors = button.Colors;
            colors.Normal = c;
            colors.Highlighted = new Color(c.R + HIGHLIGHT_LIFT, c.G + HIGHLIGHT_LIFT, c.B + HIGHLIGHT_LIFT, c.A);
            colors.Pressed = Color.White;
            colors.Disabled = new Color(c.R * DISABLED_SHADE, c.G * DISABLED_SHADE, c.B * DISABLED_SHADE, c.A);
            button.Colors = colors;
            // Neutral points are nobody's, also before the player's side is known.
            button.Interactable = team >= 0 && point.owner == team;
        }
    }

    /// <summary>A tap on a point's button: it shows as selected and the player will deploy there.</summary>
    public void SelectSpawnPoint(SpawnPoint point)
    {
        if (selectedSpawnPoint.Exists() && minimapSpawnPointButton.TryGetValue(selectedSpawnPoint, out var previous))
            SetButtonSprite(previous, spawnPointSprite);
        selectedSpawnPoint = point;
        if (minimapSpawnPointButton.TryGetValue(point, out var button)) SetButtonSprite(button, spawnPointSelectedSprite);
    }

    private static void SetButtonSprite(Button button, Sprite? sprite)
    {
        if (button.Exists() && button.TargetGraphic is Image image) image.Sprite = sprite;
    }

    /// <summary>
    /// Where the local player deploys: none while he is still choosing on the loadout screen; a
    /// front-line point of his side when he chose none; and a chosen point the enemy has taken
    /// sends him back to the loadout screen to choose again (he is refused it).
    /// </summary>
    public static SpawnPoint? SelectedSpawnPoint()
    {
        if (LoadoutUi.IsOpen()) return null;
        int team = FpsActorController.playerTeam;
        var ui = instance;
        var selected = ui.Exists() ? ui.selectedSpawnPoint : null;
        if (!selected.Exists()) return ActorManager.RandomFrontlineSpawnPointForTeam(team);
        if (selected.owner != team) LoadoutUi.Show();
        return selected;
    }

    /// <summary>A mark on the map for a soldier; the local player's shows his heading.</summary>
    public static void AddActorBlip(Actor actor)
    {
        var ui = instance;
        if (!ui.Exists() || !actor.Exists() || !ui.actorBlipPrefab.Exists() || !ui.minimap.Exists()) return;
        var blip = World.Instantiate(ui.actorBlipPrefab, ui.minimap.Transform).GetComponent<ActorBlip>();
        if (blip == null)
        {
            Log.Error("MinimapUi: the soldier mark template carries no ActorBlip.");
            return;
        }
        blip.SetActor(actor, !actor.aiControlled);
    }
}
