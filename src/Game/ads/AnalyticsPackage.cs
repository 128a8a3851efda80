namespace Game.Ads;

/// <summary>
/// The analytics client. The headless game has no analytics service to reach, so the client
/// keeps what it was handed for the process (tests and tools read it); events are fire and forget.
/// </summary>
public static class AnalyticsPackage
{
    private static readonly List<AnalyticsEvent> sent = new();

    static AnalyticsPackage() => Host.ProcessReset += () =>
    {
        sent.Clear();
        StartCount = 0;
        AppKey = null;
        Channel = null;
        LogEnabled = true;
    };

    /// <summary>How often the package was started in this process.</summary>
    public static int StartCount { get; private set; }

    public static string? AppKey { get; private set; }

    public static string? Channel { get; private set; }

    /// <summary>The package's own logging; the host switches it off.</summary>
    public static bool LogEnabled { get; private set; } = true;

    public static IReadOnlyList<AnalyticsEvent> Sent => sent;

    public static void Start(string appKey, string channel)
    {
        StartCount++;
        AppKey = appKey;
        Channel = channel;
    }

    public static void SetLogEnabled(bool enabled) => LogEnabled = enabled;

    public static void Event(string id, string? label = null) => sent.Add(new AnalyticsEvent(id ?? "", label));
}
