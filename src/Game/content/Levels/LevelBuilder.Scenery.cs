namespace Game.Content;

// What a level carries besides its ground, boxes and points: water, bounds, cameras, light and the
// level's own managers.
public sealed partial class LevelBuilder
{
    public const string WATER_NAME = "Water Level";
    public const string BOUNDS_NAME = "Level Bounds";
    public const string SCENERY_CAMERA_NAME = "Scenery Camera";
    public const string TIME_OF_DAY_NAME = "Time Of Day";

    public static readonly Color WaterColor = new(0.2f, 0.38f, 0.55f);

    /// <summary>The water surface; ground below it counts as under water for the navigation.</summary>
    public SceneObject Water(float height)
    {
        WaterHeight = height;
        var water = new SceneObject(WATER_NAME);
        water.Transform.Position = new Vector3(0f, height, 0f);
        water.AddComponent<MeshRenderer>().SharedMaterial = new Material("Water", WATER_NAME) { Color = WaterColor };
        water.AddComponent<WaterLevel>();
        return water;
    }

    /// <summary>The playable box.</summary>
    public LevelBounds Bounds(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(BOUNDS_NAME);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>();
        return o.AddComponent<LevelBounds>();
    }

    /// <summary>
    /// The camera that shows the level before the local player deploys: the level's main camera,
    /// so that until then soldiers far from it or out of its view update at the low rate.
    /// </summary>
    public SceneryCamera SceneryCamera(Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject(SCENERY_CAMERA_NAME) { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt, Vector3.UnitY);
        o.AddComponent<Camera>().FieldOfView = 60f;
        return o.AddComponent<SceneryCamera>();
    }

    /// <summary>The camera that takes the minimap's picture: straight down over the whole square level.</summary>
    public MinimapCamera MinimapCamera(float size, float groundHeight) =>
        MinimapTemplate.BuildCamera(new Vector3(0f, groundHeight, 0f), size / 2f);

    /// <summary>A sun for the day look and a moon for the night look, chosen by the match's night setting.</summary>
    public TimeOfDay Sky(Color ambient, Color fog, float fogDensity)
    {
        RenderSettings.AmbientSkyColor = ambient;
        RenderSettings.AmbientEquatorColor = ambient * 0.8f;
        RenderSettings.AmbientGroundColor = ambient * 0.5f;
        RenderSettings.Fog = fogDensity > 0f;
        RenderSettings.FogColor = fog;
        RenderSettings.FogDensity = fogDensity;

        var root = new SceneObject(TIME_OF_DAY_NAME);
        root.SetActive(false);
        var sun = LightUnder(root, Game.Battle.TimeOfDay.DayChild, new Color(1f, 0.96f, 0.88f), 1.1f, new Vector3(50f, 30f, 0f));
        RenderSettings.Sun = sun;
        LightUnder(root, Game.Battle.TimeOfDay.NightChild, new Color(0.55f, 0.62f, 0.85f), 0.25f, new Vector3(60f, 200f, 0f));
        var look = root.AddComponent<TimeOfDay>();
        root.SetActive(true);
        return look;
    }

    private static Light LightUnder(SceneObject root, string name, Color color, float intensity, Vector3 euler)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        var o = new SceneObject(name + " Light");
        o.Transform.SetParent(part.Transform, false);
        o.Transform.EulerAngles = euler;
        var light = o.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>
    /// The level's own managers, where their templates are installed: the effect manager and the
    /// weapon catalogue; and the local player's respawn countdown, waiting switched off.
    /// </summary>
    public void LevelManagers()
    {
        foreach (var path in new[] { EffectsContent.EffectsManager, WeaponContent.MANAGER_PATH })
        {
            if (Templates.IsRegistered(path)) World.Instantiate(Resources.Load(path)!);
        }
        var countdown = new SceneObject(Actor.RESPAWN_COUNTDOWN_NAME);
        countdown.SetActive(false);
        countdown.AddComponent<Text>();
        countdown.AddComponent<RelifeTime>();
    }
}
