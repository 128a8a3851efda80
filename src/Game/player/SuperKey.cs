namespace Game.Player;

/// <summary>
/// The developer cheat panel: invulnerability, infinite ammunition, five-fold movement or game
/// speed, any catalogue weapon for the player, and wiping the stored preferences. Its switches are
/// read through class-wide properties, so they act whether the panel is shown or not, but only in
/// a development build and never online.
/// </summary>
public sealed class SuperKey : Behaviour
{
    public const string CLOSE_LABEL = "关闭金手指";
    public const string OPEN_LABEL = "打开金手指";
    public const float FAST_TIME_SCALE = 5f;

    public static SuperKey? ins;

    public SceneObject? obj;
    public SceneObject? btn;

    [NonSerialized] public int testIndex;
    [NonSerialized] private bool takeDamage;
    [NonSerialized] private bool infiniteAmmo;
    [NonSerialized] private bool fastMovement;
    [NonSerialized] public bool isfasttimes;

    static SuperKey() => Host.ProcessReset += () => ins = null;

    /// <summary>The local player takes no damage (named after the damage it blocks).</summary>
    public static bool IsTakeDamage => Live() && ins!.takeDamage;

    public static bool IsInfiniteAmmo => Live() && ins!.infiniteAmmo;

    public static bool IsFastMovement => Live() && ins!.fastMovement;

    public bool isTakeDamage
    {
        get => takeDamage;
        set => takeDamage = value;
    }

    public bool isInfiniteAmmo
    {
        get => infiniteAmmo;
        set => infiniteAmmo = value;
    }

    public bool isFastMovement
    {
        get => fastMovement;
        set => fastMovement = value;
    }

    /// <summary>On sets five-fold game speed (developer builds offline only); off always restores 1, not the previous value.</summary>
    public bool isFastTimeScale
    {
        get => isfasttimes;
        set
        {
            isfasttimes = value;
            if (!value) Clock.TimeScale = 1f;
            else if (DeveloperControls.Allowed) Clock.TimeScale = FAST_TIME_SCALE;
        }
    }

    protected override void OnWake()
    {
        ins = this;
        Owner.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Puts the next (or previous) catalogue weapon into the local player's first slot.</summary>
    public void TestGiveEntryToPlayer(bool add)
    {
        if (!DeveloperControls.Allowed) return;
        var catalogue = WeaponManager.instance;
        if (!catalogue.Exists() || catalogue.weapons.Count == 0) return;
        testIndex = DeveloperControls.StepIndex(testIndex, add, catalogue.weapons.Count);
        IngameUi.GiveEntryToLocalSoldier(catalogue.weapons[testIndex]);
    }

    /// <summary>Shows or hides the panel's body; outside developer builds it stays closed.</summary>
    public void OnClickSwitchOpen()
    {
        if (!obj.Exists()) return;
        bool open = !obj.ActiveSelf && DeveloperControls.Allowed;
        obj.SetActive(open);
        var label = btn.Exists() ? btn.GetComponentInChildren<Text>(true) : null;
        if (label != null) label.Value = open ? CLOSE_LABEL : OPEN_LABEL;
    }

    /// <summary>Wipes every stored preference at once.</summary>
    public void OnClickDelete()
    {
        if (!DeveloperControls.Allowed) return;
        Prefs.DeleteAll();
        Prefs.Save();
    }

    private static bool Live() => ins.Exists() && DeveloperControls.Allowed;
}
