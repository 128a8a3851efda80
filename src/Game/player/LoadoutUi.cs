namespace Game.Player;

/// <summary>
/// The loadout and deploy screen of a battle: the five loadout slots with their weapons, an arsenal
/// list per slot with a weapon-type filter and an inspector, the player's level and title, and the
/// minimap on which he picks where to deploy. Some weapons are unlocked by watching rewarded ads.
/// The screen shows while its canvas is enabled; the component keeps running while it is hidden.
/// </summary>
public partial class LoadoutUi : Behaviour
{
    public const float LOADOUT_ITEM_PADDING = 10f;

    // Slot names, also the preference keys of the slots' choices.
    public const string PRIMARY = "primary";
    public const string SECONDARY = "secondary";
    public const string GEAR1 = "gear1";
    public const string GEAR2 = "gear2";
    public const string GEAR3 = "gear3";

    public const string NOTHING_TEXT = "Nothing";
    public const string BACKGROUND_PANEL = "Background Panel";
    public const float NET_ERROR_TIME = 3f;

    public static LoadoutUi? instance;

    /// <summary>Military titles of levels 1 to 30; shown in every language but English.</summary>
    public static IReadOnlyList<string> soldierRank => RunForever.soldierRank;

    public static IReadOnlyList<string> soldierRankEn => RunForever.soldierRankEn;

    /// <summary>The slot whose arsenal is open; "" when none.</summary>
    [NonSerialized] public string targetSlot = "";

    /// <summary>The screen has been shown since the battle's start-up.</summary>
    [NonSerialized] public bool hasBeenOpen;

    /// <summary>The weapon shown in the inspector.</summary>
    [NonSerialized] public WeaponManager.WeaponEntry? selectedWeaponEntry;

    /// <summary>The chosen loadout; it lasts the whole battle, across deaths.</summary>
    [NonSerialized] public WeaponManager.LoadoutSet loadout = new();

    /// <summary>The arsenal button whose rewarded ad is playing.</summary>
    [NonSerialized] public SceneObject? last_ad_ui_object;

    public SceneObject? minimapContainer;
    public SceneObject? loadoutContainer;
    public SceneObject? inspectorContainer;

    public Button? primaryButton;
    public Button? secondaryButton;
    public Button? gear1Button;
    public Button? gear2Button;
    public Button? gear3Button;

    public Image? inspectorImage;
    public Text? inspectorText;
    public Sprite? nothingSprite;
    public Text? m_playerLevel;
    public Text? neterror;

    [NonSerialized] public Canvas? canvas;

    [NonSerialized] private bool catalogueTaken;

