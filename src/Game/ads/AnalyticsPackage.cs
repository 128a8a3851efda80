namespace Game.Ads;

/// <summary>
/// The analytics client. The headless game has no analytics service to reach, so the client
/// keeps what it was handed for the process (tests and tools read it); events are fire and forget.
/// </summary>
public static class AnalyticsPackage
{
    private static readonly List<AnalyticsEvent> sent = new();
    private static readonly List<AnalyticsLevelReport> levels = new();
    private static readonly List<AnalyticsItemUse> items = new();

    static AnalyticsPackage() => Host.ProcessReset += () =>
    {
        sent.Clear();
        levels.Clear();
        items.Clear();
        StartCount = 0;
        AppKey = null;
        Channel = null;
        LogEnabled = true;
        UserLevel = null;
    };

    /// <summary>How often the package was started in this process.</summary>
    public static int StartCount { get; private set; }

    public static string? AppKey { get; private set; }

    public static string? Channel { get; private set; }

    /// <summary>The package's own logging; the host switches it off.</summary>
    public static bool LogEnabled { get; private set; } = true;

    /// <summary>The reported user level; none until one is set.</summary>
    public static int? UserLevel { get; private set; }

    public static IReadOnlyList<AnalyticsEvent> Sent => sent;

    public static IReadOnlyList<AnalyticsLevelReport> Levels => levels;

    public static IReadOnlyList<AnalyticsItemUse> Items => items;

    public static void Start(string appKey, string channel)
    {
        StartCount++;
        AppKey = appKey;
        Channel = channel;
    }

    public static void SetLogEnabled(bool enabled) => LogEnabled = enabled;

    public static void Event(string id, string? label = null) => sent.Add(new AnalyticsEvent(id ?? "", label));

    public static void SetUserLevel(int level) => UserLevel = level;

    public static void ReportLevel(AnalyticsLevelOutcome outcome, string levelName) => levels.Add(new AnalyticsLevelReport(outcome, levelName));

    public static void UseItem(string itemId, int count, double price) => items.Add(new AnalyticsItemUse(itemId ?? "", count, price));
}
