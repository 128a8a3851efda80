using System.Globalization;

namespace Game.Player;

/// <summary>
/// The root of the on-screen battle controls. One exists per process: the title scene creates it
/// and it survives every later load, hiding itself in the menu scenes and showing itself in the
/// battles. Besides the touch widgets below it, it holds the auto-fire switch, the vehicle
/// buttons, the settings button, the sensitivity panel, the reload sweep over the fire buttons,
/// the network-error panel and a frame-rate text.
/// </summary>
public sealed partial class InputCancasRoot : Behaviour
{
    public const string CAN_AUTO_SHOT_KEY = "CanAutoShot";
    public const string AUTO_SHOT_TEXT = "自动射击";
    public const string GET_IN_TEXT = "上车";
    public const string GET_OUT_TEXT = "下车";
    public const string TITLE_SCENE = "GameLogin";
    public const string SLIDER_PANEL_NAME = "SliderModifier";

    /// <summary>Seconds between two refreshes of the frame-rate text.</summary>
    public const float FPS_REFRESH_SECONDS = 2f;

    public static InputCancasRoot? ins;

    public SceneObject? imgAdAutoFire;
    [NonSerialized] public bool hasWatchAutoShotAD;
    public Image? fireFillImage;
    public Image? fireFillImage2;
    public Image? fireFillImage3;
    public SceneObject? autoShotAdIcon;
    [NonSerialized] public float lastBattleTime;
    [NonSerialized] public bool hasAddedCallback;
    public SceneObject? close_slider;
    public SceneObject? open_slider;
    public SceneObject? slider;
    [NonSerialized] public bool setting_ok;
    public SceneObject? neterr;
    public SceneObject? carout;
    public SceneObject? carswitch;
    public Text? autoShotTxt;
    public SceneObject? autoShotToggle;
    [NonSerialized] public bool IsSwitchSeat;
    [NonSerialized] public bool IsTakeCar;
    [NonSerialized] public bool IsChange3rd;
    [NonSerialized] public bool IsScoreBroad;
    public Slider? sliddd;
    public Text? clientStatus;
    [NonSerialized] public bool IsAutoShot;
    public SceneObject? autoShotSuport;
    [NonSerialized] public float t;
    [NonSerialized] public float fps;

    [NonSerialized] private bool subscribedToScenes;
    [NonSerialized] private ADMgr? subscribedHub;

    static InputCancasRoot() => Host.ProcessReset += () => ins = null;

    // Statics ---------------------------------------------------------------------------------------

    /// <summary>Auto fire is unlocked for this battle.</summary>
    public static bool CanAutoShoot() => Prefs.GetInt(CAN_AUTO_SHOT_KEY, 0) == 1;

    public static void UnlockAutoShoot()
    {
        Prefs.SetInt(CAN_AUTO_SHOT_KEY, 1);
        Prefs.Save();
    }

    /// <summary>A new battle starts with auto fire off and its unlock revoked.</summary>
    public static void ClearAutoShoot()
    {
        var canvas = ins;
        if (canvas.Exists())
        {
            canvas.IsAutoShot = false;
            canvas.SyncAutoShotStatus();
        }
        Prefs.SetInt(CAN_AUTO_SHOT_KEY, 0);
        Prefs.Save();
    }

    // Creation ----------------------------------------------------------------------------------------

    protected override void OnWake()
    {
        if (ins.Exists() && !ReferenceEquals(ins, this))
        {
            // One canvas per process: a later copy leaves before doing anything.
            World.DestroyImmediate(Owner);
            return;
        }
        ins = this;
        CloseSliderModifierShower();
    }

    protected override void OnStart()
    {
        // The panel may be hidden by now, so it is looked for among hidden objects as well.
        var panel = Transform.FindDeep(SLIDER_PANEL_NAME);
        if (panel != null) slider = panel.Owner;
        QualityLevelSettings.CheckAutoQualitySettings();
        if (sliddd.Exists()) sliddd.Owner.SetActive(false);
        World.KeepAcrossLoads(Owner);
        if (!subscribedToScenes)
        {
            Scenes.SceneLoaded += OnLevelChange;
            subscribedToScenes = true;
        }
        SetVisible(false);
        IsNotSeat();
        OpenSliderModifierShower();
        SyncAutoShotStatus();
        if (autoShotSuport.Exists()) autoShotSuport.SetActive(false);
        if (neterr.Exists()) neterr.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (subscribedToScenes) Scenes.SceneLoaded -= OnLevelChange;
        subscribedToScenes = false;
        if (subscribedHub.Exists()) subscribedHub.OnADComplete -= OnAdComplete;
        subscribedHub = null;
        hasAddedCallback = false;
        if (ReferenceEquals(ins, this)) ins = null;
    }

    // Called by other parts of the game -----------------------------------------------------------------

    /// <summary>The local player drew a weapon: the auto-fire switch is offered for weapons that support it.</summary>
    public void OnWeaponChanged(Weapon? wp)
    {
        if (!wp.Exists() || !autoShotSuport.Exists()) return;
        autoShotSuport.SetActive(wp.configuration.autoFireSuport);
        SyncAutoShotStatus();
    }

    /// <summary>A seat is (or is not) in reach of the use ray.</summary>
    public void IsInCarRange(bool val, bool isInSeat)
    {
        if (carswitch.Exists()) carswitch.SetActive(false);
        if (!carout.Exists()) return;
        if (val)
        {
            SetCarButtonText(GET_IN_TEXT);
            carout.SetActive(true);
        }
        else
        {
            carout.SetActive(false);
        }
    }

