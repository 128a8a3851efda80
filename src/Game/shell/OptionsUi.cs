namespace Game.Shell;

/// <summary>
/// The options panel, one per process, kept across scene loads, and the options record the
/// battle reads. Only the difficulty is stored (preference "ai_level"); the other options are the
/// record's defaults. The panel is open while its canvas is enabled.
/// </summary>
public sealed partial class OptionsUi : Behaviour
{
    public const string DifficultyKey = "ai_level";

    /// <summary>The panel of this process, or none.</summary>
    public static OptionsUi? instance;

    /// <summary>The record; created on first use, replaced when the panel reloads its settings.</summary>
    public static Options? options;

    public Canvas? canvas;
    public AudioMixerGroup? audioMixer;
    public AudioSource? hitmarkerAudio;
    public Slider? fieldOfView;
    public Text? fieldOfViewLabel;
    public Toggle? autoReload;
    public Dropdown? difficulty;

    static OptionsUi() => Host.ProcessReset += () =>
    {
        instance = null;
        options = null;
    };

    /// <summary>The options record, never none.</summary>
    public static Options GetOptions() => options ??= Options.Load();

    protected override void OnWake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            World.Destroy(Owner);
            return;
        }
        instance = this;
        World.KeepAcrossLoads(Owner);
        Load();
        Hide();
    }

    protected override void OnStart() => ApplyOptions();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Opens the panel (the set-up menus' options buttons call it).</summary>
    public static void Show()
    {
        if (!instance.Exists()) return;
        // The set-up menus store the difficulty too: show what is stored, so Save cannot undo their choice.
        instance.difficulty?.SetValueWithoutNotify(Prefs.GetInt(DifficultyKey, 0));
        if (instance.canvas != null) instance.canvas.Enabled = true;
    }

    public static void Hide()
    {
        if (instance.Exists() && instance.canvas != null) instance.canvas.Enabled = false;
    }

    public static bool IsOpen() => instance.Exists() && instance.canvas != null && instance.canvas.Enabled;

    public static void SaveAndClose()
    {
        if (instance.Exists()) instance.Save();
    }

    /// <summary>True on the engine's two fastest quality presets.</summary>
    public static bool IsFastQuality() => QualitySettings.Level < 2;

    public void Save()
    {
        Options.Save();
        Load();
        Hide();
    }

    public void Load()
    {
        Show();
        var loaded = Options.Load();
        if (difficulty != null) difficulty.Value = loaded.difficulty;
        ApplyOptions();
    }

    public void Cancel()
    {
        Load();
        Hide();
    }

    public void ApplyOptions()
    {
        if (DetailObjectQuality.instance.Exists()) DetailObjectQuality.instance.ApplyQuality();
    }

    /// <summary>The field-of-view slider's handler: shows the value and applies it to the view, without storing it.</summary>
    public void UpdateFieldOfView()
    {
        if (fieldOfView == null) return;
        var value = fieldOfView.Value;
        if (fieldOfViewLabel != null) fieldOfViewLabel.Value = MathF.Round(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (PlayerFpParent.instance.Exists()) PlayerFpParent.instance.SetupVerticalFov(value);
    }
}
