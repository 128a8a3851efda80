namespace Game.Ads;

/// <summary>The game's front to analytics: one event by name, dropped while the analytics host has not started.</summary>
public static class Reporter
{
    public static void Event(string ev)
    {
        if (UmengSDKHost.IsRunning)
        {
            AnalyticsPackage.Event(ev);
        }
    }
}
