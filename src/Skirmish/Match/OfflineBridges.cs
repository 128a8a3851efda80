namespace Skirmish;

/// <summary>
/// The Android bridge classes the game opens, registered as recording fakes for an offline run on
/// the headless host: each call succeeds and returns nothing, and no ad network, store account or
/// device service is reached.
/// </summary>
public static class OfflineBridges
{
    /// <summary>Full Java class names; the game opens none during an offline skirmish yet.</summary>
    public static readonly IReadOnlyList<string> ClassNames = Array.Empty<string>();
}