    static LoadoutUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        loadout = DefaultLoadout();
        ShowPlayerLevel();
    }

    protected override void OnStart()
    {
        Show();
        TakeCatalogue();
        Hide();
        hasBeenOpen = false;
        if (ADMgr.Instance == null) Log.Warning("ADMgr is null");
        HideNetError();
    }

    /// <summary>The arsenal lists and the default loadout come from the scene's catalogue, once it exists.</summary>
    private void TakeCatalogue()
    {
        catalogueTaken = WeaponManager.instance.Exists();
        BuildArsenalLists();
        loadout = DefaultLoadout();
        UpdateLoadout();
    }

    protected override void OnFrame()
    {
        // A battle screen made before the level's catalogue woke takes it as soon as it is there.
        if (!catalogueTaken && WeaponManager.instance.Exists()) TakeCatalogue();
        ScrollRange();
        if (BattleServer.SelectedNetworkMode && IsOpen())
        {
            // Online the soldier class was chosen in the lobby: the screen deploys at once.
            var background = Transform.Find(BACKGROUND_PANEL);
            if (background != null) background.LocalScale = Vector3.Zero;
            OnDeployClick();
        }
        BlinkScrollIndicator();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first catalogue entry as primary and nothing else; nothing at all without a catalogue.</summary>
    public static WeaponManager.LoadoutSet DefaultLoadout()
    {
        var catalogue = WeaponManager.instance;
        return new WeaponManager.LoadoutSet
        {
            primary = catalogue.Exists() && catalogue.weapons.Count > 0 ? catalogue.weapons[0] : null,
        };
    }

    public static bool IsOpen() => instance.Exists() && instance.canvas != null && instance.canvas.Enabled;

    public static bool HasBeenOpen() => instance.Exists() && instance.hasBeenOpen;

    /// <summary>Probes the network, then shows the loadout view with the minimap in it.</summary>
    public static void Show()
    {
        RunForever.CheckNetCondition();
        var screen = instance;
        if (!screen.Exists()) return;
        screen.hasBeenOpen = true;
        if (screen.canvas == null || screen.canvas.Enabled) return;
        MinimapUi.PinToLoadoutScreen();
        screen.canvas.Enabled = true;
        screen.ShowLoadoutView();
        var map = MinimapUi.instance;
        if (map.Exists()) map.SetMapMode(MinimapUi.MiniMapMode.Loadout);
    }

    /// <summary>Confirms a pending arsenal choice, returns the minimap to the battle screen and hides the screen.</summary>
    public static void Hide()
    {
        var screen = instance;
        if (!screen.Exists()) return;
        if (screen.targetSlot != "") screen.FinalizeSelection();
        MinimapUi.PinToIngameScreen();
        if (screen.canvas != null) screen.canvas.Enabled = false;
    }

    /// <summary>"Lv" (or "等级"), the level, five blanks and the military title of the player's experience.</summary>
    public void ShowPlayerLevel()
    {
        if (m_playerLevel == null) return;
        int level = RunForever.GetLevel();
        m_playerLevel.Value = GameManager.gameLanguage == "en"
            ? "Lv" + level + "     " + soldierRankEn[level - 1]
            : "等级" + level + "     " + soldierRank[level - 1];
    }

    /// <summary>The slot buttons show the chosen weapons; an empty slot shows "Nothing".</summary>
    public void UpdateLoadout()
    {
        ShowSlot(primaryButton, loadout.primary);
        ShowSlot(secondaryButton, loadout.secondary);
        ShowSlot(gear1Button, loadout.gear1);
        ShowSlot(gear2Button, loadout.gear2);
        ShowSlot(gear3Button, loadout.gear3);
    }

    private void ShowSlot(Button? button, WeaponManager.WeaponEntry? entry)
    {
        if (!button.Exists()) return;
        var image = ChildComponent<Image>(button.Owner, "Image");
        if (image != null) image.Sprite = entry != null ? entry.image : nothingSprite;
        var text = ChildComponent<Text>(button.Owner, "Text");
        if (text != null) text.Value = entry != null ? multiLangConst.GetValue(entry.name) : NOTHING_TEXT;
    }

    public WeaponManager.WeaponEntry? EntryOfSlot(string slot) => slot switch
    {
        PRIMARY => loadout.primary,
        SECONDARY => loadout.secondary,
        GEAR1 => loadout.gear1,
        GEAR2 => loadout.gear2,
        GEAR3 => loadout.gear3,
        _ => null,
    };

    private bool PutInSlot(string slot, WeaponManager.WeaponEntry? entry)
    {
        switch (slot)
        {
            case PRIMARY: loadout.primary = entry; return true;
            case SECONDARY: loadout.secondary = entry; return true;
            case GEAR1: loadout.gear1 = entry; return true;
            case GEAR2: loadout.gear2 = entry; return true;
            case GEAR3: loadout.gear3 = entry; return true;
            default: return false;
        }
    }

    public static bool IsSlot(string slot) => slot is PRIMARY or SECONDARY or GEAR1 or GEAR2 or GEAR3;

    private static T? ChildComponent<T>(SceneObject obj, string child) where T : Component =>
        obj.Transform.Find(child)?.Owner.GetComponent<T>();

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists() && obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
