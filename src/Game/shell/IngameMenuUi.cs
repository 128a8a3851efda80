namespace Game.Shell;

/// <summary>
/// The pause menu of a battle level: open while its canvas is enabled. Opening stops game time
/// and the first-person look; it offers three quality levels, resume, the way back to the title,
/// quit, and a button that kills the player's own soldier.
/// </summary>
public partial class IngameMenuUi : Behaviour
{
    /// <summary>The scene the Menu button returns to: the title.</summary>
    public const int TITLE_BUILD_INDEX = 2;

    public static IngameMenuUi? instance;

    [NonSerialized] public Canvas? canvas;

    /// <summary>The quality dropdown: 0 low, 1 normal, 2 ultimate.</summary>
    public Dropdown? qualit;

    /// <summary>Kept for the scene's sake; nothing plays through it.</summary>
    public AudioMixerGroup? mixer;

    static IngameMenuUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = false;
        Hide();
    }

    protected override void OnEnabled() => SyncQualityDropdown();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static bool IsOpen() => instance.Exists() && instance.canvas != null && instance.canvas.Enabled;

    public static void Show()
    {
        var menu = instance;
        if (!menu.Exists()) return;
        if (menu.canvas != null) menu.canvas.Enabled = true;
        MouseLook.paused = true;
        Clock.TimeScale = 0f;
        menu.SyncQualityDropdown();
    }

    public static void Hide()
    {
        var menu = instance;
        if (menu.Exists() && menu.canvas != null) menu.canvas.Enabled = false;
        MouseLook.paused = false;
        Clock.TimeScale = 1f;
    }

    protected override void OnFrame()
    {
        if (!Keys.Pressed(KeyCode.Escape)) return;
        if (canvas == null || !canvas.Enabled)
        {
            Show();
            return;
        }
        Hide();
        if (OptionsUi.IsOpen()) OptionsUi.SaveAndClose();
    }

    /// <summary>The quality dropdown's handler.</summary>
    public void OnChange()
    {
        if (qualit == null) return;
        QualityLevelSettings.ApplyQualitySettings(QualityLevelFor(qualit.Value));
    }

    public void Resume()
    {
        Reporter.Event("ev_Menu_Resume");
        Hide();
    }

    public void Menu()
    {
        Reporter.Event("ev_Menu_Menu");
        MouseLook.paused = false;
        // The touch canvas restores time on every load; without one the title would start frozen.
        Clock.TimeScale = 1f;
        Scenes.Load(TITLE_BUILD_INDEX);
    }

    public void Quit()
    {
        Reporter.Event("ev_Menu_Quit");
        StoreAccountExit();
    }

    /// <summary>Kills the player's own soldier; without one the menu stays open.</summary>
    public void ClickDeath()
    {
        var actor = World.Find(PlayerTemplate.ACTOR_NAME)?.GetComponent<Actor>();
        if (!actor.Exists())
        {
            Log.Warning("[IngameMenuUi] no \"" + PlayerTemplate.ACTOR_NAME + "\" to kill");
            return;
        }
        actor.Die(Vector3.Zero);
        Hide();
    }

    /// <summary>The dropdown value that shows a quality level: low 0, normal 1, anything else 2.</summary>
    public static int DropdownValueFor(int qualityLevel) => qualityLevel switch
    {
        QualityLevelSettings.LevelLowInt => 0,
        QualityLevelSettings.LevelNormalInt => 1,
        _ => 2,
    };

    /// <summary>The quality level a dropdown value sets: 0 low, 1 normal, 2 (or anything else) ultimate.</summary>
    public static int QualityLevelFor(int dropdownValue) => dropdownValue switch
    {
        0 => QualityLevelSettings.LevelLowInt,
        1 => QualityLevelSettings.LevelNormalInt,
        _ => QualityLevelSettings.LevelUltimateInt,
    };

    // The store account's exit dialog; without the account object the game keeps running.
    private static void StoreAccountExit()
    {
        if (XiaoMiLoginMgr.ins.Exists())
        {
            XiaoMiLoginMgr.ins.XiaoMiQuit();
        }
        else
        {
            Log.Warning("no store account to ask about leaving");
        }
    }

    private void SyncQualityDropdown()
    {
        qualit?.SetValueWithoutNotify(DropdownValueFor(QualityLevelSettings.levelInt));
    }
}
