namespace Platform.UI;

/// <summary>The weight and slant of immediate-mode GUI text.</summary>
public enum GuiFontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
