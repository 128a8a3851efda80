namespace Ads.Tests.Ads;

/// <summary>The ad keys file of the read-only data folder: what it gives, and when it cannot be read.</summary>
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

    /// <summary>
    /// The shipped game-data document names the CSJ rewarded video without keys of its own, so the
    /// keys of the data folder's key file are the ones the network binds and loads with.
    /// </summary>
    [Fact]
    public void TheShippedDocumentLeavesTheKeysOfTheKeyFileInPlace()
    {
        const string csj = nameof(CSJRewardADMgr);
        string shipped = File.ReadAllText(Path.Combine(GameDataDocument.ShippedFolder, GameDataDocument.FILE_NAME));
        using var rig = new AdRig(keySettings: AdRig.KeySettings(csj));

        rig.Hub.InitSDK(shipped);
        rig.Adapter(EADSDKType.CSJReward).ADLoad("7", false);

        var network = rig.FakeOf(csj);
        Assert.Equal(AdRig.KeyOf(csj), network.CallsTo("bind").Single().Arg(1));
        Assert.Equal(AdRig.PosOf(csj), network.CallsTo("loadAd").Single().Arg(0));
    }
}
