namespace Game.Player;

/// <summary>The local player's battle HUD: health and armour, the damage vignette, shown only while he lives.</summary>
public partial class IngameUi : Behaviour
{
    public static IngameUi? instance;

    public Slider? hpSllider;
    public Slider? hJSllider;
    public Text? health;
    public Text? huJia;

    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public Action vignetteAction = new(1f);
    [NonSerialized] public float vignetteIntensity;

    static IngameUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        Hide();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsShown => canvas != null && canvas.Enabled;

    public void Show()
    {
        if (canvas != null) canvas.Enabled = true;
    }

    public void Hide()
    {
        if (canvas != null) canvas.Enabled = false;
    }

    /// <summary>Health up to 100 and the armour above it, each as a whole number and a bar.</summary>
    public void SetHealth(float health)
    {
        string shown = MathF.Ceiling(MathF.Min(health, 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (this.health != null) this.health.Value = shown;
        if (hpSllider != null) hpSllider.Value = float.Parse(shown, System.Globalization.CultureInfo.InvariantCulture) / 100f;
        if (huJia != null)
            huJia.Value = MathF.Ceiling(MathF.Max(health - 100f, 0f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hJSllider != null) hJSllider.Value = (health - 100f) / 100f;
    }

    public void ShowVignette(float intensity, float duration)
    {
        vignetteIntensity = intensity;
        vignetteAction.StartLifetime(duration);
    }

    /// <summary>The local player's attack has hit; no visible effect.</summary>
    public static void Hit()
    {
    }
}
