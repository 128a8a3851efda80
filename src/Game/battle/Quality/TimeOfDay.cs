namespace Game.Battle;

/// <summary>
/// The level's day or night look, and the green, brightened look of night-vision goggles laid over
/// it. The child objects "Day" and "Night" carry the scene parts of each look.
/// </summary>
public sealed partial class TimeOfDay : Behaviour
{
    public const float NIGHT_VISION_AMOUNT = 0.7f;
    public const float NIGHT_VISION_EXTRA_EXPOSURE = 1.1f;
    public const float NIGHT_VISION_LIGHT_BASE = 0.4f;
    public const float NIGHT_VISION_LIGHT_MULTIPLIER = 4f;

    public const string DayChild = "Day";
    public const string NightChild = "Night";
    public const string SkyTintProperty = "_SkyTint";
    public const string ExposureProperty = "_Exposure";

    public static TimeOfDay? instance;

    public Atmosphere nightAtmosphere = Atmosphere.Night();

    /// <summary>The look in force; the goggles blend from it and return to it.</summary>
    [NonSerialized] public Atmosphere? atmosphere;
    [NonSerialized] public Light[] lights = Array.Empty<Light>();
    [NonSerialized] public Dictionary<Light, float> lightIntensity = new();

    static TimeOfDay() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (MatchIsAtNight()) ApplyNight();
        else ApplyDay();

        lights = World.FindAll<Light>();
        lightIntensity.Clear();
        foreach (var light in lights) lightIntensity[light] = light.Intensity;
    }

    private static bool MatchIsAtNight() => GameManager.instance.Exists() && GameManager.instance.nightMode;

    public void ApplyNight()
    {
        ShowChild(DayChild, false);
        ShowChild(NightChild, true);
        ApplyAtmosphere(nightAtmosphere);
    }

    public void ApplyDay()
    {
        ShowChild(DayChild, true);
        ShowChild(NightChild, false);
        ApplyAtmosphere(Atmosphere.FromScene());
    }

    /// <summary>Makes a look the one in force; the sky material stays as it is.</summary>
    public void ApplyAtmosphere(Atmosphere a)
    {
        atmosphere = a;
        RenderSettings.AmbientSkyColor = a.sky;
        RenderSettings.AmbientEquatorColor = a.equator;
        RenderSettings.AmbientGroundColor = a.ground;
        RenderSettings.FogColor = a.fog;
        RenderSettings.FogDensity = a.fogDensity;
    }

    /// <summary>Goggles on: green, brighter ambient and sky, the night-vision probe, lights boosted.</summary>
    public void ApplyNightvision()
    {
        Blend(Color.Green, NIGHT_VISION_AMOUNT, NIGHT_VISION_EXTRA_EXPOSURE);
        if (ReflectionProber.instance.Exists()) ReflectionProber.instance.SwitchToNightVision();
        foreach (var (light, intensity) in lightIntensity)
        {
            if (light.Exists()) light.Intensity = intensity * NIGHT_VISION_LIGHT_MULTIPLIER + NIGHT_VISION_LIGHT_BASE;
        }
    }

    /// <summary>Goggles off: back to the look in force and the recorded light intensities.</summary>
    public void ResetAtmosphere()
    {
        if (atmosphere != null) ApplyAtmosphere(atmosphere);
        if (ReflectionProber.instance.Exists()) ReflectionProber.instance.Reset();
        foreach (var (light, intensity) in lightIntensity)
        {
            if (light.Exists()) light.Intensity = intensity;
        }
    }

    private void Blend(Color target, float amount, float extraExposure)
    {
        var a = atmosphere;
        if (a == null) return;
        float factor = 1f + extraExposure;
        RenderSettings.AmbientSkyColor = Color.Lerp(a.sky, target, amount) * factor;
        RenderSettings.AmbientEquatorColor = Color.Lerp(a.equator, target, amount) * factor;
        RenderSettings.AmbientGroundColor = Color.Lerp(a.ground, target, amount) * factor;
        RenderSettings.FogColor = Color.Lerp(a.fog, target, amount);

        // The day look's sky material is the scene's sky itself, so repeated blends build on each other.
        var sky = RenderSettings.Skybox;
        var source = a.skyboxMaterial;
        if (sky == null || source == null) return;
        sky.SetColor(SkyTintProperty, Color.Lerp(source.GetColor(SkyTintProperty), target, amount));
        sky.SetFloat(ExposureProperty, source.GetFloat(ExposureProperty) + extraExposure);
    }

    private void ShowChild(string name, bool active)
    {
        var child = Transform.Find(name);
        if (child.Exists()) child.Owner.SetActive(active);
    }
}
