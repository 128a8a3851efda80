/*
 * Runs TcpSocket links against a server double that can send well-formed frames, raw bytes, resets
 * and closes, and checks what the link delivers, logs and leaves behind. In most tests a
 * LinkFixture connects the link and hands back the server's side of it as a peer; the ones on
 * refused, stalled or timed-out connections build the socket by hand under a Host. What the peer
 * sends is taken from the link's queue with Pick or PickOneMsg, and what the link sends is looked
 * up in the server's record. Work happens on the link's own threads, so the tests wait on
 * conditions before asserting. A link that goes down keeps its received messages until Terminal.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using Peers.Battle;

namespace Net.Tests.Net;

public sealed class TcpSocketTests
{
    /// <summary>
    /// The number is a label: tests read it back to tell which message arrived and in what order.
    /// </summary>
    private static byte[] Score(int blue) => WireWriter.Custom((byte)CustomMsgType.sync_score).Int32(blue).ToArray();

    /// <summary>
    /// The length includes the custom header, so the pattern starts after it. Each padding byte
    /// depends on its index, modulo 256: index 37 holds 259 - 256 = 3 and index 100 holds 188. A
    /// lost or shifted byte therefore shows in a comparison. A length below the header's returns
    /// the bare header.
    /// </summary>
    private static byte[] Filler(int bodyLength)
    {
        var body = WireWriter.Custom((byte)CustomMsgType.sync_sceneobject).ToArray().ToList();
        while (body.Count < bodyLength) body.Add((byte)(body.Count * 7));
        return body.ToArray();
    }

    [Fact]
    public void AJoinShapedExchangeTravelsBothWays()
    {
        using var f = new LinkFixture();
        var (link, peer) = f.ConnectTcp();

        // Fields carry no names on the wire, so the reads below must follow the order of these
        // writes. The five values after the 4 are sent but not checked.
        link.AddSendMsg(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.join_room)
            .Write("3021")
            .WriteInt64(BattleLinkSettings.Current.JoinCheckConstant)
            .WriteInt32(991)
            .WriteByte(4)
            .WriteByte(1).WriteByte(0).WriteInt32(1).WriteInt16(1).WriteByte(1));
        var join = f.Server.WaitFor(m => m.IsCustom(WireCodes.JoinRoom));
        var fields = join.Fields;
        Assert.Equal("3021", fields.Text());
        Assert.Equal(BattleLinkSettings.Current.JoinCheckConstant, fields.Int64());
        Assert.Equal(991, fields.Int32());
        Assert.Equal(4, fields.Byte());

        peer.Send(WireWriter.Custom(WireCodes.JoinRoom).Byte(2).Byte(1).Byte(1).Byte(5).Byte(0).ToArray());
        // Sent after the join reply on the same stream, so the first Pick must return the reply
        // and the second this offer.
        peer.OfferUdp(sessionId: 77, token: 1234);

        using (var reply = LinkFixture.Pick(link))
        {
            Assert.Equal(CustomMsgType.join_room, reply.CustomType);
            // Array elements are evaluated left to right and each Byte() moves the reader on,
            // which makes this a check of order as well as of values.
            Assert.Equal(new[] { 2, 1, 1, 5, 0 }, new[] { reply.Byte(), reply.Byte(), reply.Byte(), reply.Byte(), reply.Byte() }.Select(b => (int)b));
        }
        using (var offer = LinkFixture.Pick(link))
        {
            Assert.Equal(CustomMsgType.udp_info, offer.CustomType);
            // The test passes just the session id and the token; the server double adds its own
            // UDP port as the third number.
            Assert.Equal((77, 1234, f.Server.UdpPort), (offer.Int(), offer.Int(), offer.Int()));
        }
    }

    /// <summary>
    /// The automatic answers are off so that the test decides when the reply leaves: the clock is
    /// moved 42.9 ms between ping and reply, and the link must report 42, the fraction dropped.
    /// </summary>
    [Fact]
    public void PingsAreMeasuredOnTheWallClockAndAnsweredBothWays()
    {
        using var f = new LinkFixture(manualClock: true);
        f.Server.AnswerPings = false;
        var (link, peer) = f.ConnectTcp();

        Assert.Equal(1, link.CountPingSent());
        link.SendPingMsg(123);
        // The clock may move only after the ping has arrived. Advanced earlier, it could run
        // before the link noted its sending time, and the measurement would come out too short.
        f.Server.WaitFor(m => m.IsCustom(WireCodes.Ping));
        f.Clock!.Advance(TimeSpan.FromMilliseconds(42.9));
        peer.Send(WireWriter.Custom(WireCodes.Ping).Byte(0).ToArray());

        // CountPingSent had raised the count to 1 and the reply takes it back to 0. SendPingMsg
        // itself does not count, so callers must do both.
        Assert.True(LinkFixture.Until(() => link.Ping == 42 && link.UnansweredPings == 0), "the reply was not measured as 42 ms and counted");

        // The next ping carries the link's own measurement, not its argument.
        link.SendPingMsg(123);
        // Five bytes left are one flag byte and a four-byte integer. The pattern checks that size
        // before reading, so a ping of another shape is passed over instead of being read past its
        // end.
        var second = f.Server.WaitFor(m => m.IsCustom(WireCodes.Ping) && m.Fields is { Left: 5 } r && r.Byte() == 0 && r.Int32() == 42);
        Assert.NotNull(second);

        // The server's ping is answered by the link itself and never reaches the game.
        peer.Ping();
        Assert.True(f.Server.WaitUntil(() => peer.ServerPingMs >= 0), "the server's ping was not answered");
        // An empty queue here also shows that the server's reply to the first ping was consumed by
        // the link.
        Assert.Null(link.PickOneMsg());
    }

    /// <summary>
    /// The old link gets three replies without having counted a ping. Its count must stay at 0 and
    /// not fall to -3, or the next CountPingSent would give -2 instead of 1. The second link's
    /// count of 1 must not move, which a counter shared between links would fail.
    /// </summary>
    [Fact]
    public void UnsolicitedPingRepliesNeverDriveTheCountBelowZeroAndEachLinkCountsItsOwn()
    {
        using var f = new LinkFixture();
        f.Server.AnswerPings = false;
        var (old, oldPeer) = f.ConnectTcp();
        var (current, _) = f.ConnectTcp();
        current.CountPingSent();

        for (int i = 0; i < 3; i++) oldPeer.Send(WireWriter.Custom(WireCodes.Ping).Byte(0).ToArray());
        // The stream keeps its order: once this arrives, the three replies have been handled.
        oldPeer.Send(Score(1));
        LinkFixture.Pick(old).Dispose();

        Assert.Equal(0, old.UnansweredPings);
        Assert.Equal(1, current.UnansweredPings);
        Assert.Equal(1, old.CountPingSent());
    }

    [Fact]
    public void SilenceWhileTcpStaysOpenLeavesEveryPingUnanswered()
    {
        using var f = new LinkFixture();
        f.Server.AnswerPings = false;
        var (link, _) = f.ConnectTcp();

        for (int i = 0; i < 3; i++)
        {
            link.CountPingSent();
            link.SendPingMsg(0);
        }
        // Waiting for all three at the server makes the count below mean unanswered pings, not
        // pings still queued for sending.
        Assert.True(f.Server.WaitUntil(() => f.Server.Received.Count(m => m.IsCustom(WireCodes.Ping)) == 3));

        Assert.Equal(3, link.UnansweredPings);
        // Unanswered pings alone do not take the link down; it just exposes the count.
        Assert.True(link.IsConnected);
    }

    /// <summary>
    /// Writes of one or three bytes cut through the length prefix as well as the body, so the
    /// receiver has to collect both piece by piece.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void FramesArriveWholeHoweverTheWritesSplitThem(int bytesPerWrite)
    {
        using var f = new LinkFixture();
        f.Server.WriteChunk = bytesPerWrite;
        var (link, peer) = f.ConnectTcp();

        peer.Send(Score(7));
        // One byte per write would take seconds for the longest body; its framing is the same.
        peer.Send(Filler(bytesPerWrite == 1 ? 300 : TcpSocket.MAX_VALID_BUFFER_LEN - 1));
        // Two frames handed over together test the opposite case: the receiver must stop at the
        // end of the first and keep the second.
        peer.SendTogether(Score(8), Score(9));

        using var first = LinkFixture.Pick(link);
        Assert.Equal(7, first.Int());
        using var big = LinkFixture.Pick(link);
        // 3999 is MAX_VALID_BUFFER_LEN - 1, the longest body accepted. The stream's length counts
        // the header, as Filler's does, so the two can be compared directly.
        Assert.Equal(bytesPerWrite == 1 ? 300 : 3999, big.stream.Length);
        // The buffer can be larger than the message, so the comparison stops at the stream's
        // length.
        Assert.Equal(Filler(big.stream.Length), big.stream.buffer!.AsSpan(0, big.stream.Length).ToArray());
        using var eight = LinkFixture.Pick(link);
        using var nine = LinkFixture.Pick(link);
        Assert.Equal((8, 9), (eight.Int(), nine.Int()));
        Assert.True(link.IsConnected);
    }

    [Fact]
    public void AnEmptyFrameIsSkippedAndTheNextOneRead()
    {
        using var f = new LinkFixture();
        var (link, peer) = f.ConnectTcp();

        // A length of zero with no body behind it. If the receiver took the following bytes as
        // this frame's body, it would lose its place and Score(5) would not come out whole.
        peer.SendRaw(WireFrames.Length(0));
        peer.Send(Score(5));

        using var msg = LinkFixture.Pick(link);
        Assert.Equal(5, msg.Int());
        Assert.True(link.IsConnected);
    }

    /// <summary>
    /// Ways the peer can bring the link down after one good message. Public because a public test
    /// method cannot take a parameter of a less accessible type.
    /// </summary>
    public enum Fault
    {
        LengthOf4000,
        HugeLength,
        NegativeLength,
        ShortBodyThenClose,
        BadMarker,
        ResetMidFrame,
        GracefulClose,
    }

    /// <summary>
    /// A null error marks faults for which no error line is named. A length that is too large is
    /// reported, while a negative one ends the link without that line.
    /// </summary>
    [Theory]
    [InlineData(Fault.LengthOf4000, "overfollow 0x2")]
    [InlineData(Fault.HugeLength, "overfollow 0x2")]
    [InlineData(Fault.NegativeLength, null)]
    [InlineData(Fault.ShortBodyThenClose, null)]
    [InlineData(Fault.BadMarker, "unexp bytes headdrer=2 len=3")]
    [InlineData(Fault.ResetMidFrame, null)]
    [InlineData(Fault.GracefulClose, null)]
    public void ALinkThatGoesDownKeepsWhatItReceivedUntilTerminal(Fault fault, string? expectedError)
    {
        if (expectedError != null) Testing.LogGuard.Expect(expectedError);
        using var f = new LinkFixture();
        var (link, peer) = f.ConnectTcp();
        using var log = new LogCapture();

        // Goes ahead of the fault on the same stream, so it is the message that must survive the
        // link's fall.
        peer.Send(Score(42));
        switch (fault)
        {
            case Fault.LengthOf4000: peer.SendRaw(WireFrames.Length(4000)); break;
            case Fault.HugeLength: peer.SendRaw(WireFrames.Length(int.MaxValue)); break;
            case Fault.NegativeLength: peer.SendRaw(WireFrames.Length(-5)); break;
            case Fault.ShortBodyThenClose:
                // Ten of fifty announced bytes, then the end of the stream: the receiver must give
                // up on the missing forty and not deliver a partial message.
                peer.SendRaw(WireFrames.Length(50).Concat(new byte[10]).ToArray());
                peer.CloseGracefully();
                break;
            case Fault.BadMarker:
                var body = new byte[] { 2, 7, 32 };
                // SendRaw sends bytes as they are, so the body is scrambled here, in place, with
                // the server-to-client key. The link then unscrambles it back to a first byte of
                // 2, which is the marker the expected error names.
                WireScrambler.Scramble(body, f.Server.Keys.ServerToClient);
                peer.SendRaw(WireFrames.Length(3).Concat(body).ToArray());
                break;
            case Fault.ResetMidFrame:
                peer.SendRaw(WireFrames.Length(100).Concat(new byte[20]).ToArray());
                // A reset can discard data the other side has not read yet. The pause gives the
                // link time to take in message 42 and the partial frame first.
                Thread.Sleep(20);
                peer.Reset();
                break;
            case Fault.GracefulClose: peer.CloseGracefully(); break;
        }

        Assert.True(LinkFixture.Until(() => !link.IsConnected), "the link stayed up");
        Assert.True(link.WaitForThreads(LinkFixture.Wait), "the link's threads did not end");
        using (var last = link.PickOneMsg())
        {
            Assert.NotNull(last);
            Assert.Equal(42, last!.Int());
        }
        Assert.Contains(log.Entries, e => e.Text == "[NetWork]:Socket Recv Thread Close");
        // The link is down but Terminal has not run. A message added now must be disposed at once,
        // seen by its null buffer, since no send thread is left to do it.
        var late = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.explode_custom);
        link.AddSendMsg(late);
        Assert.Null(late.stream.buffer);
    }

    [Theory]
    [InlineData(4000)]
    [InlineData(3_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(-5)]
    public void ADeclaredLengthOutsideTheLimitIsRefusedBeforeAnyBufferIsTaken(int length)
    {
        if (length > 0) Testing.LogGuard.Expect("TcpSocket error send buffer overfollow 0x2  ");
        using var f = new LinkFixture();
        var asked = new ConcurrentQueue<int>();
        // Records the size of every body buffer the link asks for, and returns null above 4096 so
        // that a wrongly accepted length cannot cause a huge allocation in the test.
        var watched = new TcpSocket { BodyBuffers = n => { asked.Enqueue(n); return n <= 4096 ? new byte[n] : null; } };
        var (link, peer) = f.ConnectTcp(watched);

        peer.Send(Score(42));
        peer.SendRaw(WireFrames.Length(length));

        Assert.True(LinkFixture.Until(() => !link.IsConnected), "the link stayed up");
        Assert.True(link.WaitForThreads(LinkFixture.Wait), "the link's threads did not end");
        // Only the good frame took a buffer.
        Assert.Equal(new[] { MMStream.DefaultBufferSize }, asked.ToArray());
        using var kept = link.PickOneMsg();
        Assert.Equal(42, kept!.Int());
    }

    [Fact]
    public void TheLinkHoldsUnreadMessagesUpToItsBoundAndAFloodBeyondItEndsTheLink()
    {
        Testing.LogGuard.Expect("the server floods the link");
        using var f = new LinkFixture();
        // Set before ConnectTcp, so the link runs with the small limit from its start.
        BattleLinkSettings.Current = BattleLinkSettings.Defaults with { TcpReceiveQueueLimit = 50 };
        var (link, peer) = f.ConnectTcp();
        using var log = new LogCapture();

        peer.SendTogether(Enumerable.Range(1, 50).Select(Score).ToArray());
        Assert.True(LinkFixture.Until(() => link.ReceivedCount == 50), "the first 50 did not arrive");
        using (var first = link.PickOneMsg()) Assert.Equal(1, first!.Int());
        peer.Send(Score(51));
        // The pick left 49, so a count of 50 proves that message 51 took the freed place. A full
        // queue is still within bounds; the link ends when one more arrives.
        Assert.True(LinkFixture.Until(() => link.ReceivedCount == 50), "the 51st did not arrive");
        Assert.True(link.IsConnected);

        // The second argument is a count, so these are 52 to 151. The queue is already full, and
        // 52 is the message that goes over the limit.
        peer.SendTogether(Enumerable.Range(52, 100).Select(Score).ToArray());

        Assert.True(LinkFixture.Until(() => !link.IsConnected), "the flood did not end the link");
        Assert.True(link.WaitForThreads(LinkFixture.Wait), "the link's threads did not end");
        Assert.Contains(log.Errors, e => e.Text == "[NetWork]:Socket Recv queue full: 50 messages wait unread; the server floods the link, which is closed");
        // Message 1 was picked earlier and 52 was refused, which leaves exactly 2 to 51, in order.
        for (int blue = 2; blue <= 51; blue++)
        {
            using var kept = link.PickOneMsg();
            Assert.Equal(blue, kept!.Int());
        }
        Assert.Null(link.PickOneMsg());
    }

    [Fact]
    public void TerminalDisposesWhatNobodyPicked()
    {
        using var f = new LinkFixture();
        var (link, peer) = f.ConnectTcp();
        peer.Send(Score(1));
        peer.CloseGracefully();
        // The message precedes the close in the stream, so once the link is down it has been
        // received and Terminal has something to discard.
        Assert.True(LinkFixture.Until(() => !link.IsConnected));

        link.Terminal();

        Assert.Null(link.PickOneMsg());
    }

    /// <summary>
    /// The two sides of the limit: 3999 bytes are delivered, 4000 refused. The sender's error ends
    /// in 0x1, the receiver's in 0x2.
    /// </summary>
    [Theory]
    [InlineData(3999, true)]
    [InlineData(4000, false)]
    public void TheSenderRefusesABodyOf4000BytesAndTakesTheLinkDown(int bodyLength, bool delivered)
    {
        if (!delivered) Testing.LogGuard.Expect("TcpSocket error send buffer overfollow 0x1  ");
        using var f = new LinkFixture();
        var (link, peer) = f.ConnectTcp();
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_sceneobject);
        // Starts at the stream's present length because the header counts towards the body. The
        // cast wraps at 256.
        for (int i = msg.stream.Length; i < bodyLength; i++) msg.WriteByte((byte)i);

        link.AddSendMsg(msg);

        if (delivered)
        {
            var got = f.Server.WaitFor(m => m.IsCustom((byte)CustomMsgType.sync_sceneobject));
            Assert.Equal(bodyLength, got.Body.Length);
            Assert.True(link.IsConnected);
        }
        else
        {
            Assert.True(LinkFixture.Until(() => !link.IsConnected), "the link stayed up");
            // Only marked down: the socket stays open and the receive thread stays in its read until the
            // session terminates the dead link.
            Assert.False(link.WaitForThreads(TimeSpan.FromMilliseconds(300)), "something shut the socket before Terminal");
            Assert.False(peer.ClientClosed, "the server saw the link close before Terminal");
            Assert.False(link.HasTerminal);

            link.Terminal();

            Assert.True(f.Server.WaitUntil(() => peer.ClientClosed), "Terminal did not close the link");
            Assert.True(link.WaitForThreads(LinkFixture.Wait), "the threads outlived Terminal");
            // The length is checked before anything is written, so no part of the refused message
            // may reach the server.
            Assert.Empty(f.Server.Received);
        }
    }

    /// <summary>A write that Terminal cuts short is logged as a failed send, as a warning: the link was closed on purpose.</summary>
    [Fact]
    public void AWriteCutShortByTerminalIsLoggedAsAFailedSend()
    {
        using var host = new Host();
        using var log = new LogCapture();
        // A peer that accepts and never reads, with a small window: the writes soon stop in the kernel.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        // Port 0 lets the system choose a free port, which is read back for Startup below.
        listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        listener.Listen(1);
        var link = new TcpSocket();
        Assert.True(link.Startup("127.0.0.1", ((System.Net.IPEndPoint)listener.LocalEndPoint!).Port));
        using var peer = listener.Accept();
        try
        {
            // 400 bodies of 3000 bytes make 1.2 million bytes, meant to exceed what the socket
            // buffers on both sides hold. Each body stays under the 4000 limit, so none is refused
            // for its size.
            for (int i = 0; i < 400; i++)
            {
                var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_sceneobject);
                for (int b = msg.stream.Length; b < 3000; b++) msg.WriteByte((byte)b);
                link.AddSendMsg(msg);
            }
            // The peer's window stays full for a while: the send thread is held inside a write.
            int seen = -1, still = 0;
            Assert.True(LinkFixture.Until(() =>
            {
                int now = peer.Available;
                // Counts polls in a row that see the same non-zero number of unread bytes; any
                // change starts again from 0. The first poll cannot match because seen begins at
                // -1, so 25 means 25 repeats after the first sight of that number.
                still = now > 0 && now == seen ? still + 1 : 0;
                seen = now;
                return still >= 25;
            }), "the peer's window never filled");

            link.Terminal();

            Assert.True(link.WaitForThreads(LinkFixture.Wait), "the threads outlived Terminal");
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "TcpSocket error send buffer overfollow 0x1  ");
            Assert.Empty(log.Errors);
        }
        finally
        {
            // Ends the threads when an assertion above has failed. After a normal run it is a
            // second call, which Terminal allows.
            link.Terminal();
        }
    }

    [Fact]
    public void AConnectThatGetsNoAnswerFailsAtTheTimeOut()
    {
        Testing.LogGuard.Expect("timed out after 300 ms");
        using var host = new Host();
        using var stuck = new StuckListener();
        // With room left in the backlog the system would complete the connection, and the time-out
        // would not be tested.
        Assert.True(stuck.IsFull, "the listener's backlog could not be filled");
        BattleLinkSettings.Current = BattleLinkSettings.Defaults with { ConnectTimeoutMs = 300 };
        var link = new TcpSocket();

        Assert.False(link.Startup("127.0.0.1", stuck.Port));

        Assert.False(link.IsConnected);
        Assert.True(link.ThreadsEnded);
    }

    [Fact]
    public void AConnectThatNeverCompletesFailsWithinTheTimeOutAndASecond()
    {
        Testing.LogGuard.Expect("timed out after 300 ms");
        using var host = new Host();
        BattleLinkSettings.Current = BattleLinkSettings.Defaults with { ConnectTimeoutMs = 300 };
        var release = new ManualResetEventSlim(false);
        // Stands in for a connect that even closing the socket does not end.
        var link = new TcpSocket { Connector = (_, _) => release.Wait() };
        try
        {
            bool? started = null;
            // Startup runs on its own thread so that a hang fails the Join below instead of
            // blocking the test run; as a background thread it cannot keep the process alive.
            var caller = new Thread(() => started = link.Startup("127.0.0.1", 9)) { IsBackground = true };
            caller.Start();

            Assert.True(caller.Join(300 + 1000), "the connect outlived its time-out by more than a second");
            // A null would also fail here, so this shows that Startup returned, and returned
            // false.
            Assert.False(started);
            Assert.False(link.IsConnected);
            // Holds while the connector is still blocked, since release is not set until the
            // finally block. ThreadsEnded therefore does not cover a connect that is stuck.
            Assert.True(link.ThreadsEnded);
        }
        finally
        {
            release.Set();
            link.Terminal();
        }
    }

    /// <summary>
    /// An empty address and port 0 are refused without an error line; the other cases must log one.
    /// "localhost" is among them because Startup takes IP addresses and does not resolve names.
    /// </summary>
    [Theory]
    [InlineData("", 8200, null)]
    [InlineData("127.0.0.1", 0, null)]
    [InlineData("localhost", 8200, "An invalid IP address was specified")]
    [InlineData("127.0.0.1", 70000, "outside 1 to 65535")]
    [InlineData("127.0.0.1", -1, "outside 1 to 65535")]
    public void StartupRefusesAnAddressItCannotUseWithoutStartingThreads(string ip, int port, string? expectedError)
    {
        if (expectedError != null) Testing.LogGuard.Expect(expectedError);
        using var host = new Host();
        using var log = new LogCapture();
        var link = new TcpSocket();

        Assert.False(link.Startup(ip, port));
        link.Terminal();

        Assert.True(link.ThreadsEnded);
        Assert.Equal(expectedError != null, log.Errors.Any());
        // Terminal on a link that did not start must not write its closing line.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("Terminal"));
    }

    /// <summary>
    /// False does not mean failure here: the address and its family are still handed out,
    /// unchanged. Text that is no IP address throws instead, so callers cannot rely on the return
    /// value to detect it.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("::1", AddressFamily.InterNetworkV6)]
    public void TheAddressParserHandsOutTheAddressAndItsFamilyAndReportsFalse(string ip, AddressFamily family)
    {
        Assert.False(IOSIPv6.IPV4ToIPV6(ip, out var address, out var parsed));
        Assert.Equal(ip, address.ToString());
        Assert.Equal(family, parsed);
        Assert.Throws<FormatException>(() => Utils.IPV4ToIPV6("battle.example", out _, out _));
    }

    [Fact]
    public void TerminalRunsOnceEndsBothThreadsAndLogsItsLineOnce()
    {
        using var f = new LinkFixture();
        var (link, _) = f.ConnectTcp();
        using var log = new LogCapture();

        link.Terminal();
        link.Terminal();

        Assert.True(link.WaitForThreads(LinkFixture.Wait));
        // Fails on no line as well as on two, so it covers both that Terminal logs and that the
        // second call does nothing more.
        Assert.Single(log.Entries, e => e.Text == "[NetWork]:Socket Thread Terminal");
        Assert.Contains(log.Entries, e => e.Text == "[NetWork]:Socket Send Thread Close");
        Assert.True(f.Server.WaitUntil(() => f.Server.Clients.All(c => c.ClientClosed)), "the server still sees the link open");
    }
}
