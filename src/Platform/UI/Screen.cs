namespace Platform;

/// <summary>
/// The device screen of the running host, in pixels. Nothing is drawn; the size drives UI layout,
/// pointer positions and camera aspect. Without a host it reads the default size.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;
    public const float DefaultDpi = 320f;

    public static int Width => Current?.Width ?? DefaultWidth;

    public static int Height => Current?.Height ?? DefaultHeight;

    public static float Dpi => Current?.Dpi ?? DefaultDpi;

    /// <summary>Width over height.</summary>
    public static float Aspect => Width / (float)Height;

    /// <summary>Changes the screen size of the running host; UI canvases follow at once.</summary>
    public static void SetSize(int width, int height) => Host.RequireCurrent().Module<ScreenState>().SetSize(width, height);

    public static void SetDpi(float dpi) => Host.RequireCurrent().Module<ScreenState>().SetDpi(dpi);

    private static ScreenState? Current => Host.Current?.Module<ScreenState>();
}
