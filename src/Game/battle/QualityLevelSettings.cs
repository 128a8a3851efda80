/*
 * Holds the graphics level twice, as enum and as number, and puts both back to Low on a process
 * reset.
 */
namespace Game.Battle;

/// <summary>The process-wide graphics level; effect code skips its extras at the low level.</summary>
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

    public static Level level = Level.Low;
    /// <summary>
    /// The level checks read this number, not the enum, so a change of level must set both.
    /// </summary>
    public static int levelInt = LevelLowInt;

    static QualityLevelSettings() => Host.ProcessReset += () =>
    {
        level = Level.Low;
        levelInt = LevelLowInt;
    };

    public static bool IsLowLevel() => levelInt == LevelLowInt;

    public static bool IsNotLowLevel() => levelInt != LevelLowInt;
}
