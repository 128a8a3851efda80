namespace Platform;

/// <summary>The ears of the scene, usually on the player's camera. The first enabled one (in creation order) listens.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? system;

    /// <summary>The listening listener: the first enabled one in creation order, or null.</summary>
    public static AudioListener? Active => Host.RequireCurrent().Module<AudioSystem>().ActiveListener;

    /// <summary>The master loudness, 0 to 1.</summary>
    public static float Volume
    {
        get => Host.RequireCurrent().Module<AudioSystem>().ListenerVolume;
        set => Host.RequireCurrent().Module<AudioSystem>().ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Holds every source still, except those that ignore the listener's pause.</summary>
    public static bool Pause
    {
        get => Host.RequireCurrent().Module<AudioSystem>().Paused;
        set => Host.RequireCurrent().Module<AudioSystem>().Paused = value;
    }

    protected override void OnEnabled()
    {
        system = Owner.Host.Module<AudioSystem>();
        system.AddListener(this);
    }

    protected override void OnDisabled() => system?.RemoveListener(this);
}
