namespace Game.Player;

/// <summary>
/// The minimap: the level's picture with a letter button per spawn point and a mark per soldier.
/// It sits small in a corner of the battle screen (a tap makes it big and small again) or inside
/// the loadout screen, where the player taps the point to deploy at. Short tips tell when a
/// capture point is attacked or defended.
/// </summary>
public partial class MinimapUi : Behaviour
{
    public enum MiniMapMode
    {
        Small = 0,
        Big = 1,
        Loadout = 2,
    }

    /// <summary>The map is in the loadout screen when its parent holds the deploy button.</summary>
    public const string DEPLOY_BUTTON_NAME = "Deploy Button";

    public static readonly Vector2 SMALL_SIZE = new(200f, 200f);
    public static readonly Vector2 SMALL_POSITION = new(50f, -200f);
    public static readonly Vector2 BIG_SIZE = new(500f, 500f);
    public static readonly Vector2 BIG_POSITION = new(350f, -500f);
    public static readonly Vector2 LOADOUT_SIZE = new(320f, 320f);
    public static readonly Vector2 LOADOUT_POSITION = new(148f, -155f);

    public static MinimapUi? instance;

    /// <summary>The flag height of the last capture point seen part way through a capture; capture points publish it.</summary>
    public static float oldY;

    /// <summary>Where the map sits in the loadout screen and in the battle screen.</summary>
    public Transform? loadoutParent;
    public Transform? ingameParent;

    /// <summary>The map picture; spawn buttons and soldier marks are its children.</summary>
    public RawImage? minimap;

    /// <summary>The map's frame, sized and placed per mode.</summary>
    public SceneObject? targg;

    public MiniMapMode mode = MiniMapMode.Loadout;

    static MinimapUi() => Host.ProcessReset += () =>
    {
        instance = null;
        oldY = 0f;
    };

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        SetUpMap();
        UpdateSpawnPointButtons();
        SetMapMode(MiniMapMode.Loadout);
    }

    protected override void OnFrame()
    {
        // The player's team is known only once his controller has started (online, once the server
        // has answered); the buttons then follow it.
        if (buttonsTeam != FpsActorController.playerTeam) UpdateSpawnPointButtons();
        HideExpiredTips();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetMapMode(MiniMapMode mode)
    {
        this.mode = mode;
        Sync();
    }

    /// <summary>Sizes and places the map's frame for the current mode.</summary>
    public void Sync()
    {
        if (!targg.Exists()) return;
        var (size, position) = mode switch
        {
            MiniMapMode.Small => (SMALL_SIZE, SMALL_POSITION),
            MiniMapMode.Big => (BIG_SIZE, BIG_POSITION),
            _ => (LOADOUT_SIZE, LOADOUT_POSITION),
        };
        RectLayout.For(targg).Size = size;
        targg.Transform.LocalPosition = new Vector3(position, targg.Transform.LocalPosition.Z);
    }

    /// <summary>A tap on the map: in the battle screen it switches between small and big; in the loadout screen nothing.</summary>
    public void OnClickMiniMapUI()
    {
        if (InLoadoutScreen()) return;
        SetMapMode(mode == MiniMapMode.Small ? MiniMapMode.Big : MiniMapMode.Small);
    }

    /// <summary>Back to the small map, unless the map is in the loadout screen.</summary>
    public void ForceMiniMap()
    {
        if (InLoadoutScreen()) return;
        SetMapMode(MiniMapMode.Small);
    }

    public bool InLoadoutScreen()
    {
        var parent = minimap.Exists() ? minimap.Transform.Parent : null;
        return parent != null && parent.Find(DEPLOY_BUTTON_NAME) != null;
    }

    public static void PinToLoadoutScreen() => Pin(instance?.loadoutParent);

    public static void PinToIngameScreen() => Pin(instance?.ingameParent);

    private static void Pin(Transform? parent)
    {
        var ui = instance;
        if (!ui.Exists() || !ui.minimap.Exists() || parent == null || !parent.Exists()) return;
        if (ui.minimap.Transform.Parent == parent) return;
        ui.minimap.Transform.SetParent(parent, false);
    }
}
