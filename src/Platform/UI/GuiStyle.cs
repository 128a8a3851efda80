namespace Platform.UI;

/// <summary>How immediate-mode GUI text and boxes are shown; recorded with each call that takes one.</summary>
public sealed class GuiStyle
{
    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
        Background = other.Background;
        Border = other.Border;
    }

    public string Name { get; set; } = "";

    /// <summary>Font size in points; 0 for the default.</summary>
    public int FontSize { get; set; }

    public GuiFontStyle FontStyle { get; set; } = GuiFontStyle.Normal;

    public Color TextColor { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>The picture stretched behind the content; null for none.</summary>
    public Texture? Background { get; set; }

    /// <summary>Pixels at each edge of <see cref="Background"/> that are not stretched.</summary>
    public GuiBorder Border { get; set; }
}
