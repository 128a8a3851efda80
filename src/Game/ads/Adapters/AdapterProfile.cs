namespace Game.Ads;

/// <summary>What a family's base load does before the bridge call.</summary>
public enum BaseLoad
{
    /// <summary>The load budget's bookkeeping with the caller's count flag.</summary>
    Counted,

    /// <summary>The bookkeeping with the count flag off, which refills the budget.</summary>
    Reset,

    /// <summary>No bookkeeping.</summary>
    Skipped,
}

/// <summary>The arguments of a bridge load call.</summary>
public enum LoadArgs
{
    None,
    Placement,
    PlacementTrue,
    PlacementOrientation,
    PlacementOrientationUser,
    PlacementUser,
}

/// <summary>How an adapter shows its ad.</summary>
public enum ShowForm
{
    /// <summary>The bridge's show call reports whether it showed.</summary>
    DirectBool,

    /// <summary>The show call returns nothing; the show counts as requested.</summary>
    DirectVoid,

    /// <summary>Shows only a cached ad; with nothing cached it starts a load of its own instead.</summary>
    Guarded,
}

/// <summary>
/// One bridge-driven adapter class: its codes, its bridge calls and their arguments, the callbacks
/// it takes and the texts it logs. The adapter base runs every adapter from its profile.
/// </summary>
public sealed record AdapterProfile(string ClassName, AdFamily Family, EADSDKType SDKType, EADStyle Style)
{
    /// <summary>The object name the Android side addresses; the class name unless a family says otherwise.</summary>
    public string CallbackName { get; init; } = ClassName;

    public string? Title { get; init; }

    /// <summary>Debug lines are written whatever the build.</summary>
    public bool AlwaysDebug { get; init; }

    public string LoadMethod { get; init; } = "";

    public LoadArgs LoadArgs { get; init; } = LoadArgs.Placement;

    public BaseLoad BaseLoad { get; init; } = BaseLoad.Counted;

    /// <summary>Stops calling the bridge once the counted loads are used up.</summary>
    public bool HonoursBudget { get; init; }

    /// <summary>Written before the bridge load; the placement id follows when <see cref="LoadLineAddsPlacement"/>.</summary>
    public string? LoadLine { get; init; }

    public bool LoadLineAddsPlacement { get; init; }

    /// <summary>
    /// "ADLoad", the app key, "VIDEO_POSID" and the placement id are written when binding starts
    /// and after the load line. The app key ships inside every copy of the app; it is no secret.
    /// </summary>
    public bool WritesKeyLine { get; init; }

    /// <summary>The load line is written only when the bridge is there to load.</summary>
    public bool LoadLineNeedsBridge { get; init; }

    /// <summary>Written after the bridge load went out.</summary>
    public string? LoadDoneLine { get; init; }

    public string ShowMethod { get; init; } = "";

    /// <summary>The show call takes the placement id (the splash ad shows by loading again).</summary>
    public bool ShowTakesPlacement { get; init; }

    public ShowForm ShowForm { get; init; } = ShowForm.DirectBool;

    /// <summary>The show clears a completion no close has consumed.</summary>
    public bool ShowClearsCompletion { get; init; } = true;

    public string? ShowLine { get; init; }

    /// <summary>Written when a guarded show finds an ad, and when it finds none.</summary>
    public string? ShowHitLine { get; init; }

    public string? ShowMissLine { get; init; }

    /// <summary>The show's result is logged as "True" or "False".</summary>
    public bool LogsShowResult { get; init; }

    public string CachedMethod { get; init; } = "";

    /// <summary>The cache test is answered through the all-networks test (which otherwise answers false).</summary>
    public bool CachedThroughAll { get; init; }

    public string? CloseMethod { get; init; }

    /// <summary>The text before the message of a binding failure; null takes the family's.</summary>
    public string? InitFailText { get; init; }

    public string? LoadErrorText { get; init; }

    public string? ShowErrorText { get; init; }

    public string? CachedErrorText { get; init; }

    public IReadOnlyList<AdCallback> Callbacks { get; init; } = Array.Empty<AdCallback>();

    /// <summary>The callback of a role, or none.</summary>
    public AdCallback? CallbackOf(CallbackRole role) => Callbacks.FirstOrDefault(c => c.Role == role);
}
