/*
 * Writes settings files into fresh temporary folders and checks what RpcSettings makes of them:
 * good values are taken, faulty or absent keys keep their built-in values, and faults are logged.
 * Most tests give the folder to a Host as ReadOnlyDataPath and then read RpcSettings.Current; one
 * calls RpcSettings.Load itself to choose which keys count as read. The file has to be written
 * before either call, and log listeners attached before it too, since faults are logged while the
 * settings are read.
 */
namespace Rpc.Tests.Net.Rpc;

public sealed class RpcSettingsTests
{
    [Fact]
    public void SettingsComeFromTheReadOnlyFolderAndAbsentKeysKeepTheirDefaults()
    {
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        File.WriteAllText(Path.Combine(folder, RpcSettings.FileName), "{\"endpointHost\":\"127.0.0.1\",\"endpointPort\":9000,\"phone\":\"1\"}");
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        var s = RpcSettings.Current;
        Assert.Equal(("127.0.0.1", 9000, "1"), (s.EndpointHost, s.EndpointPort, s.Phone));
        // Only the length of the built-in key is checked; 22 is above the minimum of 16. This key,
        // the client version and the test port are absent from the file above.
        Assert.Equal(22, s.DefaultKey.Length);
        Assert.Equal("zqw.1.17.0-2018924", s.ClientVersion);
        Assert.Equal(8210, s.TestEndpointPort);
    }

