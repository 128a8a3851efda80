using Game.Ads;
using Game.Content;
using Game.Net;

namespace Game.Tests.Levels;

/// <summary>The files the program reads besides the game-data document, each with a pipe or an endless device in its place.</summary>
public sealed class OddProgramFilesTests
{
    private const string NOT_REGULAR = "it is a pipe or a device, not a regular file";

    [UnixTheory]
    [InlineData("level cache", OddFiles.PIPE)]
    [InlineData("level cache", OddFiles.ENDLESS_DEVICE)]
    [InlineData(RpcSettings.FileName, OddFiles.PIPE)]
    [InlineData(RpcSettings.FileName, OddFiles.ENDLESS_DEVICE)]
    [InlineData(BattleLinkSettings.FileName, OddFiles.PIPE)]
    [InlineData(BattleLinkSettings.FileName, OddFiles.ENDLESS_DEVICE)]
    [InlineData(AdKeySettings.FILE_NAME, OddFiles.PIPE)]
    [InlineData(AdKeySettings.FILE_NAME, OddFiles.ENDLESS_DEVICE)]
    [InlineData(AnalyticsKeySettings.FILE_NAME, OddFiles.PIPE)]
    [InlineData(AnalyticsKeySettings.FILE_NAME, OddFiles.ENDLESS_DEVICE)]
    public void AFileThatIsNoRegularFileIsRefusedAtOnceByNameAndReason(string name, string kind)
    {
        LogGuard.Expect(NOT_REGULAR);
        using var host = new Host();
        string folder = DataPaths.ReadOnlyDataPath;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name == "level cache" ? "Grime-0000000000000000" + LevelNavigationCache.FILE_EXTENSION : name);
        OddFiles.Make(kind, file);
        var logged = new List<LogEntry>();
        Log.MessageLogged += logged.Add;

        var reading = Task.Run(() => name switch
        {
            "level cache" => LevelNavigationCache.Load(file, null, null, out string error) == null ? error : "loaded",
            RpcSettings.FileName => RpcSettings.Load(folder).EndpointHost,
            BattleLinkSettings.FileName => BattleLinkSettings.Load(folder).DefaultAddress,
            AdKeySettings.FILE_NAME => AdKeySettings.AppKey("GDTRewardADMgr"),
            _ => AnalyticsKeySettings.Load(folder),
        });
        bool returned = reading.Wait(TimeSpan.FromSeconds(10));
        if (!returned && kind == OddFiles.PIPE) OddFiles.Release(file);
        Assert.True(returned, "the read of " + name + " did not return");

        string expected = name switch
        {
            "level cache" => "cannot be read: " + NOT_REGULAR,
            RpcSettings.FileName => "RPC settings: " + file + " could not be read (" + NOT_REGULAR + "); the defaults are used.",
            BattleLinkSettings.FileName => "battle link settings: cannot read " + file + ": " + NOT_REGULAR + "; the built-in values stay",
            AdKeySettings.FILE_NAME => "ad keys: ad_keys.json unreadable, no built-in keys: " + NOT_REGULAR,
            _ => "analytics key: analytics_key.json: unreadable: " + NOT_REGULAR + "; the built-in key is used",
        };
        string[] lines = name == "level cache" ? [reading.Result] : [.. logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)];
        Assert.Equal([expected], lines);
    }
}
