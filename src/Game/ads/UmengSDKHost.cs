namespace Game.Ads;

/// <summary>Starts the analytics package once per host object; events flow while a live host is set.</summary>
public sealed class UmengSDKHost : Behaviour
{
    /// <summary>The analytics app key of this build.</summary>
    public const string AppKey = "5e1f3a9c0b7d24e68a13c5f0";

    public const string ChannelId = "App_Android";

    public static UmengSDKHost? ins;

    /// <summary>Set once this host has started the package.</summary>
    public bool hasRun;

    static UmengSDKHost() => Host.ProcessReset += () => ins = null;

    /// <summary>Whether events are being sent: a live host that has started the package.</summary>
    public static bool IsRunning => ins.Exists() && ins.hasRun;

    /// <summary>An event with a label; an empty label sends the event without one.</summary>
    public static void Event(string eventId, string? label)
    {
        if (!IsRunning)
        {
            return;
        }
        AnalyticsPackage.Event(eventId, string.IsNullOrEmpty(label) ? null : label);
    }

    public static void Event(string id) => Event(id, null);

    protected override void OnWake()
    {
        ins = this;
        if (hasRun)
        {
            return;
        }
        hasRun = true;
        AnalyticsPackage.Start(AppKey, ChannelId);
        AnalyticsPackage.SetLogEnabled(false);
    }

    protected override void OnStart()
    {
        ins = this;
        Reporter.Event("scene_Splash");
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ins, this))
        {
            ins = null;
        }
    }
}
