using Peers.Battle;

namespace Net.Tests.Net.EndToEnd;

/// <summary>
/// The skirmish's online run in the test's own process against the battle double, with a datagram
/// held in its send until the game closes the link: the run's own close is no error it reports.
/// </summary>
public sealed class OnlineSkirmishCloseTests
{
    private const string RoomId = "31";
    private const int Token = 4242;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Theory]
    // how the server ends it; the run's exit code and last line
    [InlineData("final score", Skirmish.Program.EXIT_OK, "Result: the server ended the match")]
    [InlineData("silence", Skirmish.Program.EXIT_FAILED, "Result: network error: ")]
    public void ADatagramCutShortByTheRunsOwnCloseAddsNoErrorToTheRun(string end, int exitCode, string resultLine)
    {
        using var server = new BattleDouble();
        var room = server.CreateRoom(RoomId, Token, new BattleRoomOptions { RespawnDelay = TimeSpan.FromSeconds(1) });
        var settings = new Skirmish.SkirmishSettings
        {
            Battle = new Skirmish.OnlineBattleTarget(server.Address, server.TcpPort, RoomId, Token),
            MaxSeconds = 60f,
        };
        // Pings every half second, so that the silence is noticed within two seconds.
        var checks = new Skirmish.CheckedFiles { Link = BattleLinkSettings.Defaults with { PingIntervalSeconds = 0.5f } };
        using var output = new StringWriter();
        bool ending = false;
        var inFlight = new HeldSend(() => Volatile.Read(ref ending));
        using var run = new Skirmish.OnlineSkirmish(settings, output, checks: checks);
        var links = new System.Collections.Concurrent.ConcurrentQueue<UdpSocket>();
        BattleLinks.Udp = () =>
        {
            var link = new UdpSocket { Sender = inFlight.Send };
            links.Enqueue(link);
            return link;
        };
        var serverSide = new Thread(() =>
        {
            if (!room.WaitUntil(r => r.Player(1) is { Spawned: true, UdpRegistered: true }, Wait)) return;
            Volatile.Write(ref ending, true);
            // The next datagram waits in its send while the server ends the match.
            if (!LinkFixture.Until(() => inFlight.Held, Wait)) return;
            if (end == "silence") room.GoSilent();
            else room.EndMatch(winnerTeam: 0);
        }) { IsBackground = true };
        serverSide.Start();

        int code = run.Run();

        Assert.True(serverSide.Join(Wait));
        Assert.True(inFlight.Held, "no datagram was in flight at the close: " + output);
        Assert.Equal(exitCode, code);
        Assert.StartsWith(resultLine, output.ToString().Split('\n', StringSplitOptions.TrimEntries).Last(l => l.Length > 0));
        // The send cut short ends its thread just after the close; what it logs counts for the run.
        Assert.All(links, link => Assert.True(link.HasTerminal && link.WaitForThreads(Wait), "the run did not close its UDP link"));
        Assert.Equal(0, run.Logged.ErrorCount);
        Assert.Null(run.Logged.Summary());
    }
}
