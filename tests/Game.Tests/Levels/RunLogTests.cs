using System.Net;
using System.Net.Sockets;
using Skirmish;

namespace Game.Tests.Levels;

/// <summary>What of the log a skirmish run shows on its console: every error, and the warnings about its own files.</summary>
[Collection("Process")]
public sealed class RunLogTests
{
    [Theory]
    [InlineData("LevelNavigationCache: /data/LevelCache/Grime.navbake: the graph block is cut; baking again.", true)]
    [InlineData("Preferences file /data/prefs.json could not be read (bad); starting with defaults.", true)]
    [InlineData("Credential store /data/credentials.json: the entry pin is not a text and was skipped.", true)]
    [InlineData("ad keys: TTAdAdapter has no setter SetKEY", true)]
    [InlineData("analytics key: analytics_key.json: appKey is not 24 hexadecimal digits; the built-in key is used", true)]
    [InlineData("battle link: battle_link.json: ping_interval_s is outside 0.1 to 600", true)]
    [InlineData("[GatewayServer] the stored account id was restored from the credential store", true)]
    [InlineData("ADMgr is null", false)]
    [InlineData("FpsActorController: the level has no \"Capture Point\" object; the player stays where he is.", false)]
    public void WarningsAboutTheRunsFilesAreShownAndOthersStayInTheLog(string warning, bool shown)
    {
        using var host = new Host();
        var console = new StringWriter();
        using var log = new RunLog();
        log.ShowWarnings(console);

        Log.Warning(warning);
        Log.Info("an info line is never shown");

        Assert.Equal(shown ? [warning] : [], log.Warnings);
        Assert.Equal(shown ? RunLog.WARNING_PREFIX + warning + Environment.NewLine : "", console.ToString());
    }

    [Fact]
    public void AWarningNamingTheHostsDataFolderIsShownAndErrorsAreCountedBeyondThoseKept()
    {
        LogGuard.ExpectAny();
        using var host = new Host();
        var console = new StringWriter();
        using var log = new RunLog();
        Log.Warning("cannot write " + DataPaths.PersistentDataPath + "/x");
        for (int i = 0; i < RunLog.KEPT_LINES + 5; i++) Log.Error("error " + i);

        // What came before the console was named is written first.
        log.ShowErrors(console);
        log.ShowWarnings(console);

        Assert.Single(log.Warnings);
        Assert.Equal(RunLog.KEPT_LINES + 5, log.ErrorCount);
        Assert.Equal(RunLog.KEPT_LINES, log.Errors.Count);
        Assert.Equal(RunLog.KEPT_LINES + 1, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>Host names are looked up before the run (here from the local hosts table only); addresses stay as they are.</summary>
    [Theory]
    [InlineData("localhost", "127.0.0.1")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::1", "::1")]
    public void ServerNamesAreResolvedToAnAddress(string host, string address)
    {
        var settings = new SkirmishSettings { Battle = new OnlineBattleTarget(host, 8201, "1", 2), Rpc = new RpcEndpoint(host, 8010) };
        var resolved = ServerAddress.Resolve(settings, out string? refusal);
        Assert.Null(refusal);
        Assert.Equal(address, resolved!.Battle!.Host);
        Assert.Equal(address, resolved.Rpc!.Host);
    }

    /// <summary>
    /// A name is taken as the first IPv4 address its resolver gives, wherever it stands in the
    /// answer, else as its first address; a numeric address is never looked up. The answers are made
    /// up here, nothing is dialled.
    /// </summary>
    [Theory]
    [InlineData("server", "::1 127.0.0.1", "127.0.0.1", null)]
    [InlineData("server", "2001:db8::5 192.0.2.7 192.0.2.8", "192.0.2.7", null)]
    [InlineData("server", "::1 fe80::1", "::1", null)]
    [InlineData("server", "", null, "the name has no address")]
    [InlineData("server", "fails", null, "the name is unknown")]
    [InlineData("192.0.2.9", "fails", "192.0.2.9", null)]
    public void ANameIsTakenAsItsFirstIPv4AddressWhereverTheResolverPutsIt(string host, string answer, string? address, string? why)
    {
        IPAddress[] Lookup(string name) => answer == "fails"
            ? throw new SocketException((int)SocketError.HostNotFound, "the name is unknown")
            : answer.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse).ToArray();

        bool found = ServerAddress.TryResolve(host, Lookup, out string chosen, out string reason);

        Assert.Equal((address != null, address ?? host, why ?? ""), (found, chosen, reason));
    }
}
