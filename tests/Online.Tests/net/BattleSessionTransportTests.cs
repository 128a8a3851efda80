/*
 * Checks which link a battle session opens, to what address, and what it sends there. Most tests
 * put a factory into a BattleLinks slot, let the session ask it for a link, and then read the
 * recorded FakeLink objects. The factory has to be in place before the Connect or UDP offer that
 * makes the link. The remaining tests use the fixture's own links or the real UdtSocket.
 */
namespace Online.Tests.Net;

/// <summary>Which link the session opens, where, and what it sends on it.</summary>
public sealed class BattleSessionTransportTests
{
    private sealed class Pair : CustomMsgObject
    {
        /// <summary>
        /// The two header bytes come from here and the payload from CustomEncode. Its value 0x0102
        /// has two different bytes, so the sent body shows their order: 2, then 1.
        /// </summary>
        public void Encode(MsgStream stream) => stream.WriteByte((byte)MsgType.CUSTOM_CMD).WriteByte((byte)CustomMsgType.vehicle_opt);

        public void Decode(MsgStream stream)
        {
        }

        public void CustomEncode(MsgStream stream) => stream.WriteInt16(0x0102);

        public void CustomDecode(MsgStream stream)
        {
        }
    }

    /// <summary>
    /// The list starts empty and grows by one link per factory call, so its count tells how often
    /// the session asked for a link.
    /// </summary>
    private static List<FakeLink> Made(out Func<SocketClient?> factory)
    {
        var made = new List<FakeLink>();
        factory = () =>
        {
            var link = new FakeLink();
            made.Add(link);
            return link;
        };
        return made;
    }

    [Fact]
    public void ThePlaceholderTransportStartsOnItsOwnPortWhateverTheTicketSays()
    {
        using var f = new OnlineFixture();
        // 9123 differs from the 8200 passed to Connect, so the port of the started link shows
        // which source won.
        BattleLinkSettings.Current = BattleLinkSettings.Defaults with { UdtPort = 9123 };
        var made = Made(out var factory);
        BattleLinks.Udt = factory;
        f.Session.mSocketType = BattleServer.SocketType.Udt;

        f.Session.Connect("127.0.0.1", 8200, "42", 7);

        var link = Assert.Single(made);
        Assert.Same(link, BattleServer.socket);
        Assert.Equal(("127.0.0.1", 9123), (link.StartedIp, link.StartedPort));
        Assert.Single(link.SentOf(CustomMsgType.join_room));
        Assert.True(f.Tcp.HasTerminal);
    }

    [Fact]
    public void ThePlaceholderTransportNeverConnectsSoTheSessionReportsALostLink()
    {
        using var f = new OnlineFixture();
        // No factory is replaced here, so Connect makes the real UdtSocket, and the lost link has
        // to show within 0.6 seconds of host time.
        f.Session.mSocketType = BattleServer.SocketType.Udt;

        f.Session.Connect("127.0.0.1", 8200, "42", 7);
        f.Host.RunFor(0.6f);

        Assert.IsType<UdtSocket>(BattleServer.socket);
        Assert.True(f.PanelShown);
    }

    [Fact]
    public void ATicketThatNamesNoServerLeavesTheDefaultAddressAndPortOfTheSettings()
    {
        using var f = new OnlineFixture();
        BattleLinkSettings.Current = BattleLinkSettings.Defaults with { DefaultAddress = "127.0.0.1", DefaultPort = 8300 };
        var made = Made(out var factory);
        BattleLinks.Reliable = factory;

        // An empty address and port 0 both fall back to the settings; the second call names both
        // and must not be overridden by them.
        f.Session.Connect("", 0, "42", 7);
        f.Session.Connect("127.0.0.2", 8201, "42", 7);

        Assert.Equal(new[] { ("127.0.0.1", 8300), ("127.0.0.2", 8201) }, made.Select(l => (l.StartedIp ?? "", l.StartedPort)));
        Assert.Equal(("127.0.0.2", 8201), (f.Session.ip, f.Session.port));
    }

    [Fact]
    public void AMessageObjectGoesOutOnTheReliableLinkAsItWritesItself()
    {
        using var f = new OnlineFixture();
        f.Session.Send(new Pair());
        f.Session.Broadcast(new Pair());

        var sent = f.Tcp.SentOf(CustomMsgType.vehicle_opt);
        Assert.Equal(2, sent.Count);
        Assert.All(sent, body => Assert.Equal(new byte[] { 1, 7, (byte)CustomMsgType.vehicle_opt, 2, 1 }, body));
        Assert.Empty(f.Udp.Sent);
    }

    [Fact]
    public void AFailedUdpLinkIsNotReplacedWhileTheReliableLinkIsDown()
    {
        using var f = new OnlineFixture();
        var made = Made(out var factory);
        BattleLinks.Udp = factory;
        f.Join(3, 0);
        f.Apply(ServerSays.UdpOffer(11, 12, 9100));
        var first = Assert.Single(made);

        f.Tcp.GoDown();
        first.GoDown();
        f.Host.RunFor(2f);

        Assert.Same(first, Assert.Single(made));
        // One udp_info is allowed from the time the link was up; a second would mean the session
        // had tried again during the two seconds.
        Assert.Empty(first.SentOf(CustomMsgType.udp_info).Skip(1));
    }
}
