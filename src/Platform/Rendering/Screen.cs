namespace Platform;

/// <summary>
/// The device screen: size in pixels (y up from the bottom edge), density, orientation. Tests
/// and the host set the size; cameras and the interface read it.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;
    public const float DefaultDpi = 440f;

    /// <summary>Sleep timeout value meaning "keep the screen on".</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep timeout value meaning "use the device's own setting".</summary>
    public const int SystemSleepSetting = -2;

    private static ScreenState State => Host.RequireCurrent().Module<ScreenState>();

    public static int Width => State.Width;

    public static int Height => State.Height;

    /// <summary>Width divided by height.</summary>
    public static float Aspect => State.Height > 0 ? (float)State.Width / State.Height : 1f;

    public static float Dpi
    {
        get => State.Dpi;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Screen dpi {value} ignored: it must be a positive number.");
                return;
            }
            State.Dpi = value;
            State.Version++;
        }
    }

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set
        {
            State.Orientation = value;
            State.Version++;
        }
    }

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>The whole screen as a pixel rectangle.</summary>
    public static Rect Bounds => new(0f, 0f, State.Width, State.Height);

    /// <summary>Changes whenever size, density or orientation change; lets callers cache derived values.</summary>
    public static int Version => State.Version;

    /// <summary>Sets the screen size in pixels; sizes below one pixel are refused with a warning.</summary>
    public static void SetResolution(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Log.Warning($"Screen size {width} x {height} ignored: both sides must be at least one pixel.");
            return;
        }
        var s = State;
        if (s.Width == width && s.Height == height) return;
        s.Width = width;
        s.Height = height;
        s.Version++;
    }
}
