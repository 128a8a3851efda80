/*
 * Hands encoded protocol messages straight to RpcClient.ins.PushRequest and watches three results:
 * log entries, dialog texts and started matches. The constructor connects the three lists to Log
 * and RpcHooks once the host exists, and Dispose ends the host. A match push counts only while
 * IsMatching is set, so the tests that expect one to be handled set it first.
 */
using System.Text.Json;

namespace Rpc.Tests.Net.Rpc;

/// <summary>Server pushes as the client's dispatcher hands them over.</summary>
public sealed class RpcPushTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up before the hooks are
    /// assigned. xUnit builds a new instance for each test case, so the lists start empty.
    /// </summary>
    private readonly Host host = new();
    private readonly List<LogEntry> lines = new();
    private readonly List<string> dialogs = new();
    private readonly List<MatchTicket> matches = new();

    public RpcPushTests()
    {
        Log.MessageLogged += lines.Add;
        RpcHooks.ShowDialog = (text, _) => dialogs.Add(text);
        RpcHooks.StartMatch = matches.Add;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Type 1 is the kind whose json text the client reads; tests pass type 2 to show that the same
    /// push is then treated differently.
    /// </summary>
    private static byte[] Json(string json, int type = 1) => new rpc.Protocol { type = type, json = json }.ToByteArray();

    /// <summary>
    /// The defaults describe a joinable battle, so a test changes only the value it is about. Room
    /// 12 and token 99 come back in the expected ticket.
    /// </summary>
    private static string Match(int port = 5000, int vid = 3, string ip = "127.0.0.1") =>
        JsonSerializer.Serialize(new { ip, port, vid, rid = 12, token = 99, timestamp = 0 });

    [Fact]
    public void AMatchErrorPushShowsTheServerFullDialogOnlyForJsonProtocols()
    {
        // The type 2 push goes first, while the dialog list is still empty; the exact one-item
        // list afterwards then belongs to the type 1 push alone.
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchError", Json("", type: 2));
        Assert.Empty(dialogs);
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchError", Json(""));
        Assert.Equal(new[] { "服务器爆满，请稍后再试，去玩玩单人版吧" }, dialogs);
        Assert.Contains(lines, l => l.Text == "match eror");
    }

    [Fact]
    public void AMatchPushWhileMatchingFillsTheTicketWithTheRoomAsText()
    {
        RpcClient.ins.IsMatching = true;
        // A vid of 0 is still a room, the lowest one accepted; -1 is turned away in the theory
        // below.
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", Json(Match(vid: 0)));
        // The numbers 0 and 12 become the texts "0" and "12" in the ticket, while the port and the
        // token stay numbers.
        Assert.Equal(new MatchTicket("127.0.0.1", 5000, "0", "12", 99), Assert.Single(matches));
        Assert.False(RpcClient.ins.IsMatching);
    }

    /// <summary>
    /// The last column tells whether the player sees a dialog. Port 0 or vid -1 means no match and
    /// passes without one; port 70000, above the limit of 65535, and a host name claim a match that
    /// cannot be joined, so one dialog appears.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "127.0.0.1", false)]       // no port: not a match
    [InlineData(5000, -1, "127.0.0.1", false)]   // no room: not a match
    [InlineData(70000, 3, "127.0.0.1", true)]    // a port no socket has
    [InlineData(5000, 3, "battle.example", true)] // not a numeric address
    public void AMatchPushThatNamesNoJoinableBattleStartsNothing(int port, int vid, string ip, bool error)
    {
        RpcClient.ins.IsMatching = true;
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", Json(Match(port, vid, ip)));
        Assert.Empty(matches);
        Assert.Equal(error ? 1 : 0, dialogs.Count);
    }

    [Fact]
    public void AnUnreadableMatchPushCountsAsAMatchError()
    {
        RpcClient.ins.IsMatching = true;
        // The C# escape puts a raw control character inside the JSON text, which must not reach
        // the log. The port is also text where a number is needed.
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", Json("{\"port\":\"x\u0007\"}"));
        Assert.Empty(matches);
        Assert.Single(dialogs);
        Assert.DoesNotContain(lines, l => l.Text.Contains('\u0007'));
    }

    [Theory]
    [InlineData("{\"ip\":\"battle.example\",\"port\":5000,\"vid\":3,\"rid\":12,\"token\":987654321}")] // refused
    [InlineData("{\"ip\":\"127.0.0.1\",\"port\":\"x\",\"token\":987654321}")]                    // a field of the wrong kind
    [InlineData("{\"token\":987654321,\"port\":")]                                                   // cut short
    [InlineData("[{\"token\":987654321}]")]                                                           // no object
    public void ARefusedOrUnreadableMatchPushIsLoggedWithoutItsToken(string json)
    {
        RpcClient.ins.IsMatching = true;
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", Json(json));
        Assert.Empty(matches);
        Assert.Single(dialogs);
        // Without this check a client that logged nothing would pass the token check below.
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("match push", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Text.Contains("987654321", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedMatchPushStillNamesTheBattleItRefused()
    {
        RpcClient.ins.IsMatching = true;
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", Json(Match(70000, 3)));
        var line = Assert.Single(lines, l => l.Text.Contains("match push refused", StringComparison.Ordinal));
        Assert.Contains("127.0.0.1", line.Text);
        Assert.Contains("70000", line.Text);
    }

    [Fact]
    public void AMatchPushOutsideMatchingIsIgnored()
    {
        // The push itself is joinable, so only the unset IsMatching can hold it back, and it does
        // so without a dialog.
        RpcClient.ins.PushRequest(0, "lobby", "T1_ParkourMatchSuccess", Json(Match()));
        Assert.Empty(matches);
        Assert.Empty(dialogs);
    }

    [Fact]
    public void PushesToServicesAreLookedUpInTheTableAndOnlyLogged()
    {
        // The three pushes take three paths: an unknown service name, a type 2 message shown only
        // as "pb", and a json text whose line break is logged as "?", which keeps the entry on one
        // line.
        RpcClient.ins.PushRequest(0, "Nope", "Test1", Json("x"));
        RpcClient.ins.PushRequest(0, "Room", "Test1", Json("", type: 2));
        RpcClient.ins.PushRequest(0, "Room", "Test1", Json("hi\nthere"));
        var warnings = lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(new[]
        {
            "UnKnown services:Services.Nope",
            "[Server Rpc Call]:Services.Room.Test1 params----pb",
            "[Server Rpc Call]:Services.Room.Test1 params----hi?there",
        }, warnings);
    }

    [Fact]
    public void AServiceCallsOnlyTheMethodsItLists()
    {
        LogGuard.Expect("Unknown method Nope");
        LogGuard.Expect(e => e.Text == "abc");
        var room = new Services.Room();
        // GetServiceName leaves no error line, Nope is reported as unknown, and Test1 decodes the
        // pb bytes as rpc.Json and logs their text, "abc", as an error. The list below therefore
        // holds two entries, in call order.
        room._Inner_Invoke__(0, "GetServiceName", new rpc.Protocol());
        room._Inner_Invoke__(0, "Nope", new rpc.Protocol());
        room._Inner_Invoke__(0, "Test1", new rpc.Protocol { type = 2, pb = RpcClient.Encode(new rpc.Json { Json_ = "abc" }) });
        Assert.Equal(new[] { "Unknown method Nope", "abc" }, lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal("Services.Room", room.GetServiceName());
    }
}
