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

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"endpointPort\":70000}")]
    [InlineData("{\"defaultKey\":5}")]
    public void AnUnreadableFileIsReportedWithoutItsTextAndTheDefaultsHold(string text)
    {
        LogGuard.Require("RPC settings");
        string folder = Directory.CreateTempSubdirectory("rpc-settings").FullName;
        File.WriteAllText(Path.Combine(folder, RpcSettings.FileName), text);
        var lines = new List<LogEntry>();
        using var host = new Host(new HostOptions { ReadOnlyDataPath = folder });
        Log.MessageLogged += lines.Add;
        Assert.Equal("", RpcSettings.Current.EndpointHost);
        Assert.Equal(8010, RpcSettings.Current.EndpointPort);
        Assert.DoesNotContain(lines, l => l.Text.Contains(text, StringComparison.Ordinal));
    }
}
