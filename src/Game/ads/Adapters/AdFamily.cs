namespace Game.Ads;

/// <summary>When a family turns its bridge's debug switch.</summary>
public enum DebugSwitch
{
    None,
    Always,
    WhenDebug,
}

/// <summary>The arguments after the activity in a family's binding call.</summary>
public enum BindShape
{
    /// <summary>The app key and the adapter's app title.</summary>
    KeyTitle,

    /// <summary>The app key alone.</summary>
    Key,

    /// <summary>The app key and the adapter's user id.</summary>
    KeyUser,
}

/// <summary>
/// What the adapters of one ad network share: the Android bridge class, the binding call, the
/// debug switch and the way binding failures are reported.
/// </summary>
public sealed record AdFamily(string Name, string BridgeClass, string BindMethod, BindShape Bind)
{
    public DebugSwitch Debug { get; init; } = DebugSwitch.None;

    /// <summary>Without an activity the adapter stays unbound; otherwise a missing activity is passed on as none.</summary>
    public bool NeedsActivity { get; init; }

    /// <summary>The text before the message of a binding failure; null writes the object name and " init error: ".</summary>
    public string? InitFailText { get; init; }

    /// <summary>Binding failures are warnings in some families.</summary>
    public bool InitFailIsWarning { get; init; }

    /// <summary>Load failures go to the information log in some families.</summary>
    public bool LoadErrorIsInfo { get; init; }

    /// <summary>Whether the game-data document may set the app key and placement id (otherwise only the settings file does).</summary>
    public bool KeysFromDocument { get; init; } = true;

    /// <summary>Whether adapters give their objects their callback names when they wake.</summary>
    public bool Renames { get; init; } = true;

    /// <summary>Failure lines name the adapter class rather than its object (they differ where two classes share a callback name).</summary>
    public bool ErrorsNameClass { get; init; }

    /// <summary>Logged as an error, in place of the binding failure, when the bridge class is missing; null treats it as any failure.</summary>
    public string? MissingBridgeLine { get; init; }
}
