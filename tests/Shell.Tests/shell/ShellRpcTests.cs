/*
 * Checks ShellRpc in both directions over the RpcClient singleton. A request without a link must
 * be answered with the failure reply, and a pushed match message must fill PublicData and raise
 * MatchFound. The push is handed straight to PushRequest, so the test needs no connection.
 */
using Google.Protobuf;

namespace Shell.Tests.Shell;

/// <summary>The menus' way to the matchmaking server, over the real RPC client without a server.</summary>
public sealed class ShellRpcTests
{
    [Fact]
    public void WithoutALinkEveryRequestGetsTheFailureReplyAtOnceAndNothingIsAwaited()
    {
        using var host = new Host();
        var replies = new List<ShellRpcReply>();

        ShellRpc.SendRequest("match", "parkour_enqueue", "", replies.Add);
        ShellRpc.SendRequest("match", "parkour_dequeue", "", replies.Add);
        ShellRpc.SendRequest("rpc", "tick", "", replies.Add);

        // The host is not stepped after the requests, so all three replies must have come before
        // SendRequest returned.
        Assert.Equal(3, replies.Count);
        Assert.All(replies, r => Assert.Equal(ShellRpcReply.Failure, r));
        Assert.False(RpcClient.ins.IsMatching);
        Assert.Equal(0, RpcClient.ins.PendingCount);
    }

    /// <summary>
    /// Port 70000 is above the highest TCP or UDP port, 65535, and vid -1 is negative; either one
    /// keeps the battle from starting.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 8200, 3, true)]
    [InlineData("127.0.0.1", 70000, 3, false)]
    [InlineData("127.0.0.1", 8200, -1, false)]
    public void AMatchPushFillsTheTicketAndStartsTheBattleOnlyForAJoinableServer(string ip, int port, int vid, bool starts)
    {
        using var host = new Host();
        // Wire has to come before the push, as it ties the client's incoming messages to ShellRpc.
        ShellRpc.Wire();
        int started = 0;
        ShellRpc.MatchFound += () => started++;
        RpcClient.ins.IsMatching = true;
        var json = $"{{\"ip\":\"{ip}\",\"port\":{port},\"vid\":{vid},\"rid\":12,\"token\":99,\"timestamp\":0}}";
        if (!starts) LogGuard.ExpectAny();

        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", new rpc.Protocol { type = 1, json = json }.ToByteArray());

        Assert.Equal(starts ? 1 : 0, started);
        if (starts)
        {
            // The vid and rid arrive as JSON numbers but are kept as strings, while the port and
            // token stay numbers.
            Assert.Equal((ip, port, "3", "12", 99), (PublicData.ins.ip, PublicData.ins.port, PublicData.ins.room_vid, PublicData.ins.room_rid, PublicData.ins.token));
        }
    }
}
