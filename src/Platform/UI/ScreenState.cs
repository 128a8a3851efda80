namespace Platform;

/// <summary>The screen settings of one host; read them through <see cref="Screen"/>.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = Screen.DefaultWidth;

    public int Height { get; private set; } = Screen.DefaultHeight;

    public float Dpi { get; private set; } = Screen.DefaultDpi;

    /// <summary>Counts size changes, so layout caches know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the size changed.</summary>
    public event Action? SizeChanged;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen needs a positive size, not {width} x {height}.");
        }
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
        SizeChanged?.Invoke();
    }

    public void SetDpi(float dpi)
    {
        if (!(dpi > 0f) || !float.IsFinite(dpi)) throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "Dots per inch must be positive.");
        Dpi = dpi;
    }
}
