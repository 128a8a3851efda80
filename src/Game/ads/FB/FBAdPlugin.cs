namespace Game.Ads;

/// <summary>
/// Where the FB adapters find their plug-in. The headless game has none of its own: a recording
/// plug-in answers, fresh for every process, unless a test installs another.
/// </summary>
public static class FBAdPlugin
{
    private static IFBAdPlugin? current;

    static FBAdPlugin() => Host.ProcessReset += () => current = null;

    public static IFBAdPlugin Current
    {
        get => current ??= new RecordingFBAdPlugin();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
