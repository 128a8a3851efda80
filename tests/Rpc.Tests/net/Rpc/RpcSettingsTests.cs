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
        Assert.Equal(22, s.DefaultKey.Length);
        Assert.Equal("zqw.1.17.0-2018924", s.ClientVersion);
        Assert.Equal(8210, s.TestEndpointPort);
    }

    /// <summary>A refusal names the field that failed, never quotes the file, and leaves every default, the key's included.</summary>
    [Theory]
    [InlineData("not json", " could not be read (the file is no valid JSON)")]
    [InlineData("[1]", ": the settings are no JSON object")]
    [InlineData("{\"endpointPort\":70000}", ": \"endpointPort\" is not a port number")]
    [InlineData("{\"endpointPort\":\"8010\"}", ": \"endpointPort\" is not a port number")]
    [InlineData("{\"clientVersion\":[\"1\"]}", ": \"clientVersion\" is not a text")]
    [InlineData("{\"defaultKey\":5}", ": \"defaultKey\" is not a text")]
    [InlineData("{\"defaultKey\":\"shortkey9\"}", ": \"defaultKey\" cannot serve as the key")]
    [InlineData("{\"defaultKey\":\"k7m2q9x4w1z8r5t3 6y0pb\"}", ": \"defaultKey\" cannot serve as the key")]
    [InlineData("{\"defaultKey\":\"k7m2q9x4w1z8r5t3éy0pb\"}", ": \"defaultKey\" cannot serve as the key")]
    public void AnUnreadableFileIsReportedByFieldWithoutItsTextAndTheDefaultsHold(string text, string refusal)
    {
        LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        string file = Path.Combine(folder, RpcSettings.FileName);
        File.WriteAllText(file, text);
        var lines = new List<LogEntry>();
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        Log.MessageLogged += lines.Add;
        Assert.Equal("", RpcSettings.Current.EndpointHost);
        Assert.Equal(8010, RpcSettings.Current.EndpointPort);
        Assert.Equal(new RpcSettings().DefaultKey, RpcSettings.Current.DefaultKey);
        var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("RPC settings: " + file + refusal, error.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Text.Contains(text, StringComparison.Ordinal) || l.Text.Contains("shortkey9", StringComparison.Ordinal));
    }

    /// <summary>A folder in the file's place is no missing file: it is said, and the defaults hold.</summary>
    [Fact]
    public void AFolderInTheFilesPlaceIsReportedAsUnreadable()
    {
        LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        Directory.CreateDirectory(Path.Combine(folder, RpcSettings.FileName));
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        using var log = new LogCapture();
        Assert.Equal(8010, RpcSettings.Current.EndpointPort);
        Assert.Contains(log.Errors, e => e.Text.StartsWith("RPC settings: " + Path.Combine(folder, RpcSettings.FileName) + " could not be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("k7m2q9x4w1z8r5t3v6y0pb", true)]
    [InlineData("ABCDEFGH12345678", true)]
    [InlineData("ABCDEFGH1234567", false)]
    [InlineData("", false)]
    public void AKeyIsAtLeastSixteenAsciiLettersAndDigits(string key, bool usable) => Assert.Equal(usable, RpcSettings.CanBeKey(key));
}
