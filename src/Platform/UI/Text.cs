namespace Platform.UI;

/// <summary>A line or block of text in a rectangle.</summary>
public sealed class Text : Graphic
{
    [Persist] private string value = "";
    [Persist] private int fontSize = 14;
    [Persist] private TextAlignment alignment = TextAlignment.UpperLeft;
    [Persist] private bool richText = true;

    public Text()
    {
        // Text is seldom meant to catch pointers; a label over a button must not steal its taps.
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in points, at least 1.</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    public override string ToString() => $"{Name}: \"{value}\"";
}
