namespace Game.Player;

/// <summary>
/// The camera that shows the level before the local player first spawns. It starts black and
/// shows the scenery half a second later, so the level's first frames are never seen half-built.
/// </summary>
public partial class SceneryCamera : Behaviour
{
    public const float REVEAL_DELAY = 0.5f;

    public static SceneryCamera? instance;

    [NonSerialized] public Camera? camera;

    /// <summary>The culling mask the scene gave the camera, put back when the scenery shows.</summary>
    [NonSerialized] public int cullingMask = -1;

    static SceneryCamera() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        camera = GetComponent<Camera>();
        if (camera == null) return;
        cullingMask = camera.CullingMask;
        camera.CullingMask = 0;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Enabled = true;
    }

    protected override void OnStart() => CallLater(nameof(Render), REVEAL_DELAY);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Render()
    {
        if (camera == null) return;
        camera.CullingMask = cullingMask;
        camera.ClearMode = CameraClearMode.Sky;
    }
}
