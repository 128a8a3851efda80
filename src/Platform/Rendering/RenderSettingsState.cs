/*
 * Holds the values RenderSettings reads and writes, starting with fog off; the setters' checks
 * live there, so direct writes bypass them.
 */
namespace Platform;

/// <summary>Per-host scene look behind <see cref="RenderSettings"/>.</summary>
internal sealed class RenderSettingsState
{
    public bool FogEnabled;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public FogMode FogMode = FogMode.ExponentialSquared;
    /// <summary>
    /// With the default squared mode, distance 100 gives 1 - exp(-1), about 0.63.
    /// </summary>
    public float FogDensity = 0.01f;
    public float FogStart;
    public float FogEnd = 300f;
    public Color AmbientSkyColor = new(0.21f, 0.23f, 0.26f);
    public Color AmbientEquatorColor = new(0.11f, 0.13f, 0.13f);
    public Color AmbientGroundColor = new(0.05f, 0.04f, 0.03f);
    public float AmbientIntensity = 1f;
    public Material? Skybox;
    public Light? Sun;
}
