namespace Platform.UI;

/// <summary>How far a scroll view's content may move.</summary>
public enum ScrollMovement
{
    /// <summary>Anywhere.</summary>
    Unrestricted,

    /// <summary>The content keeps covering the viewport; content smaller than it stays at the top left.</summary>
    Clamped,
}
