namespace Game.Battle;

public sealed partial class TimeOfDay
{
    /// <summary>One look of the scene: the three ambient colours, the fog and the sky material.</summary>
    [Serializable]
    public sealed class Atmosphere
    {
        public Color sky;
        public Color equator;
        public Color ground;
        public float fogDensity;
        public Color fog;
        public Material? skyboxMaterial;

        /// <summary>The scene's look as it is now; the sky material is the scene's own, not a copy.</summary>
        public static Atmosphere FromScene() => new()
        {
            sky = RenderSettings.AmbientSkyColor,
            equator = RenderSettings.AmbientEquatorColor,
            ground = RenderSettings.AmbientGroundColor,
            fogDensity = RenderSettings.FogDensity,
            fog = RenderSettings.FogColor,
            skyboxMaterial = RenderSettings.Skybox,
        };

        /// <summary>A dark blue moonlit look, for levels that author none.</summary>
        public static Atmosphere Night() => new()
        {
            sky = new Color(0.06f, 0.07f, 0.12f),
            equator = new Color(0.04f, 0.05f, 0.08f),
            ground = new Color(0.02f, 0.02f, 0.03f),
            fogDensity = 0.02f,
            fog = new Color(0.03f, 0.04f, 0.07f),
        };
    }
}
