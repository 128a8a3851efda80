namespace Game.Battle;

/// <summary>
/// The process-wide graphics level. Applying one sets the engine preset, 30 frames per second with
/// a 1/30 s physics step, and the terrain's vegetation; effect code asks <see cref="IsLowLevel"/>
/// to skip its costly extras.
/// </summary>
public static class QualityLevelSettings
{
    public enum Level
    {
        Low = 0,
        Normal = 2,
        Ultimate = 4,
        EditorOnly = 5,
    }

    public const int LevelLowInt = 0;
    public const int LevelNormalInt = 2;
    public const int LevelUltimateInt = 4;

    /// <summary>Memory sizes (MB) up to which the automatic choice stays at Low, then at Normal.</summary>
    public const int LowMemoryLimitMB = 2050;
    public const int NormalMemoryLimitMB = 4100;

    public const int TargetFrameRate = 30;
    public const int VSyncCount = 2;
    public const float PhysicsStep = 0.033333335f;

    public static Level level = Level.Low;
    public static int levelInt = LevelLowInt;

    static QualityLevelSettings() => Host.ProcessReset += () =>
    {
        level = Level.Low;
        levelInt = LevelLowInt;
    };

    /// <summary>The level the device's memory size calls for.</summary>
    public static Level LevelForMemory(int memoryMB) =>
        memoryMB <= LowMemoryLimitMB ? Level.Low
        : memoryMB <= NormalMemoryLimitMB ? Level.Normal
        : Level.Ultimate;

    /// <summary>Chooses the level from the device's memory size and applies it.</summary>
    public static void CheckAutoQualitySettings() => ApplyQualitySettings(LevelForMemory(Device.MemoryMB));

    public static void ApplyQualitySettings(Level level) => ApplyQualitySettings((int)level);

    /// <summary>
    /// Applies a level. A number that is no level leaves the engine preset alone but is still
    /// stored, and the frame pacing is fixed whatever the level.
    /// </summary>
    public static void ApplyQualitySettings(int level)
    {
        int? preset = EnginePresetFor(level);
        if (preset.HasValue) QualitySettings.SetLevel(preset.Value);

        Clock.FixedDeltaTime = PhysicsStep;
        QualitySettings.VSyncCount = VSyncCount;
        QualitySettings.TargetFrameRate = TargetFrameRate;

        QualityLevelSettings.level = (Level)level;
        levelInt = level;

        DetailObjectQuality.TrySyncApplySettings();
    }

    /// <summary>The engine preset index behind a level; null for a number that is no level.</summary>
    public static int? EnginePresetFor(int level) => (Level)level switch
    {
        Level.Low => 0,
        Level.Normal => 1,
        Level.Ultimate => 3,
        Level.EditorOnly => 4,
        _ => null,
    };

    public static bool IsLowLevel() => levelInt == LevelLowInt;

    public static bool IsNotLowLevel() => levelInt != LevelLowInt;
}
