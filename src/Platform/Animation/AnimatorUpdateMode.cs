namespace Platform;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the game is paused.</summary>
    Normal,

    /// <summary>Unscaled time: interface animations that play during a pause.</summary>
    UnscaledTime,
}
