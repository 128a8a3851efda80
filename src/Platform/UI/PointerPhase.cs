namespace Platform.UI;

/// <summary>Which pointer event is being delivered.</summary>
public enum PointerPhase
{
    Down,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
    Up,
    Click,
}
