/*
 * Checks the parts of the client that need no server: request ids, the latency average, the single
 * call of a callback, the keep-alive count, and the keys of RpcTcpSocket. Most tests start a bare
 * Host and then use RpcClient.ins or a new RpcTcpSocket directly; one opens a real link, to break
 * its key while connected. Ids and round trips are held in static state, so the tests that expect
 * exact values rely on a new Host starting from a clean one.
 */
namespace Rpc.Tests.Net.Rpc;

/// <summary>The client's own rules, without a link: ids, immediate failures, round-trip average and pushes.</summary>
public sealed class RpcClientTests
{
    [Fact]
    public void TheFirstIdIsTwoAndIdsWrapBelowTwoToTheTwentyFour()
    {
        using var host = new Host();
        Assert.Equal(2u, new ClientRpcWrapper("a", "b", "", null).id);
        Assert.Equal(3u, new ClientRpcWrapper("a", "b", Array.Empty<byte>(), null).id);
        // LastId is the id handed out last, so the next is 16777215, which is 2^24 - 1. The one
        // after it wraps to 1, not to 0, and counting goes on from there with 2.
        ClientRpcWrapper.LastId = 16777214;
        Assert.Equal(16777215u, new ClientRpcWrapper("a", "b", "", null).id);
        Assert.Equal(1u, new ClientRpcWrapper("a", "b", "", null).id);
        Assert.Equal(2u, new ClientRpcWrapper("a", "b", "", null).id);
    }

    [Fact]
    public void ARequestWhileNotConnectedFailsBeforeSendReturnsAndLeavesNothingPending()
    {
        using var host = new Host();
        var answers = new List<RpcRespone>();
        RpcClient.ins.SendRequest("match", "parkour_enqueue", "", answers.Add);
        var answer = Assert.Single(answers);
        Assert.True(answer.timeout);
        Assert.False(answer.ok);
        Assert.Null(answer.protocol);
        Assert.Equal(0, RpcClient.ins.PendingCount);
    }

    [Fact]
    public void TheAverageIsOfTheLastFiveRoundTrips()
    {
        using var host = new Host();
        foreach (int ms in new[] { 10, 20, 30, 40, 50 }) AverageTimeSpan.Enquene(ms);
        Assert.Equal(30, AverageTimeSpan.GetRecentAverageTimeSpan());
        // The sixth value pushes out the 10, leaving 20 to 60: 200 / 5 = 40. Keeping all six would
        // give 35.
        AverageTimeSpan.Enquene(60);
        Assert.Equal(40, AverageTimeSpan.LatencyMS);
    }

    [Fact]
    public void ACallbackIsCalledOnceAndItsExceptionIsLogged()
    {
        LogGuard.Require("callback broke");
        using var host = new Host();
        using var log = new LogCapture();
        int calls = 0;
        var item = new ClientRpcWrapper("a", "b", "", _ =>
        {
            calls++;
            throw new InvalidOperationException("callback broke");
        });
        item.InVoke(RpcRespone.Failure());
        // The second call finds the callback already used. This is what lets a late answer and a
        // time-out meet on one request without the caller hearing twice.
        item.InVoke(RpcRespone.Failure());
        Assert.Equal(1, calls);
        Assert.True(log.Contains("callback broke"));
    }

    [Fact]
    public void TheFirstKeepAliveCountAfterConnectingLiesBetweenOneAndEighteen()
    {
        using var host = new Host();
        // The range is checked over fifty connects, since the start value need not be the same
        // each time. A disconnect sets the count back to 0.
        for (int i = 0; i < 50; i++)
        {
            RpcClient.ins.OnTcpStatusChange(RpcTcpSocket.Status.Connected);
            Assert.InRange(RpcClient.ins.Tick, 1f, 18f);
            RpcClient.ins.OnTcpStatusChange(RpcTcpSocket.Status.Disconnected);
            Assert.Equal(0f, RpcClient.ins.Tick);
        }
    }

    [Fact]
    public void AShortTrustTextMakesEveryLaterRequestFailAtOnce()
    {
        using var host = new Host();
        var socket = new RpcTcpSocket(RpcClient.ins);
        // Fifteen characters are too few for a key, while the seventeen in the session key test
        // are accepted. The failure is kept in fatalError, and a later request is answered from
        // that without any link.
        socket.SetTruseMeString("fifteen-bytes!!");
        Assert.True(socket.fatalError);
        var answers = new List<RpcRespone>();
        socket.SendRequest(new ClientRpcWrapper("a", "b", "", answers.Add));
        Assert.True(Assert.Single(answers).IsFailure);
    }

    [Fact]
    public void AfterAFatalKeyFailureTheClientKeepsNothingPending()
    {
        using var f = new RpcLinkFixture();
        f.Connect();
        // The key breaks while the link is up, so the request passes the client's connected check
        // and fails in the socket. The client must then drop its pending entry too.
        RpcClient.ins.socket.SetTruseMeString("short");
        var answers = f.Send("rpc", "tick");
        Assert.True(Assert.Single(answers).IsFailure);
        Assert.Equal(0, RpcClient.ins.PendingCount);
    }

    [Fact]
    public void TheSessionKeyAddsEachByteToTheNextAndLastsUntilTheLinkDrops()
    {
        using var host = new Host();
        var socket = new RpcTcpSocket(RpcClient.ins);
        socket.SetTruseMeString("ABCDEFGHIJKLMNOPQ");
        var expected = System.Text.Encoding.ASCII.GetBytes("ABCDEFGHIJKLMNOPQ");
        // Going upwards in place works because expected[i + 1] is still the plain byte when it is
        // added: 'A' + 'B' is 65 + 66 = 131. Only the first fifteen bytes change; the last two
        // stay as given.
        for (int i = 0; i < 15; i++) expected[i] = (byte)(expected[i] + expected[i + 1]);
        Assert.Equal(expected, socket.EN_ABCC);
        // The text changes only the sending key. The receiving key is still the default one, and
        // Terminal puts the sending key back to it.
        Assert.Equal(socket.DEFAULT_ABCC, socket.DE_ABCC);
        socket.Terminal();
        Assert.Equal(socket.DEFAULT_ABCC, socket.EN_ABCC);
    }

    [Theory]
    [InlineData(-5000.0)]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    [InlineData(int.MaxValue + 1.0)]
    public void AConnectTimeoutTheConnectCannotWaitForIsRefusedWhenSet(double milliseconds)
    {
        using var host = new Host();
        var socket = new RpcTcpSocket(RpcClient.ins) { ConnectTimeout = TimeSpan.FromMilliseconds(300) };
        Assert.Throws<ArgumentOutOfRangeException>(() => socket.ConnectTimeout = TimeSpan.FromMilliseconds(milliseconds));
        // A refused value must leave the earlier time-out in place. The largest int of
        // milliseconds is still accepted below, and one more is refused.
        Assert.Equal(TimeSpan.FromMilliseconds(300), socket.ConnectTimeout);
        socket.ConnectTimeout = TimeSpan.FromMilliseconds(int.MaxValue);
    }
}
