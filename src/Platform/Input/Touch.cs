namespace Platform;

/// <summary>Where a finger is in its life on the screen during the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger on the screen as seen this frame; positions in pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);