    public void IsSeat()
    {
        if (carswitch.Exists()) carswitch.SetActive(true);
        if (!carout.Exists()) return;
        carout.SetActive(true);
        SetCarButtonText(GET_OUT_TEXT);
    }

    public void IsNotSeat()
    {
        if (carswitch.Exists()) carswitch.SetActive(false);
        if (carout.Exists()) carout.SetActive(false);
    }

    /// <summary>The battle link broke.</summary>
    public static void ShowNeterr()
    {
        var canvas = ins;
        if (canvas.Exists() && canvas.neterr.Exists()) canvas.neterr.SetActive(true);
    }

    public void SetVisible(bool val) => Owner.SetActive(val);

    public void SyncAutoShotStatus()
    {
        if (autoShotTxt.Exists()) autoShotTxt.Value = multiLangConst.GetValue(AUTO_SHOT_TEXT);
        if (autoShotToggle.Exists()) autoShotToggle.SetActive(IsAutoShot);
    }

    // Button handlers -----------------------------------------------------------------------------------

    /// <summary>The auto-fire switch: flips when unlocked, else a completed rewarded ad unlocks it and switches it on.</summary>
    public void OnEnableAutoShotChanged()
    {
        if (CanAutoShoot())
        {
            IsAutoShot = !IsAutoShot;
            SyncAutoShotStatus();
            return;
        }
        var app = RunForever.ins;
        if (!app.Exists())
        {
            Log.Warning("InputCancasRoot: no app-lifetime object to show the auto-fire ad; the switch stays locked.");
            return;
        }
        app.ShowAdWithReward(() =>
        {
            UnlockAutoShoot();
            // The reward may come after the canvas is gone.
            if (!this.Exists()) return;
            IsAutoShot = !IsAutoShot;
            SyncAutoShotStatus();
        });
    }

    /// <summary>There is one use request; the player's controller decides whether it means getting in or out.</summary>
    public void ClickTakeCar() => IsTakeCar = true;

    public void ClickExitCar() => IsTakeCar = true;

    public void ClickSwitchSeat() => IsSwitchSeat = true;

    public void ClickChange3rd() => IsChange3rd = true;

    public void ClickScoreBorad() => IsScoreBroad = true;

    public void OpenSettings()
    {
        if (!setting_ok) setting_ok = AdMgrHelper.ShowADGeneral(ConfigDyncmicClient.ins.EnableADBattleUISetting);
        IngameMenuUi.Show();
    }

    public void OnClickNeterror()
    {
        if (neterr.Exists()) neterr.SetActive(false);
        Scenes.Load(TITLE_SCENE);
    }

    public void OpenSliderModifierShower()
    {
        if (!close_slider.Exists() || !open_slider.Exists() || !slider.Exists()) return;
        close_slider.SetActive(true);
        open_slider.SetActive(false);
        slider.SetActive(true);
    }

    public void CloseSliderModifierShower()
    {
        if (!close_slider.Exists() || !open_slider.Exists() || !slider.Exists()) return;
        close_slider.SetActive(false);
        open_slider.SetActive(true);
        slider.SetActive(false);
    }

    public void SetHasWatchAutoShotAD()
    {
        if (!imgAdAutoFire.Exists()) return;
        hasWatchAutoShotAD = true;
        imgAdAutoFire.SetActive(false);
        SyncAutoShotStatus();
    }

    public void ResetEnv() => Clock.TimeScale = 1f;

    // The ad hub's completion event.
    public void OnAdComplete(EADSDKType type, string data)
    {
        Log.Info("AD: OnComplete InputCanvas" + type + " start play ad");
        // The auto-fire unlock the player asked for is paid by the app-lifetime object's reward,
        // which runs on this same completion; it is not granted a second time here.
        if (AdMgrHelper.IsFullScreenType(type)) Reporter.Event("ev_ADFullScreenComplete");
    }

    // Each frame ----------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        ShowReloadSweep();
        if (autoShotAdIcon.Exists()) autoShotAdIcon.SetActive(!CanAutoShoot());
        CountFrames();
    }

    private void ShowReloadSweep()
    {
        var soldier = LocalSoldier.Find();
        var weapon = soldier != null ? soldier.activeWeapon : null;
        if (!weapon.Exists()) return;
        // Shrinks from full to empty while the reload runs; a weapon that reloads at once shows none.
        float reloadTime = weapon.configuration.reloadTime;
        float fill = reloadTime > 0f ? weapon.reloadingTime / reloadTime : 0f;
        if (fireFillImage.Exists()) fireFillImage.FillAmount = fill;
        if (fireFillImage2.Exists()) fireFillImage2.FillAmount = fill;
        if (fireFillImage3.Exists()) fireFillImage3.FillAmount = fill;
    }

    private void CountFrames()
    {
        t += Clock.DeltaTime;
        fps += 1f;
        if (t <= FPS_REFRESH_SECONDS) return;
        t = 0f;
        if (clientStatus.Exists()) clientStatus.Value = "FPS:" + ((int)(fps * 0.5f)).ToString(CultureInfo.InvariantCulture);
        fps = 0f;
    }

    private void SetCarButtonText(string key)
    {
        var label = carout!.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = multiLangConst.GetValue(key);
    }
}
