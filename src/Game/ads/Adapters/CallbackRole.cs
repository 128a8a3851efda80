namespace Game.Ads;

/// <summary>What a callback from the Android side reports about one ad.</summary>
public enum CallbackRole
{
    Shown,
    Closed,
    Completed,
    LoadFailed,
    Loaded,
    Clicked,
    Skipped,

    /// <summary>Written to the log and nothing else.</summary>
    Logged,

    /// <summary>The network's start-up result: its text is an error.</summary>
    InitFailed,
}
