namespace Game.Shell;

/// <summary>
/// The options panel's class-wide side: the options record the battle reads. Only the
/// difficulty is stored (preference "ai_level"); the other options are the record's defaults.
/// </summary>
public sealed partial class OptionsUi : Behaviour
{
    public const string DifficultyKey = "ai_level";

    /// <summary>The panel of this process, or none.</summary>
    public static OptionsUi? instance;

    /// <summary>The record; created on first use, replaced when the panel reloads its settings.</summary>
    public static Options? options;

    static OptionsUi() => Host.ProcessReset += () =>
    {
        instance = null;
        options = null;
    };

    /// <summary>The options record, never none.</summary>
    public static Options GetOptions() => options ??= Options.Load();
}
