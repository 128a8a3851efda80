/*
 * Checks how the level cache and four settings readers treat files they must refuse: a pipe, an
 * endless device or, for the settings, a file over the size cap. Each test makes a host, puts one
 * file into the data folder, subscribes to the log, reads the file through the matching loader and
 * compares what was reported. The subscription must come before the read, or the messages are
 * missed.
 */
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
        // "level cache" is only the row's label, so that row gets a file name with the cache's
        // extension; the other rows pass the real file name.
        string file = Path.Combine(folder, name == "level cache" ? "Grime-0000000000000000" + LevelNavigationCache.FILE_EXTENSION : name);
        OddFiles.Make(kind, file);
        var logged = new List<LogEntry>();
        Log.MessageLogged += logged.Add;

        // Read in a task of its own, so that a read that blocks on the pipe or never ends on the
        // device fails the timed wait below instead of hanging the test. AppKey is given no
        // folder, unlike the settings loads beside it.
        var reading = Task.Run(() => name switch
        {
            "level cache" => LevelNavigationCache.Load(file, null, null, out string error) == null ? error : "loaded",
            RpcSettings.FileName => RpcSettings.Load(folder).EndpointHost,
            BattleLinkSettings.FileName => BattleLinkSettings.Load(folder).DefaultAddress,
            AdKeySettings.FILE_NAME => AdKeySettings.AppKey("GDTRewardADMgr"),
            _ => AnalyticsKeySettings.Load(folder),
        });
        bool returned = reading.Wait(TimeSpan.FromSeconds(10));
        // A read stuck on the pipe is released before the assertion throws, so that the blocked
        // task is not left behind.
        if (!returned && kind == OddFiles.PIPE) OddFiles.Release(file);
        Assert.True(returned, "the read of " + name + " did not return");

        // The whole text is compared, so a change to a reader's wording or to its stated fallback
        // must be made here too.
        string expected = name switch
        {
            "level cache" => "cannot be read: " + NOT_REGULAR,
            RpcSettings.FileName => "RPC settings: " + file + " could not be read (" + NOT_REGULAR + "); the defaults are used.",
            BattleLinkSettings.FileName => "battle link settings: cannot read " + file + ": " + NOT_REGULAR + "; the built-in values stay",
            AdKeySettings.FILE_NAME => "ad keys: ad_keys.json unreadable, no built-in keys: " + NOT_REGULAR,
            _ => "analytics key: analytics_key.json: unreadable: " + NOT_REGULAR + "; the built-in key is used",
        };
        // The cache hands its reason back through the out parameter, while the settings readers
        // report theirs in the log as warnings or worse.
        string[] lines = name == "level cache" ? [reading.Result] : [.. logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)];
        // One line is expected, so a second warning fails the test just as a wrong one does.
        Assert.Equal([expected], lines);
    }

    /// <summary>The cap of a settings file of the data folder: 256 KiB.</summary>
    private const int SETTINGS_CAP = 256 * 1024;

    /// <summary>
    /// A settings file of the cap's size is read whole, and one byte more is refused, naming the
    /// cap: a file padded out to the last byte counts as the figure the program states.
    /// </summary>
    [Theory]
    [InlineData(RpcSettings.FileName, "{\"noticeHost\": \"notices.test\"}", "notices.test", 0)]
    [InlineData(RpcSettings.FileName, "{\"noticeHost\": \"notices.test\"}", "notices.test", 1)]
    [InlineData(BattleLinkSettings.FileName, "{\"server_address\": \"127.0.0.9\"}", "127.0.0.9", 0)]
    [InlineData(BattleLinkSettings.FileName, "{\"server_address\": \"127.0.0.9\"}", "127.0.0.9", 1)]
    [InlineData(AdKeySettings.FILE_NAME, "{\"CSJRewardADMgr\": {\"SetAPPKEY\": \"5001\"}}", "5001", 0)]
    [InlineData(AdKeySettings.FILE_NAME, "{\"CSJRewardADMgr\": {\"SetAPPKEY\": \"5001\"}}", "5001", 1)]
    [InlineData(AnalyticsKeySettings.FILE_NAME, "{\"appKey\": \"0123456789abcdefABCDEF01\"}", "0123456789abcdefABCDEF01", 0)]
    [InlineData(AnalyticsKeySettings.FILE_NAME, "{\"appKey\": \"0123456789abcdefABCDEF01\"}", "0123456789abcdefABCDEF01", 1)]
    public void ASettingsFileUpToTheCapIsReadAndOneByteMoreIsRefusedNamingIt(string name, string document, string value, int over)
    {
        LogGuard.Expect("it is larger than 262144 bytes");
        using var host = new Host();
        string folder = DataPaths.ReadOnlyDataPath;
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name);
        // 262144 bytes when over is 0, and 262145 when it is 1.
        var bytes = new byte[SETTINGS_CAP + over];
        // Trailing spaces are valid JSON whitespace, so the accepted and the refused file differ
        // only in size. The fill must come before the document is copied in, or it would wipe it.
        Array.Fill(bytes, (byte)' ');
        System.Text.Encoding.UTF8.GetBytes(document).CopyTo(bytes, 0);
        File.WriteAllBytes(file, bytes);
        var logged = new List<LogEntry>();
        Log.MessageLogged += logged.Add;

        string read = name switch
        {
            RpcSettings.FileName => RpcSettings.Load(folder).NoticeHost,
            BattleLinkSettings.FileName => BattleLinkSettings.Load(folder).DefaultAddress,
            AdKeySettings.FILE_NAME => AdKeySettings.AppKey("CSJRewardADMgr"),
            _ => AnalyticsKeySettings.Load(folder),
        };

        var said = logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        // At the cap the value must come through without a warning; the return keeps the refusal
        // checks below for the larger file.
        if (over == 0)
        {
            Assert.Equal(value, read);
            Assert.Empty(said);
            return;
        }
        // The document is complete within the first bytes, so getting its value here would mean
        // that the oversized file was used after all.
        Assert.NotEqual(value, read);
        string line = Assert.Single(said);
        Assert.Contains(name, line, StringComparison.Ordinal);
        Assert.Contains("it is larger than 262144 bytes", line, StringComparison.Ordinal);
    }
}
