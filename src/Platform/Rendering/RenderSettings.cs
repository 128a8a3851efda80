namespace Platform;

/// <summary>The scene's look: fog, ambient light (sky, equator and ground colours) and the skybox material.</summary>
public static class RenderSettings
{
    private static RenderSettingsState State => Host.RequireCurrent().Module<RenderSettingsState>();

    public static bool Fog
    {
        get => State.FogEnabled;
        set => State.FogEnabled = value;
    }

    public static Color FogColor
    {
        get => State.FogColor;
        set => State.FogColor = value;
    }

    public static FogMode FogMode
    {
        get => State.FogMode;
        set => State.FogMode = value;
    }

    /// <summary>Density of exponential fog, never below 0.</summary>
    public static float FogDensity
    {
        get => State.FogDensity;
        set => State.FogDensity = float.IsFinite(value) ? MathF.Max(0f, value) : State.FogDensity;
    }

    /// <summary>Where linear fog begins, in world units from the camera.</summary>
    public static float FogStartDistance
    {
        get => State.FogStart;
        set => State.FogStart = value;
    }

    /// <summary>Where linear fog is full.</summary>
    public static float FogEndDistance
    {
        get => State.FogEnd;
        set => State.FogEnd = value;
    }

    /// <summary>The ambient light from above; the same value as <see cref="AmbientLight"/>.</summary>
    public static Color AmbientSkyColor
    {
        get => State.AmbientSkyColor;
        set => State.AmbientSkyColor = value;
    }

    public static Color AmbientEquatorColor
    {
        get => State.AmbientEquatorColor;
        set => State.AmbientEquatorColor = value;
    }

    public static Color AmbientGroundColor
    {
        get => State.AmbientGroundColor;
        set => State.AmbientGroundColor = value;
    }

    /// <summary>The single ambient colour of flat ambient lighting: the sky colour.</summary>
    public static Color AmbientLight
    {
        get => State.AmbientSkyColor;
        set => State.AmbientSkyColor = value;
    }

    public static float AmbientIntensity
    {
        get => State.AmbientIntensity;
        set => State.AmbientIntensity = MathF.Max(0f, value);
    }

    /// <summary>The skybox material; shared, so changing its properties changes the sky of every user.</summary>
    public static Material? Skybox
    {
        get => State.Skybox;
        set => State.Skybox = value;
    }

    /// <summary>The directional light that stands for the sun, if any.</summary>
    public static Light? Sun
    {
        get => State.Sun.Exists() ? State.Sun : null;
        set => State.Sun = value;
    }

    /// <summary>How much fog covers a point at that distance from the camera: 0 none, 1 full.</summary>
    public static float FogAmountAt(float distance)
    {
        var s = State;
        if (!s.FogEnabled || distance <= 0f) return 0f;
        switch (s.FogMode)
        {
            case FogMode.Linear:
                float span = s.FogEnd - s.FogStart;
                if (span <= 0f) return distance >= s.FogEnd ? 1f : 0f;
                return Math.Clamp((distance - s.FogStart) / span, 0f, 1f);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-s.FogDensity * distance);
            default:
                float x = s.FogDensity * distance;
                return 1f - MathF.Exp(-x * x);
        }
    }
}
