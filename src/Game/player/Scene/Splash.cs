namespace Game.Player;

/// <summary>
/// The title splash: black for the first second, clearing over the next, the title fading in
/// during the last third of its 4 s, a helicopter flying by after 4.1 s, and black again over the
/// last two seconds of the splash.
/// </summary>
public sealed class Splash : Behaviour
{
    public const float FLYBY_DELAY = 4.1f;

    public Text? presentsTextRenderer;
    public Image? overlay;
    public AudioSource? helicopterSound;
    public Curve? helicopterVolume;

    [NonSerialized] public Action fadeInAction = new(2f);
    [NonSerialized] public Action presentsTitleAction = new(4f);

    /// <summary>Runs as long as the scene's menu transition; 20 s in a scene without one.</summary>
    [NonSerialized] public Action endAction = new(20f);

    protected override void OnStart()
    {
        fadeInAction.Start();
        presentsTitleAction.Start();
        var transition = World.FindFirst<Game.Shell.GotoMenu>();
        if (transition.Exists()) endAction.StartLifetime(transition.duration);
        else endAction.Start();
        CallLater(nameof(PlayFlyby), FLYBY_DELAY);
    }

    protected override void OnFrame()
    {
        if (presentsTextRenderer.Exists())
        {
            presentsTextRenderer.Color = Color.White.WithAlpha(1f - Mathx.Clamp01(3f - 3f * presentsTitleAction.Ratio()));
        }
        if (overlay.Exists())
        {
            float alpha = Mathx.Clamp01(2f - 2f * fadeInAction.Ratio()) + (1f - Mathx.Clamp01(endAction.Remaining() - 1f));
            overlay.Color = Color.Black.WithAlpha(alpha);
        }
        if (helicopterSound.Exists() && helicopterVolume != null) helicopterSound.Volume = helicopterVolume.Evaluate(endAction.Ratio());
    }

    public void PlayFlyby() => GetComponent<AudioSource>()?.Play();
}
