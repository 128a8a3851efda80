namespace Game.Ads;

/// <summary>
/// One callback an adapter takes: its name, what it reports, and how: the event text (null passes
/// the network's own text on), whether the hub hears of it, and its log line.
/// </summary>
public sealed record AdCallback(string Name, CallbackRole Role)
{
    /// <summary>The text of the hub event; null hands on the text the callback carried.</summary>
    public string? Message { get; init; } = DefaultMessage(Role);

    /// <summary>Whether the hub's event is raised (closes and loads are silent in some families).</summary>
    public bool RaisesEvent { get; init; } = Role is not (CallbackRole.Clicked or CallbackRole.Logged or CallbackRole.InitFailed);

    /// <summary>A close that files the reward of an ad played to the end.</summary>
    public bool ConsumesCompletion { get; init; } = Role == CallbackRole.Closed;

    /// <summary>The line written in debug mode; null writes none.</summary>
    public string? DebugLine { get; init; }

    /// <summary>A line written whatever the build; the callback's text follows when <see cref="LogsText"/>.</summary>
    public string? Line { get; init; }

    /// <summary>Whether <see cref="Line"/> (or, without one, the debug line) is followed by the callback's text.</summary>
    public bool LogsText { get; init; }

    /// <summary>The lines follow the hub event instead of leading it (loads report first, then log).</summary>
    public bool LogsAfterEvent { get; init; } = Role == CallbackRole.Loaded;

    /// <summary><see cref="Line"/> comes before the debug line.</summary>
    public bool LineFirst { get; init; }

    /// <summary>A line written just before the hub event, only while a hub exists.</summary>
    public string? HubLine { get; init; }

    /// <summary>Another callback of the adapter that follows this one, exactly as if it had arrived too (a skip that counts as watched).</summary>
    public string? Then { get; init; }

    private static string? DefaultMessage(CallbackRole role) => role switch
    {
        CallbackRole.Shown => AdTexts.Show,
        CallbackRole.Closed => AdTexts.Close,
        CallbackRole.Completed => AdTexts.Complete,
        CallbackRole.LoadFailed => AdTexts.LoadFail,
        CallbackRole.Loaded => AdTexts.LoadSuccess,
        CallbackRole.Skipped => AdTexts.Skip,
        _ => "",
    };
}
