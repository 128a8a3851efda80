namespace Game.Player;

/// <summary>
/// The camera over the level that takes the minimap's picture: it renders the level once, without
/// fog, into a square texture when the level starts, and is switched off after that. Every position
/// on the map is this camera's viewport position of the world position.
/// </summary>
public class MinimapCamera : Behaviour
{
    public const int RESOLUTION = 1024;
    public const int DEPTH_BITS = 16;

    public static MinimapCamera? instance;

    [NonSerialized] public Camera? camera;
    [NonSerialized] public RenderTexture? minimapRenderTexture;

    static MinimapCamera() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        camera = GetComponent<Camera>();
        minimapRenderTexture = new RenderTexture(RESOLUTION, RESOLUTION, DEPTH_BITS, "Minimap");
        if (camera != null) camera.TargetTexture = minimapRenderTexture;
        else Log.Error("MinimapCamera: no camera on " + Owner.Name + ".");
    }

    protected override void OnStart()
    {
        if (camera == null) return;
        bool fog = RenderSettings.Fog;
        RenderSettings.Fog = false;
        camera.Render();
        RenderSettings.Fog = fog;
        camera.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Texture? Minimap() => minimapRenderTexture;

    /// <summary>Where a world position lies on the map, as fractions of the map (0 to 1 on both axes).</summary>
    public Vector2 MapPosition(Vector3 world)
    {
        if (camera == null) return new Vector2(0.5f, 0.5f);
        var v = camera.WorldToViewportPoint(world);
        return new Vector2(v.X, v.Y);
    }
}
