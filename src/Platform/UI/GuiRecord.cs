namespace Platform.UI;

/// <summary>
/// One immediate-mode GUI call of a frame. <see cref="Rect"/> is on the screen in GUI coordinates
/// (origin top-left, y down, pixels), groups and areas already applied. <see cref="Value"/> is the result
/// of a button (pressed) or toggle (its new state).
/// </summary>
public readonly record struct GuiRecord(
    GuiRecordKind Kind,
    Rect Rect,
    string Text,
    Texture? Texture,
    Color Color,
    GuiStyle? Style,
    bool Value)
{
    public int FontSize => Style?.FontSize ?? 0;

    public Color TextColor => Style?.TextColor ?? Color.White;
}