    /// <summary>A refusal names the field that failed, never quotes the file, and leaves every default, the key's included.</summary>
    [Theory]
    [InlineData("not json", " could not be read (it is no valid JSON at line 1, byte 2)")]
    [InlineData(" \n", " could not be read (it is empty)")]
    [InlineData("[1]", ": the settings are no JSON object")]
    [InlineData("{\"endpointPort\":70000}", ": \"endpointPort\" is not a port number")]
    [InlineData("{\"endpointPort\":\"8010\"}", ": \"endpointPort\" is not a port number")]
    [InlineData("{\"endpointPort\":-1}", ": \"endpointPort\" is not a port number (0 to 65535); its built-in value is used.")]
    [InlineData("{\"testEndpointPort\":-8210}", ": \"testEndpointPort\" is not a port number (0 to 65535); its built-in value is used.")]
    [InlineData("{\"clientVersion\":[\"1\"]}", ": \"clientVersion\" is not a text")]
    [InlineData("{\"defaultKey\":5}", ": \"defaultKey\" is not a text")]
    [InlineData("{\"defaultKey\":\"shortkey9\"}", ": \"defaultKey\" cannot serve as the key")]
    [InlineData("{\"defaultKey\":\"k7m2q9x4w1z8r5t3 6y0pb\"}", ": \"defaultKey\" cannot serve as the key")]
    [InlineData("{\"defaultKey\":\"k7m2q9x4w1z8r5t3éy0pb\"}", ": \"defaultKey\" cannot serve as the key")]
    public void AnUnreadableFileIsReportedByFieldWithoutItsTextAndTheDefaultsHold(string text, string refusal)
    {
        // Among the cases above, "not json" breaks at its second character, because only null can
        // begin with n, and bytes are counted from 1. The keys with a space and with an accented
        // letter are 22 and 21 characters long, so they fail for the character and not for the
        // length.
        LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        string file = Path.Combine(folder, RpcSettings.FileName);
        File.WriteAllText(file, text);
        var lines = new List<LogEntry>();
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        // Attached after the host is built but before Current is first read, which is early enough
        // to catch the error.
        Log.MessageLogged += lines.Add;
        Assert.Equal("", RpcSettings.Current.EndpointHost);
        Assert.Equal(8010, RpcSettings.Current.EndpointPort);
        // Compared with a fresh RpcSettings, so the key's text is not repeated here.
        Assert.Equal(new RpcSettings().DefaultKey, RpcSettings.Current.DefaultKey);
        var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
        // Only the start is compared, because some cases above give the message without its
        // ending.
        Assert.StartsWith("RPC settings: " + file + refusal, error.Text, StringComparison.Ordinal);
        // The short key is looked for by itself as well: a message quoting just that value would
        // not contain the whole file text and would slip past the first condition.
        Assert.DoesNotContain(lines, l => l.Text.Contains(text, StringComparison.Ordinal) || l.Text.Contains("shortkey9", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every faulty key is named, in the order the settings are read, and keeps its own built-in
    /// value; the good keys beside them are taken. A key given twice is warned of: only its last
    /// value is read.
    /// </summary>
    [Fact]
    public void EveryFaultIsNamedAndOnlyTheFaultyKeysKeepTheirBuiltInValues()
    {
        LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        string file = Path.Combine(folder, RpcSettings.FileName);
        // Three keys are faulty (a negative port, a number for a text, a key of 5 characters), two
        // are good, and phone is given twice.
        File.WriteAllText(file, "{\"endpointHost\":\"127.0.0.1\",\"endpointPort\":-3,\"clientVersion\":5,\"defaultKey\":\"short\",\"phone\":\"1\",\"phone\":\"2\"}");
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        using var log = new LogCapture();

        var s = RpcSettings.Current;

        // A fresh instance carries the built-in values, so the expectation below follows them if
        // they change.
        var d = new RpcSettings();
        Assert.Equal(("127.0.0.1", d.EndpointPort, d.ClientVersion, d.DefaultKey, "2"), (s.EndpointHost, s.EndpointPort, s.ClientVersion, s.DefaultKey, s.Phone));
        // The order is that of reading, not of the file: defaultKey stands after endpointPort and
        // clientVersion in the text but is reported first.
        Assert.Equal(
            [
                $"RPC settings: {file}: \"defaultKey\" cannot serve as the key: it must be at least 16 ASCII letters and digits; its built-in value is used.",
                $"RPC settings: {file}: \"clientVersion\" is not a text; its built-in value is used.",
                $"RPC settings: {file}: \"endpointPort\" is not a port number (0 to 65535); its built-in value is used.",
            ],
            log.Errors.Select(e => e.Text));
        // The repeated key is a warning and so is missing from the errors above; its last value,
        // "2", is the one taken.
        Assert.Equal([$"RPC settings: {file}: \"phone\" is given 2 times; only the last is read."], log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// A run that reads only some keys is warned of the faults of the others; a check before a run
    /// that does not start on an error names no fallback.
    /// </summary>
    [Theory]
    [InlineData(false, false, LogLevel.Error, "; its built-in value is used.")]
    [InlineData(false, true, LogLevel.Error, ".")]
    [InlineData(true, false, LogLevel.Warning, "; this run does not use it, and its built-in value stays.")]
    [InlineData(true, true, LogLevel.Warning, "; this run does not use it, and its built-in value stays.")]
    public void AFaultInAKeyTheRunDoesNotReadIsAWarning(bool unread, bool beforeRun, LogLevel level, string end)
    {
        // Only the cases that end in an error announce one to the guard; the unread cases log a
        // warning instead.
        if (level == LogLevel.Error) LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        string file = Path.Combine(folder, RpcSettings.FileName);
        File.WriteAllText(file, "{\"endpointPort\":-3,\"noticeHost\":\"http://127.0.0.1:1\"}");
        // The host gets no data folder, because Load is handed the folder directly.
        using var host = new Host();
        using var log = new LogCapture();

        // The predicate answers whether the run reads a key. With unread true it is false for
        // endpointPort alone, which turns that fault into a warning; with unread false it is true
        // for every key. The beforeRun flag changes only the ending of the error, as both warning
        // rows end alike.
        var s = RpcSettings.Load(folder, key => !(unread && key == "endpointPort"), beforeRun);

        // The values are the same in all four cases: the faulty port falls back to 8010 and the
        // good noticeHost is taken.
        Assert.Equal((8010, "http://127.0.0.1:1"), (s.EndpointPort, s.NoticeHost));
        // Filtering from Warning upwards also proves that the fault is not logged a second time at
        // another level.
        var said = Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal((level, $"RPC settings: {file}: \"endpointPort\" is not a port number (0 to 65535){end}"), (said.Level, said.Text));
    }

    /// <summary>A folder in the file's place is no missing file: it is said, and the defaults hold.</summary>
    [Fact]
    public void AFolderInTheFilesPlaceIsReportedAsUnreadable()
    {
        LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        // The path exists but cannot be opened as a file, so it must not be treated like a file
        // that is absent.
        Directory.CreateDirectory(Path.Combine(folder, RpcSettings.FileName));
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        using var log = new LogCapture();
        Assert.Equal(8010, RpcSettings.Current.EndpointPort);
        Assert.Contains(log.Errors, e => e.Text.StartsWith("RPC settings: " + Path.Combine(folder, RpcSettings.FileName) + " could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second and third keys mark the limit: 8 letters and 8 digits make 16 and pass, one digit
    /// fewer makes 15 and fails. Capitals are as good as small letters.
    /// </summary>
    [Theory]
    [InlineData("k7m2q9x4w1z8r5t3v6y0pb", true)]
    [InlineData("ABCDEFGH12345678", true)]
    [InlineData("ABCDEFGH1234567", false)]
    [InlineData("", false)]
    public void AKeyIsAtLeastSixteenAsciiLettersAndDigits(string key, bool usable) => Assert.Equal(usable, RpcSettings.CanBeKey(key));
}
