using System.Collections;
using System.Globalization;

namespace Game.Player;

/// <summary>
/// The local player's battle HUD: ammunition of the active weapon and the other slots, health and
/// armour, the weapon in hand, a crosshair that widens with each shot and settles back, the damage
/// vignette and arrow, the vehicle health bar, the resupply flashes and a quick-chat box. One per
/// battle; its canvas is hidden until the local soldier spawns and again when he dies.
/// </summary>
public sealed partial class IngameUi : Behaviour
{
    public static IngameUi? instance;

    public SceneObject? FraggerButton;
    public RectLayout? sightTexture;
    [NonSerialized] public int lastNumber = -1;
    public Slider? hpSllider;
    public Slider? hJSllider;
    [NonSerialized] public Canvas? canvas;
    public Text? currentAmmo;
    public Text? spareAmmo;
    public Text? firstCurrentAmmo;
    public Text? firstSpareAmmo;
    public Text? secondCurrentAmmo;
    public Text? secondSpareAmmo;
    public Text? slot1CurrentAmmo;
    public Text? slot2CurrentAmmo;
    public Text? slot3CurrentAmmo;
    public Text? health;
    public Text? huJia;
    public Image? weapon;
    public Text? weaponText;
    public Image? hitmarker;
    public Image? damageVignette;
    public Image? damageIndicator;

    /// <summary>Vignette opacity over its run, both 0 to 1.</summary>
    public Curve? vignetteIntensityCurve;

    public SoundBank? healSounds;
    public SoundBank? resupplySounds;
    public Image? resupplyHealthIndicator;
    public Image? resupplyAmmoIndicator;
    public Image? vehicleHealthBackground;
    public RawImage? vehicleHealth;
    [NonSerialized] public AudioSource? hitmarkerSound;
    [NonSerialized] public Action hitmarkerAction = new(0.15f);
    [NonSerialized] public Action damageIndicatorAction = new(1.5f);
    [NonSerialized] public Action resupplyHealthAction = new(1.5f);
    [NonSerialized] public Action resupplyAmmoAction = new(1.5f);
    [NonSerialized] public Color damageIndicatorColor = Color.Red;
    [NonSerialized] public Action vignetteAction = new(1f);
    [NonSerialized] public float vignetteIntensity;
    [NonSerialized] public Routine? flashVehicleBarCoroutine;
    [NonSerialized] public float sightHorizontal;
    [NonSerialized] public float sightVertical;
    public SceneObject? shortcutSentence;
    public SceneObject? sentencePrefab;
    public CanvasGroup? dialogBox;
    [NonSerialized] public Queue<SceneObject> sentences = new();
    public SceneObject? sentenceButton;
    public SceneObject? XButton;
    [NonSerialized] public int testIndex;

    /// <summary>Each shot widens the crosshair by this share of its rest size.</summary>
    public const float SIGHT_SHOT_SPREAD = 0.3f;

    /// <summary>The crosshair never grows past this multiple of its rest size.</summary>
    public const float SIGHT_MAX_SPREAD = 2.1f;

    public const float RESUPPLY_RISE = 30f;
    public const float CHAT_FADE_PER_SECOND = 0.2f;
    public const int MAX_CHAT_LINES = 4;
    public const float VEHICLE_BAR_FLASH_SECONDS = 2f;

    /// <summary>How many times the bar's pattern repeats over a full bar.</summary>
    public const float VEHICLE_BAR_PATTERN_REPEATS = 6f;

    static IngameUi() => Host.ProcessReset += () => instance = null;

    public bool IsShown => canvas.Exists() && canvas.Enabled;

