using Skirmish;

namespace Game.Tests.Levels;

/// <summary>
/// Where the settings are read from is said, with the files found there, so that a file put in
/// another folder (the source tree's, say) is seen to be missing rather than silently ignored.
/// </summary>
public sealed class SettingsFilesTests : IDisposable
{
    private readonly ScratchFolder scratch = new("settings-files-");

    public SettingsFilesTests() => Directory.CreateDirectory(scratch.Path);

    public void Dispose() => scratch.Dispose();

    [Theory]
    [InlineData("", "GameData.json; not there, so built-in values: battle_link.json, rpc-settings.json, ad_keys.json, analytics_key.json")]
    [InlineData("rpc-settings.json", "GameData.json, rpc-settings.json; not there, so built-in values: battle_link.json, ad_keys.json, analytics_key.json")]
    [InlineData("battle_link.json|rpc-settings.json|ad_keys.json|analytics_key.json", "GameData.json, battle_link.json, rpc-settings.json, ad_keys.json, analytics_key.json")]
    public void TheLineNamesTheFolderAndTheFilesThere(string extra, string files)
    {
        File.WriteAllText(Path.Combine(scratch.Path, GameDataDocument.FILE_NAME), "{}");
        foreach (string name in extra.Split('|', StringSplitOptions.RemoveEmptyEntries)) File.WriteAllText(Path.Combine(scratch.Path, name), "{}");
        // A settings file somewhere else is not among them.
        Directory.CreateDirectory(Path.Combine(scratch.Path, "Data"));
        File.WriteAllText(Path.Combine(scratch.Path, "Data", BattleLinkSettings.FileName), "{}");

        Assert.Equal($"Settings folder {scratch.Path}: {files}", SettingsFiles.Line(scratch.Path));
    }

    [Fact]
    public void TheHelpNamesTheFolderTheSettingsAreReadFrom()
    {
        string help = string.Join(' ', SkirmishOptions.Help("skirmish").Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"are read from {GameDataDocument.ShippedFolder}, beside the program (its build folder, not the source tree)", help, StringComparison.Ordinal);
    }
}
