namespace Platform;

/// <summary>
/// The graphics quality preset (an index into a list of named presets), vertical sync and the
/// frame rate the game asks for. The host keeps its own fixed frame pacing; the physics step is
/// <see cref="Clock.FixedDeltaTime"/>.
/// </summary>
public static class QualitySettings
{
    /// <summary>Preset names a host starts with; content may replace them with <see cref="SetNames"/>.</summary>
    public static readonly IReadOnlyList<string> DefaultNames =
        new[] { "Lowest", "Low", "Medium", "High", "Highest", "Editor" };

    private static QualityState State => Host.RequireCurrent().Module<QualityState>();

    public static IReadOnlyList<string> Names => State.Names;

    /// <summary>The preset in force, an index into <see cref="Names"/>.</summary>
    public static int Level => State.Level;

    public static string LevelName => State.Names[State.Level];

    /// <summary>How many times a preset was applied, for tests that want to see a re-apply.</summary>
    public static int ChangeCount => State.ChangeCount;

    /// <summary>Applies a preset by index; an index outside the list is refused with an error and changes nothing.</summary>
    public static bool SetLevel(int index)
    {
        var s = State;
        if (index < 0 || index >= s.Names.Length)
        {
            Log.Error($"Quality level {index} does not exist; there are {s.Names.Length} levels.");
            return false;
        }
        s.Level = index;
        s.ChangeCount++;
        return true;
    }

    /// <summary>Replaces the preset list; the level is kept when it still exists, else it becomes the last.</summary>
    public static void SetNames(params string[] names)
    {
        if (names.Length == 0)
        {
            Log.Error("A quality preset list needs at least one name; list unchanged.");
            return;
        }
        var s = State;
        s.Names = (string[])names.Clone();
        if (s.Level >= s.Names.Length) s.Level = s.Names.Length - 1;
    }

    /// <summary>Frames waited per picture: 0 off, 1 every refresh, 2 every second refresh (up to 4).</summary>
    public static int VSyncCount
    {
        get => State.VSyncCount;
        set
        {
            if (value < 0 || value > 4)
            {
                Log.Warning($"Vertical sync count {value} is outside 0 to 4; clamped.");
                value = Math.Clamp(value, 0, 4);
            }
            State.VSyncCount = value;
        }
    }

    /// <summary>Frames per second the game asks for; -1 means the platform default.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value <= 0 ? -1 : value;
    }
}
