namespace Platform.UI;

/// <summary>
/// One pointer's state as an event is delivered. Positions are screen pixels (origin bottom-left, y up).
/// The dispatcher reuses one instance per pointer: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>The event now being delivered.</summary>
    public PointerPhase Phase { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer's previous event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost widget's object under the pointer now; null over nothing.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The topmost widget's object under the pointer when it went down.</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The object that took the press (handled the down event, or the click when nothing handled the down).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Game time when the pointer went down.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Set by a handler that consumed the event; the dispatcher clears it before each delivery.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ClearUsed() => Used = false;

    public override string ToString() => $"pointer {PointerId} {Phase} at {Position} (delta {Delta})";
}
