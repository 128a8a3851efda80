namespace Skirmish;

/// <summary>
/// The settings files the game reads from its read-only data folder, which is the program's own
/// build folder (beside Skirmish.dll), not the source tree: a run names that folder and which of
/// the files are there, so that one put elsewhere is not silently missed.
/// </summary>
public static class SettingsFiles
{
    /// <summary>Every file the game reads there; all but the game-data document are optional.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        GameDataDocument.FILE_NAME, BattleLinkSettings.FileName, RpcSettings.FileName, AdKeySettings.FILE_NAME, AnalyticsKeySettings.FILE_NAME,
    ];

    /// <summary>The folder and which of the files are in it; those missing keep their built-in values.</summary>
    public static string Line(string folder)
    {
        var present = Names.Where(name => File.Exists(Path.Combine(folder, name))).ToList();
        // The game-data document is no option: without it the run does not start.
        var missing = Names.Skip(1).Except(present).ToList();
        string there = present.Count == 0 ? "none of its files" : string.Join(", ", present);
        string rest = missing.Count == 0 ? "" : $"; not there, so built-in values: {string.Join(", ", missing)}";
        return $"Settings folder {folder}: {there}{rest}";
    }
}
