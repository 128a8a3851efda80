namespace Game.Player;

/// <summary>
/// The loadout and deploy screen: open while its canvas is enabled. It holds the loadout the local
/// player spawns with offline; it starts with the first catalogue weapon as primary.
/// </summary>
public partial class LoadoutUi : Behaviour
{
    public static LoadoutUi? instance;

    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public bool hasBeenOpen;
    [NonSerialized] public WeaponManager.LoadoutSet loadout = new();

    static LoadoutUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        loadout = DefaultLoadout();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first catalogue entry as primary, nothing else; empty without a catalogue.</summary>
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

    public static void Show()
    {
        RunForever.CheckNetCondition();
        var screen = instance;
        if (!screen.Exists()) return;
        screen.hasBeenOpen = true;
        if (screen.canvas != null) screen.canvas.Enabled = true;
    }

    public static void Hide()
    {
        var screen = instance;
        if (screen.Exists() && screen.canvas != null) screen.canvas.Enabled = false;
    }
}
