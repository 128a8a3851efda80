namespace Game.Ads;

/// <summary>Starts the analytics package once per host object; events flow while a live host is set.</summary>
public sealed class UmengSDKHost : Behaviour
{
    /// <summary>The analytics app key a build ships with unless its settings file names another.</summary>
    public const string DefaultAppKey = "5e1f3a9c0b7d24e68a13c5f0";

    public const string ChannelId = "App_Android";

    public static UmengSDKHost? ins;

    /// <summary>The analytics app key: the settings file's, unless the object is given another.</summary>
    public string appKey = AnalyticsKeySettings.AppKey;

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

    /// <summary>The item whose use is reported with every user level.</summary>
    public const string LevelItem = "测试道具";

    /// <summary>Reports the player's level, then the use of one <see cref="LevelItem"/> at price 1.0.</summary>
    public static void SetUserLevel(int lv)
    {
        if (IsRunning)
        {
            AnalyticsPackage.SetUserLevel(lv);
            AnalyticsPackage.UseItem(LevelItem, 1, 1.0);
        }
    }

    public static void StartLevel(string levelName) => ReportLevel(AnalyticsLevelOutcome.Started, levelName);

    public static void FinishLevel(string levelName) => ReportLevel(AnalyticsLevelOutcome.Finished, levelName);

    public static void FailLevel(string levelName) => ReportLevel(AnalyticsLevelOutcome.Failed, levelName);

    public static void UseItem(string itemId, int itemCount, double price)
    {
        if (IsRunning)
        {
            AnalyticsPackage.UseItem(itemId, itemCount, price);
        }
    }

    /// <summary>The user level 100, with no item reported.</summary>
    public static void RecordCdKeyFirst() => ReportUserLevel(100);

    public static void RecordCdKeyMulti() => ReportUserLevel(101);

    private static void ReportUserLevel(int lv)
    {
        if (IsRunning)
        {
            AnalyticsPackage.SetUserLevel(lv);
        }
    }

    public static void StartLevel(int index)
    {
    }

    public static void EndLevel(int index)
    {
    }

    protected override void OnWake()
    {
        ins = this;
        if (hasRun)
        {
            return;
        }
        hasRun = true;
        AnalyticsPackage.Start(appKey, ChannelId);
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

    private static void ReportLevel(AnalyticsLevelOutcome outcome, string levelName)
    {
        if (IsRunning && !string.IsNullOrEmpty(levelName))
        {
            AnalyticsPackage.ReportLevel(outcome, levelName);
        }
    }
}
