namespace Platform.UI;

/// <summary>Widths in pixels at the four edges of a GUI style's background.</summary>
public readonly record struct GuiBorder(int Left, int Right, int Top, int Bottom)
{
    /// <summary>The same width on every side.</summary>
    public static GuiBorder All(int width) => new(width, width, width, width);
}
