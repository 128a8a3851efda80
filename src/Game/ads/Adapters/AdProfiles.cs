namespace Game.Ads;

/// <summary>
/// The table of every bridge-driven adapter: per network the bridge class and binding, per class
/// its codes, bridge calls, callbacks and log texts. Adapter classes are thin: each names its row.
/// </summary>
public static partial class AdProfiles
{
    private const string FromAndroid = "from android/ios, ";

    /// <summary>The common debug line of a callback role ("from android/ios, OnADShow").</summary>
    private static string? RoleLine(CallbackRole role) => role switch
    {
        CallbackRole.Shown => FromAndroid + "OnADShow",
        CallbackRole.Closed => FromAndroid + "OnADClose",
        CallbackRole.Completed => FromAndroid + "OnADComplete",
        CallbackRole.Loaded => FromAndroid + "OnADLoadOk",
        CallbackRole.Clicked => FromAndroid + "OnADClicked",
        CallbackRole.Skipped => FromAndroid + "OnADSkiped",
        _ => null,
    };

    /// <summary>A callback whose debug line is the role's common line.</summary>
    private static AdCallback Std(string name, CallbackRole role) => new(name, role) { DebugLine = RoleLine(role) };

    /// <summary>A callback whose debug line names the callback itself.</summary>
    private static AdCallback Named(string name, CallbackRole role) =>
        new(name, role) { DebugLine = role is CallbackRole.LoadFailed or CallbackRole.InitFailed ? null : FromAndroid + name };

    /// <summary>A callback that only writes a line: its own name, or the text it carries.</summary>
    private static AdCallback Logged(string name, bool text = false) =>
        new(name, CallbackRole.Logged) { Line = text ? "" : name, LogsText = text };

    private static AdCallback LoadFailLogged(string name, string line) =>
        new(name, CallbackRole.LoadFailed) { Line = line, LogsText = true };

    /// <summary>A skip that logs its own line and then counts as the ad watched to its end: the completion callback follows; no skip is reported.</summary>
    private static AdCallback SkipAsWatched(AdCallback skip, string completion) => skip with { RaisesEvent = false, Then = completion };

    /// <summary>A close that only logs: the family reports no close and files no reward.</summary>
    private static AdCallback SilentClose(string name, string? debugLine = FromAndroid + "OnADClose") =>
        new(name, CallbackRole.Closed) { RaisesEvent = false, ConsumesCompletion = false, DebugLine = debugLine };
}
