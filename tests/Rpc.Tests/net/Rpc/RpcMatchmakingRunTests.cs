/*
 * Runs RpcMatchmakingRun against the server double of RpcLinkFixture and checks the outcome it
 * ends with. The fixture comes first, then any change to the server's answers or the settings,
 * then Start; WaitFor holds the test until IsDone, after which Result is read.
 */
using Peers.Rpc;
using Wire = Peers.Rpc.Wire;

namespace Rpc.Tests.Net.Rpc;

public sealed class RpcMatchmakingRunTests
{
    private static RpcMatchmakingRun Start(RpcLinkFixture f, List<string> lines)
    {
        var run = new SceneObject("Run").AddComponent<RpcMatchmakingRun>();
        run.Report = lines.Add;
        run.StepSeconds = 5;
        run.MatchSeconds = 5;
        return run;
    }

    [Fact]
    public void ARunLogsInAndEndsMatchedWithTheRoomTheServerOpened()
    {
        using var f = new RpcLinkFixture();
        var lines = new List<string>();
        var run = Start(f, lines);
        // IsDone is waited for as well, so a run that fails early ends the wait. The second client
        // joins only once the run is queued.
        Assert.True(f.WaitFor(() => RpcClient.ins.IsMatching || run.IsDone));
        using var other = new RpcWireClient(f.Server.Port, RpcLinkFixture.Key);
        other.Call("match", "parkour_enqueue", "", RpcLinkFixture.Limit);

        Assert.True(f.WaitFor(() => run.IsDone));

        Assert.Equal(RpcMatchmakingRun.Outcome.Matched, run.Result);
        var room = Assert.Single(f.Rooms.Rooms);
        Assert.True(f.Rooms.Admits(room.Rid, run.Ticket!.Token));
        Assert.NotEqual("", StoredAccount.Uuid);
        // The third piece of each line is its state word. Splitting at spaces cuts "logged in" to
        // "logged", so the pair is put back together.
        Assert.Equal(new[] { "connecting", "connected", "verified", "logged in", "queued", "matched" },
            lines.Select(l => l.Split(' ', ':', ';')[2]).Select(w => w == "logged" ? "logged in" : w));
        Assert.DoesNotContain(lines, l => l.Contains(run.Ticket.Token.ToString()));
    }

    [Theory]
    [InlineData("login refused", RpcMatchmakingRun.Outcome.LoginFailed)]
    [InlineData("matchmaking closed", RpcMatchmakingRun.Outcome.MatchRefused)]
    [InlineData("match error", RpcMatchmakingRun.Outcome.MatchError)]
    [InlineData("no partner", RpcMatchmakingRun.Outcome.TimedOut)]
    [InlineData("no server", RpcMatchmakingRun.Outcome.ConnectFailed)]
    [InlineData("link lost", RpcMatchmakingRun.Outcome.LinkLost)]
    public void ARunThatCannotMatchEndsWithItsReason(string situation, RpcMatchmakingRun.Outcome outcome)
    {
        using var f = new RpcLinkFixture();
        switch (situation)
        {
            case "login refused": f.Server.LoginAnswer = new Wire.PlayerBaseInfo { Ret = 1 }; break;
            case "matchmaking closed": f.Server.EnqueueCode = "3"; break;
            case "no server": RpcSettings.Current = RpcSettings.Current with { EndpointPort = ClosedPort() }; break;
        }
        var lines = new List<string>();
        var run = Start(f, lines);
        // Replaces the 5 seconds from Start, so "no partner", which needs no other setup, times
        // out quickly.
        run.MatchSeconds = 0.5;
        // These two events must strike a run that is already queued, unlike the cases in the
        // switch, which are set up before it starts.
        if (situation is "match error" or "link lost")
        {
            Assert.True(f.WaitFor(() => RpcClient.ins.IsMatching));
            if (situation == "match error") f.Server.PushMatchError(0);
            else f.Server.Session(0)!.Close();
        }
        Assert.True(f.WaitFor(() => run.IsDone));
        Assert.Equal(outcome, run.Result);
    }

    private static int ClosedPort()
    {
        // Starting the listener yields a real port number; stopping it leaves that port with
        // nobody listening.
        var probe = new System.Net.Sockets.TcpListener(Peers.Loopback.AnyPort);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
