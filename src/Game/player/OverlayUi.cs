namespace Game.Player;

/// <summary>The battle's text layer: the centred overlay text and the kill feed of at most four lines.</summary>
public partial class OverlayUi : Behaviour
{
    public const int MAX_KILL_LINES = 4;
    public const string KILLED_KEY = "击败了";

    public static OverlayUi? instance;

    /// <summary>The kill-feed lines, oldest first; kept for the whole process.</summary>
    public static Queue<SceneObject> KillTexts = new();

    public SceneObject? KillMessage;
    public SceneObject? KillText;
    public Text? overlayText;
    [NonSerialized] public Action showOverlayAction = new(6f);

    static OverlayUi() => Host.ProcessReset += () =>
    {
        instance = null;
        KillTexts = new Queue<SceneObject>();
    };

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows a centred text for a while; the colour is not used.</summary>
    public static void ShowOverlayText(string text, Color color, float duration)
    {
        var overlay = instance;
        if (!overlay.Exists()) return;
        if (overlay.overlayText != null)
        {
            overlay.overlayText.Color = Color.White;
            overlay.overlayText.Value = text;
        }
        overlay.showOverlayAction.StartLifetime(duration);
    }

    /// <summary>Adds a kill-feed line naming the killer and the victim; the local player's own death adds none.</summary>
    public static void CreateKillText(Actor injured, Actor firer, bool isHead, KillType.killType kT)
    {
        var overlay = instance;
        if (!overlay.Exists() || !overlay.KillText.Exists()) return;
        if (injured.HasControl) return;

        var line = World.Instantiate(overlay.KillText);
        var text = line.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = firer.id + multiLangConst.GetValue(KILLED_KEY) + injured.id;
        if (overlay.KillMessage.Exists()) line.Transform.SetParent(overlay.KillMessage.Transform, false);

        KillTexts.Enqueue(line);
        if (KillTexts.Count > MAX_KILL_LINES) World.Destroy(KillTexts.Dequeue());
    }
}
