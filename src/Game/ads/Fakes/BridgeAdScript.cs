namespace Game.Ads;

/// <summary>
/// How one kind of ad behaves on the Android side of a bridge class, as the network's app part
/// speaks it: the object its callbacks are addressed to, its load, cache-test and show methods,
/// whether the show answers with a boolean, and the callback names it sends. A watched ad sends
/// shown, then completed (or skipped), then closed; a missing name is not sent.
/// </summary>
public sealed record BridgeAdScript(string ClassName, string Target, string Load, string CacheTest, string Show)
{
    /// <summary>The show method answers whether it showed; otherwise it returns nothing.</summary>
    public bool ShowAnswers { get; init; }

    public string? Loaded { get; init; }

    public string? LoadFailed { get; init; }

    public string? Shown { get; init; }

    public string? Completed { get; init; }

    public string? Skipped { get; init; }

    public string? Closed { get; init; }
}
