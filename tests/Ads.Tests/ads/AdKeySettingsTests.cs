namespace Ads.Tests.Ads;

/// <summary>The ad keys file of the read-only data folder, when it cannot be read.</summary>
public sealed class AdKeySettingsTests
{
    /// <summary>The parser's message quotes what it stumbled on, here the key written without its quotes.</summary>
    [Fact]
    public void AnUnreadableFileIsWarnedOfWithoutQuotingIt()
    {
        const string content = "{\"TTAdAdapter\": {\"SetAPPKEY\": fa1se7c0de}}";
        using var host = new Host();
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, AdKeySettings.FILE_NAME), content);
        using var log = new LogCapture();

        Assert.Equal("", AdKeySettings.AppKey("TTAdAdapter"));

        string warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.StartsWith("ad keys: " + AdKeySettings.FILE_NAME + " unreadable, no built-in keys", warning);
        Assert.DoesNotContain("7c0de", warning);
    }
}
