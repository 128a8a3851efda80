namespace Game.Player;

/// <summary>The camera that shows the level before the local player first spawns.</summary>
public partial class SceneryCamera : Behaviour
{
    public static SceneryCamera? instance;

    [NonSerialized] public Camera? camera;

    static SceneryCamera() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        camera = GetComponent<Camera>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