    protected override void OnWake()
    {
        if (sightTexture.Exists())
        {
            var rest = sightTexture.Size;
            sightHorizontal = rest.X;
            sightVertical = rest.Y;
        }
        instance = this;
        canvas = GetComponent<Canvas>();
        if (hitmarker.Exists()) hitmarkerSound = hitmarker.GetComponent<AudioSource>();
        if (damageVignette.Exists()) damageVignette.Color = Color.White.WithAlpha(0f);
        // The grenade button lives on the touch canvas, which the HUD's template cannot refer to.
        if (!FraggerButton.Exists() && InputCancasRoot.ins.Exists())
        {
            FraggerButton = InputCancasRoot.ins.GetComponentInChildren<InputFragger>(true)?.Owner;
        }
        Hide();
        InputCancasRoot.ClearAutoShoot();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show()
    {
        if (canvas.Exists()) canvas.Enabled = true;
    }

    public void Hide()
    {
        if (canvas.Exists()) canvas.Enabled = false;
    }

    // Ammunition ----------------------------------------------------------------------------------------

    /// <summary>The active weapon's counts; exactly one round fewer than last time is a shot and widens the crosshair.</summary>
    public void SetAmmoText(int current, int spare)
    {
        if (lastNumber != -1 && lastNumber - current == 1 && sightTexture.Exists())
        {
            // Capped here as well, so a shot after the frame's settling never shows it beyond the cap.
            var size = sightTexture.Size;
            sightTexture.Size = new Vector2(
                MathF.Min(size.X + SIGHT_SHOT_SPREAD * sightHorizontal, SIGHT_MAX_SPREAD * sightHorizontal),
                MathF.Min(size.Y + SIGHT_SHOT_SPREAD * sightVertical, SIGHT_MAX_SPREAD * sightVertical));
        }
        lastNumber = current;
        WriteCounts(currentAmmo, spareAmmo, current, spare);
    }

    public void SetFirstAmmoText(int current, int spare) => WriteCounts(firstCurrentAmmo, firstSpareAmmo, current, spare);

    public void SetSecondAmmoText(int current, int spare) => WriteCounts(secondCurrentAmmo, secondSpareAmmo, current, spare);

    public void SetSlot1AmmoText(int current) => WriteCount(slot1CurrentAmmo, current);

    /// <summary>The grenade count; the grenade button goes while none are left, in hand or spare, and comes back with a resupply.</summary>
    public void SetSlot2AmmoText(int current, int ammo)
    {
        WriteCount(slot2CurrentAmmo, current);
        if (!FraggerButton.Exists()) return;
        if (current == 0 && ammo == 0) FraggerButton.SetActive(false);
        else if (current > 0 || ammo > 0) FraggerButton.SetActive(true);
    }

    public void SetSlot3AmmoText(int current) => WriteCount(slot3CurrentAmmo, current);

    /// <summary>The text of a count: -1 means no value.</summary>
    public static string CountText(int current) => current == -1 ? "" : current.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of a spare count, or null to leave the shown one: -2 unlimited, -1 none, other negatives unknown.</summary>
    public static string? SpareText(int spare) => spare switch
    {
        -2 => "/∞",
        -1 => "",
        < 0 => null,
        _ => "/" + spare.ToString(CultureInfo.InvariantCulture),
    };

    private static void WriteCounts(Text? currentText, Text? spareText, int current, int spare)
    {
        WriteCount(currentText, current);
        var s = SpareText(spare);
        if (s != null && spareText.Exists()) spareText.Value = s;
    }

    private static void WriteCount(Text? text, int current)
    {
        if (text.Exists()) text.Value = CountText(current);
    }

    // Weapon, health and hits ---------------------------------------------------------------------------

    /// <summary>The soldier drew a weapon: its picture and name are shown and the weapon bag marks it.</summary>
    public void SetWeapon(Weapon? wp)
    {
        if (wp.Exists())
        {
            if (weapon.Exists()) weapon.Sprite = wp.uiSprite;
            if (wp.entry != null && weaponText.Exists()) weaponText.Value = multiLangConst.GetValue(wp.entry.name);
        }
        InGameWeaponBagUI.TrySetWeapon(wp);
    }

    /// <summary>Health runs to 200; the part above 100 is armour. Each bar matches its shown whole number.</summary>
    public void SetHealth(float health)
    {
        int shown = (int)MathF.Ceiling(MathF.Min(health, 100f));
        if (this.health.Exists()) this.health.Value = shown.ToString(CultureInfo.InvariantCulture);
        if (hpSllider.Exists()) hpSllider.Value = shown / 100f;
        int armour = (int)MathF.Ceiling(MathF.Max(health - 100f, 0f));
        if (huJia.Exists()) huJia.Value = armour.ToString(CultureInfo.InvariantCulture);
        if (hJSllider.Exists()) hJSllider.Value = (health - 100f) / 100f;
    }

    public void ShowVignette(float intensity, float duration)
    {
        vignetteIntensity = intensity;
        vignetteAction.StartLifetime(duration);
    }

    /// <summary>Points the arrow towards the damage source; yellow when the hit only shook the player.</summary>
    public void ShowDamageIndicator(float angle, bool onlyBalanceDamage)
    {
        damageIndicatorAction.Start();
        if (damageIndicator.Exists()) damageIndicator.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        damageIndicatorColor = onlyBalanceDamage ? Color.Yellow : Color.Red;
    }

    /// <summary>Shows the hit mark with its sound; a mark already showing is not restarted.</summary>
    public void ShowHitmarker()
    {
        if (!hitmarkerAction.Done()) return;
        hitmarkerAction.Start();
        if (hitmarkerSound.Exists()) hitmarkerSound.Play();
    }

    /// <summary>An attack of the local player has hit: the hit mark shows it.</summary>
    public static void Hit()
    {
        if (instance.Exists()) instance.ShowHitmarker();
    }

    public void Heal()
    {
        if (healSounds.Exists()) healSounds.PlayRandom();
        resupplyHealthAction.Start();
    }

    public void Resupply()
    {
        if (resupplySounds.Exists()) resupplySounds.PlayRandom();
        resupplyAmmoAction.Start();
    }

    // Vehicle bar -------------------------------------------------------------------------------------

    public void ShowVehicleBar(float amount, bool cancelCoroutine)
    {
        if (cancelCoroutine) StopFlash();
        if (vehicleHealth.Exists()) vehicleHealth.Enabled = true;
        if (vehicleHealthBackground.Exists()) vehicleHealthBackground.Enabled = true;
        SetVehicleBarAmount(amount);
    }

    public void HideVehicleBar(bool cancelCoroutine)
    {
        if (cancelCoroutine) StopFlash();
        if (vehicleHealth.Exists()) vehicleHealth.Enabled = false;
        if (vehicleHealthBackground.Exists()) vehicleHealthBackground.Enabled = false;
    }

    /// <summary>Shows a repaired vehicle's health for two seconds; a running flash is replaced.</summary>
    public void FlashVehicleBar(float amount)
    {
        StopFlash();
        flashVehicleBarCoroutine = StartRoutine(FlashVehicleBarRoutine(amount));
    }

    /// <summary>The bar is cut, not squeezed: its pattern keeps its size whatever the amount.</summary>
    public void SetVehicleBarAmount(float amount)
    {
        if (!vehicleHealth.Exists()) return;
        var layout = vehicleHealth.Layout;
        layout.AnchorMax = new Vector2(amount, 1f);
        vehicleHealth.UvRect = new Rect(0f, 0f, VEHICLE_BAR_PATTERN_REPEATS * amount, 1f);
    }

    private IEnumerator FlashVehicleBarRoutine(float amount)
    {
        ShowVehicleBar(amount, false);
        yield return new WaitSeconds(VEHICLE_BAR_FLASH_SECONDS);
        HideVehicleBar(false);
        flashVehicleBarCoroutine = null;
    }

    private void StopFlash()
    {
        if (flashVehicleBarCoroutine != null) StopRoutine(flashVehicleBarCoroutine);
        flashVehicleBarCoroutine = null;
    }
}
