/*
 * Holds a mutable set of screen values that starts from the defaults and sleep setting on Screen,
 * in left landscape.
 */
namespace Platform;

/// <summary>Per-host screen facts behind <see cref="Screen"/>.</summary>
internal sealed class ScreenState
{
    public int Width = Screen.DefaultWidth;
    public int Height = Screen.DefaultHeight;
    public float Dpi = Screen.DefaultDpi;
    public ScreenOrientation Orientation = ScreenOrientation.LandscapeLeft;
    public int SleepTimeout = Screen.SystemSleepSetting;
    public int Version;
}
