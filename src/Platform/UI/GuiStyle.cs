namespace Platform.UI;

/// <summary>How immediate-mode GUI text is shown; recorded with each call that takes one.</summary>
public sealed class GuiStyle
{
    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
    }

    public string Name { get; set; } = "";

    /// <summary>Font size in points; 0 for the default.</summary>
    public int FontSize { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
}
