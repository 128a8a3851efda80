namespace Game.Shell;

/// <summary>The pause menu; open while its canvas is enabled.</summary>
public partial class IngameMenuUi : Behaviour
{
    public static IngameMenuUi? instance;

    [NonSerialized] public Canvas? canvas;

    static IngameMenuUi() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static bool IsOpen() => instance.Exists() && instance.canvas != null && instance.canvas.Enabled;
}
