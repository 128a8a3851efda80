namespace Platform;

/// <summary>What an injected input event does when its frame comes.</summary>
internal enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    ButtonDown,
    ButtonUp,
    Axis,
    Text,
}

/// <summary>One injected input event, applied at the start of the frame it is due in.</summary>
internal readonly record struct InputEvent(
    int DueFrame,
    long Sequence,
    InputEventKind Kind,
    int PointerId = 0,
    Vector2 Position = default,
    KeyCode Key = KeyCode.None,
    string? Name = null,
    float Value = 0f);
