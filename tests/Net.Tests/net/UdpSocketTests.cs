/*
 * Drives UdpSocket and UdpLinkKeeper against the server double that LinkFixture provides, and
 * checks registration, ping measuring, size limits, shutdown and link replacement. The link sends
 * and receives on its own threads, so the tests queue work with AddSendMsg and then wait on the
 * double or poll a property with LinkFixture.Until. Where the server has to register a client, the
 * test first connects TCP and calls OfferUdp with the same session and token that the greeting
 * carries. Tests that steer the send itself build a UdpSocket with their own Sender and hand it to
 * f.Track.
 */
using System.Net;
using Peers.Battle;

namespace Net.Tests.Net;

public sealed class UdpSocketTests
{
    /// <summary>
    /// The session is written before the token, the order in which the offer carries them. The pair
    /// is what links a datagram's sender to the TCP peer that made the offer.
    /// </summary>
    private static MsgStream Greeting(int session, int token) =>
        MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.udp_info).WriteInt32(session).WriteInt32(token);

    [Fact]
    public void TheOfferedPortIsRegisteredAndPingsAreMeasuredAndAnsweredOnUdp()
    {
        // On the manual clock, time between ping and reply moves only through Advance, so the
        // result is exactly 17 ms and not whatever the machine took.
        using var f = new LinkFixture(manualClock: true);
        var (tcp, peer) = f.ConnectTcp();
        peer.OfferUdp(sessionId: 77, token: 1234);
        int port;
        using (var offer = LinkFixture.Pick(tcp))
        {
            // Tuple elements are evaluated left to right, so these two reads take the session and
            // then the token. The port is the third integer and can only be read after them.
            Assert.Equal((77, 1234), (offer.Int(), offer.Int()));
            port = offer.Int();
        }
        var udp = f.StartUdp(port);
        Assert.False(udp.ServerHeard);

        udp.AddSendMsg(Greeting(77, 1234));

        var registration = f.Server.WaitForRegistration();
        Assert.Same(peer, registration.Client);
        Assert.True(LinkFixture.Until(() => udp.ServerHeard), "the server was not heard on UDP");
        // The double's ping after the registration is answered on the same link.
        f.Server.WaitFor(m => m.Link == WireLink.Udp && m.IsCustom(WireCodes.Ping) && m.Fields.Byte() == 1);

        // From here the test sends the reply itself. An automatic answer could arrive before the
        // clock is advanced and be measured as 0 ms.
        f.Server.AnswerPings = false;
        // Leaves one ping open on TCP, so the check at the end can show that a reply on UDP does
        // not bring the count back to 0.
        tcp.CountPingSent();
        udp.SendPingMsg(0);
        // The ping has to reach the server before the clock moves, or the 17 ms would not lie
        // between sending and reply. The byte tells the directions apart: 0 is a ping the client
        // began, 1 its answer to the server's ping.
        f.Server.WaitFor(m => m.Link == WireLink.Udp && m.IsCustom(WireCodes.Ping) && m.Fields.Byte() == 0);
        f.Clock!.Advance(TimeSpan.FromMilliseconds(17));
        f.Server.SendUdp(registration.EndPoint, WireWriter.Custom(WireCodes.Ping).Byte(0).ToArray());

        Assert.True(LinkFixture.Until(() => udp.Ping == 17), "the UDP reply was not measured as 17 ms");
        // Only the reliable link's replies count against unanswered pings.
        Assert.Equal(1, tcp.UnansweredPings);
        // Ping traffic is used up inside the link and must not show up as a message for the game.
        Assert.Null(udp.PickOneMsg());
    }

    [Fact]
    public void AnUnreachablePortCostsDatagramsNotTheLinkAndTheRealOfferReplacesIt()
    {
        using var f = new LinkFixture();
        // UDP has no handshake, so a link to a port nobody listens on starts normally. The refusal
        // can only come back after a datagram was sent.
        var dead = f.StartUdp(BattleDouble.UnboundUdpPort());

        // The refusal arrives some time after the send that caused it, hence the repeated
        // greetings: up to 20, with 10 ms between them, ending at the first error seen.
        for (int i = 0; i < 20 && dead.TransientErrors == 0; i++)
        {
            dead.AddSendMsg(Greeting(5, 6));
            Thread.Sleep(10);
        }

        Assert.True(dead.TransientErrors > 0, "no port-unreachable was seen");
        Assert.True(dead.IsConnected);
        // While the link is up, only the port decides: the one it already uses needs no new link,
        // a different one does.
        Assert.False(dead.NeedsReplacing(dead.ServerEndPoint!.Port));
        Assert.True(dead.NeedsReplacing(f.Server.UdpPort));

        var (_, peer) = f.ConnectTcp();
        peer.OfferUdp(5, 6);
        dead.Terminal();
        var live = f.StartUdp(f.Server.UdpPort);
        live.AddSendMsg(Greeting(5, 6));

        f.Server.WaitForRegistration();
        Assert.True(LinkFixture.Until(() => live.ServerHeard));
        Assert.True(dead.NeedsReplacing(f.Server.UdpPort));
    }

    /// <summary>
    /// The limit is exclusive, and the size counted is the message body with its type bytes: 1299
    /// bytes arrive whole, 1300 are refused.
    /// </summary>
    [Theory]
    [InlineData(1299, true)]
    [InlineData(1300, false)]
    public void TheSenderRefusesABodyOf1300BytesAndTakesTheUdpLinkDown(int bodyLength, bool delivered)
    {
        if (!delivered) Testing.LogGuard.Expect("TcpSocket error send buffer overfollow 0x1  ");
        using var f = new LinkFixture();
        var udp = f.StartUdp(f.Server.UdpPort);
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.player_status);
        // Create has already written the type bytes, so padding starts at the current length and
        // stops at exactly bodyLength. The cast keeps the low eight bits, so index 256 writes 0.
        for (int i = msg.stream.Length; i < bodyLength; i++) msg.WriteByte((byte)i);

        udp.AddSendMsg(msg);

        if (delivered)
        {
            Assert.Equal(bodyLength, f.Server.WaitFor(m => m.Link == WireLink.Udp).Body.Length);
            Assert.True(udp.IsConnected);
        }
        else
        {
            // Nobody calls Terminal here: the refused send alone has to bring the link down and
            // let its threads end. The link then needs replacing even for the port it was started
            // with.
            Assert.True(LinkFixture.Until(() => !udp.IsConnected), "the UDP link stayed up");
            Assert.True(udp.WaitForThreads(LinkFixture.Wait));
            Assert.True(udp.NeedsReplacing(f.Server.UdpPort));
        }
    }

    /// <summary>
    /// A datagram whose send Terminal cuts short (the socket is closed under it) is a failed send,
    /// and is logged as one, as on the reliable link: as a warning, the link was closed on purpose.
    /// </summary>
    [Fact]
    public void ASendCutShortByTerminalIsLoggedAsAFailedSend()
    {
        using var f = new LinkFixture();
        // Held inside the send until Terminal has closed the socket.
        var inFlight = new HeldSend(() => true);
        // The sender is set in the initializer so that it is in place before Startup.
        var link = f.Track(new UdpSocket { Sender = inFlight.Send });
        Assert.True(link.Startup(f.Server.Address, f.Server.UdpPort), "the UDP link did not start");
        using var log = new LogCapture();

        link.AddSendMsg(Greeting(1, 1));
        // Terminal may only come once the sender holds the datagram. Called earlier, it could
        // close the link before any send began, and there would be no failed send to log.
        Assert.True(LinkFixture.Until(() => inFlight.Held), "the datagram was never sent");
        link.Terminal();

        // The threads log while they wind down, so the captured entries are complete only after
        // they have ended.
        Assert.True(link.WaitForThreads(LinkFixture.Wait), "the threads outlived Terminal");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "TcpSocket error send buffer overfollow 0x1  ");
        Assert.Empty(log.Errors);
        Assert.Contains(log.Entries, e => e.Text == "[NetWork]:UdpSocket Send Thread Close");
    }

    [Fact]
    public void ADatagramIsReadByItsSizeAndOneWithoutABodyIsIgnored()
    {
        using var f = new LinkFixture();
        var udp = f.StartUdp(f.Server.UdpPort);
        udp.AddSendMsg(Greeting(1, 1));
        // The greeting is sent only to learn the client's address, which InjectUdp needs as its
        // target.
        var client = f.Server.WaitFor(m => m.Link == WireLink.Udp).From;

        // A length prefix of 0 and nothing after it. It must leave no message behind, so the first
        // one picked below is already the score.
        f.Server.InjectUdp(client, WireFrames.Length(0));
        var body = WireWriter.Custom((byte)CustomMsgType.sync_score).Int32(31).ToArray();
        var datagram = WireFrames.Frame(body, f.Server.Keys.ServerToClient);
        // Overwrites the frame's prefix with 999, far more than the body holds. The body must
        // still come out at its real length, which shows that the datagram's size counts and not
        // the prefix.
        WireFrames.Length(999).CopyTo(datagram, 0);
        f.Server.InjectUdp(client, datagram);

        using var msg = LinkFixture.Pick(udp);
        Assert.Equal(CustomMsgType.sync_score, msg.CustomType);
        Assert.Equal(body.Length, msg.stream.Length);
        Assert.Equal(31, msg.Int());
        Assert.Null(udp.PickOneMsg());
    }

    /// <summary>
    /// Port 0 is refused with no error announced to the log guard, while 65536 and -3 are refused
    /// with one.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(65536, "outside 1 to 65535")]
    [InlineData(-3, "outside 1 to 65535")]
    public void OnlyPortsFrom1To65535AreUsed(int port, string? expectedError)
    {
        if (expectedError != null) Testing.LogGuard.Expect(expectedError);
        using var host = new Host();
        var udp = new UdpSocket();

        Assert.False(udp.Startup("127.0.0.1", port));
        Assert.False(UdpSocket.IsValidPort(port));
        // A refused Startup leaves no thread behind, so no Terminal is needed.
        Assert.True(udp.ThreadsEnded);
    }

    [Fact]
    public void ALinkMarkedDownEndsItsReceiveThreadWhileNoDatagramComes()
    {
        using var f = new LinkFixture();
        var udp = f.StartUdp(f.Server.UdpPort);

        // Disconnected only marks the link down, and HasTerminal stays false. The receive thread
        // has to notice the mark by itself, as no datagram comes to wake it.
        udp.Disconnected();

        Assert.True(udp.WaitForThreads(LinkFixture.Wait), "the receive thread still waits for a datagram");
        Assert.False(udp.HasTerminal);
    }

    [Fact]
    public void TerminalEndsALinkWhoseReceiveIsWaitingForADatagram()
    {
        using var f = new LinkFixture();
        var udp = f.StartUdp(f.Server.UdpPort);
        using var log = new LogCapture();

        udp.Terminal();

        Assert.True(udp.WaitForThreads(LinkFixture.Wait));
        Assert.Contains(log.Entries, e => e.Text == "[NetWork]:UdpSocket Recv Thread Close");
        // The link has a send and a receive thread, yet its shutdown is logged once.
        Assert.Single(log.Entries, e => e.Text == "[NetWork]:UdpSocket Thread Terminal");
    }

    [Fact]
    public void TheKeeperGreetsUntilHeardAndReplacesALinkThatFailedOrWasOfferedAnotherPort()
    {
        using var f = new LinkFixture();
        var (tcp, peer) = f.ConnectTcp();
        var keeper = new UdpLinkKeeper();
        try
        {
            // An offer with port 0 or a negative session is turned down before any link is made,
            // so Link stays null.
            Assert.False(keeper.Offer(f.Server.Address, tcp, 9, 10, 0));
            Assert.False(keeper.Offer(f.Server.Address, tcp, -1, 10, f.Server.UdpPort));
            Assert.Null(keeper.Link);

            // First an offer of a port nothing listens on: greetings are lost, the link stays.
            Assert.True(keeper.Offer(f.Server.Address, tcp, 9, 10, BattleDouble.UnboundUdpPort()));
            var dead = keeper.Link!;
            for (int i = 0; i < 10; i++)
            {
                keeper.Recheck(tcp);
                Thread.Sleep(5);
            }
            Assert.Same(dead, keeper.Link);
            Assert.False(dead.HasReceived);

            // The double has to know the pair 9 and 10 before the keeper's greeting reaches it.
            peer.OfferUdp(9, 10);
            Assert.True(keeper.Offer(f.Server.Address, tcp, 9, 10, f.Server.UdpPort));
            Assert.NotSame(dead, keeper.Link);
            // The keeper closes the link it replaces; the caller does not have to.
            Assert.True(dead.HasTerminal);
            f.Server.WaitForRegistration();
            Assert.True(LinkFixture.Until(() => keeper.Link!.HasReceived));

            // A heard link needs no greeting; one that failed is replaced and greets again.
            var live = keeper.Link!;
            keeper.Recheck(tcp);
            Assert.Same(live, keeper.Link);
            // Recheck is given only the TCP link, so the replacement relies on the address,
            // session, token and port the keeper remembers from the last accepted offer.
            live.Disconnected();
            keeper.Recheck(tcp);
            Assert.NotSame(live, keeper.Link);
            Assert.True(f.Server.WaitUntil(() => f.Server.Registrations.Count == 2), "the new link did not register");
        }
        finally
        {
            // The keeper makes its links itself and the fixture does not track them, so the
            // current one is closed here even when an assertion throws.
            keeper.Terminal();
        }
    }

    /// <summary>
    /// Datagrams queued together leave at least a millisecond apart: n of them cannot all be
    /// out in less than n - 1 ms, however fast the machine.
    /// </summary>
    [Fact]
    public void QueuedDatagramsLeaveAtLeastAMillisecondApart()
    {
        const int count = 20;
        using var f = new LinkFixture();
        using var allQueued = new ManualResetEventSlim(false);
        var sentAt = new System.Collections.Concurrent.ConcurrentQueue<long>();
        var link = f.Track(new UdpSocket
        {
            Sender = (socket, datagram, length) =>
            {
                // The first send holds the thread until the rest wait in the queue behind it.
                if (sentAt.IsEmpty) Assert.True(allQueued.Wait(LinkFixture.Wait), "the datagrams were not queued");
                int sent = socket.Send(datagram, 0, length, System.Net.Sockets.SocketFlags.None);
                // Taken after Send has returned, so an entry means the datagram was handed to the
                // socket. The first entry also ends the waiting in the sender, as sentAt is no
                // longer empty.
                sentAt.Enqueue(System.Diagnostics.Stopwatch.GetTimestamp());
                return sent;
            },
        });
        Assert.True(link.Startup(f.Server.Address, f.Server.UdpPort), "the UDP link did not start");

        for (int i = 0; i < count; i++) link.AddSendMsg(Greeting(1, i));
        // Opened only when all 20 are queued, so that the gaps measured come from the link's
        // pacing and not from the speed of the loop above.
        allQueued.Set();

        Assert.True(LinkFixture.Until(() => sentAt.Count >= count), $"only {sentAt.Count} of {count} datagrams went out");
        var times = sentAt.ToArray();
        var spread = System.Diagnostics.Stopwatch.GetElapsedTime(times[0], times[^1]);
        // Twenty datagrams have 19 gaps, so the first and last must lie at least 19 ms apart.
        Assert.True(spread >= TimeSpan.FromMilliseconds(count - 1), $"{count} datagrams went out within {spread.TotalMilliseconds} ms");
    }
}
