/*
 * Covers how a BattleServer session routes messages over its two links and when it closes them.
 * The sockets are static fields filled with RecordingSocket doubles, which note sent bytes and
 * close calls, while the session is a component on a scene object. A session has to be started
 * before the sockets are assigned, because starting one closes what it finds there. Each test
 * opens a Host, which also puts the static settings back to their defaults.
 */
namespace Game.Tests.Net;

public sealed class BattleServerTests
{
    /// <summary>
    /// The link a message is expected to take; None means that it is dropped.
    /// </summary>
    public enum Link
    {
        None,
        Tcp,
        Udp,
    }

    /// <summary>
    /// Adding the component is what starts the session and makes isnetwork true. Tests that send
    /// call this before they set the sockets.
    /// </summary>
    private static BattleServer StartSession() => new SceneObject("GameLobby").AddComponent<BattleServer>();

    /// <summary>
    /// Builds a small message of three header bytes and one float. Send gives its buffer back, so
    /// each send needs a new message.
    /// </summary>
    private static MsgStream Message() => MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.grendade_explode).WriteFloat(1f);

    [Theory]
    [InlineData(NetTransferrType.Tcp, true, true, Link.Tcp)]
    [InlineData(NetTransferrType.UdpReliable, true, true, Link.Tcp)]
    [InlineData(NetTransferrType.Udp, true, true, Link.Udp)]
    [InlineData(NetTransferrType.Udp, false, true, Link.None)]
    [InlineData(NetTransferrType.Udp, true, false, Link.None)]
    [InlineData(NetTransferrType.Tcp, false, true, Link.None)]
    [InlineData(NetTransferrType.UdpReliable, false, false, Link.None)]
    public void SendRoutesByTypeAndConnection(NetTransferrType type, bool tcpUp, bool udpUp, Link expected)
    {
        using var host = new Host();
        var session = StartSession();
        var tcp = new RecordingSocket(tcpUp);
        var udp = new RecordingSocket(udpUp);
        BattleServer.socket = tcp;
        BattleServer._udp_socket = udp;
        var msg = Message();

        // UdpReliable travels on the TCP socket. Plain Udp needs both links up: with TCP down the
        // message is dropped even though the UDP socket is connected.
        session.Send(msg, type);

        Assert.Equal(expected == Link.Tcp ? 1 : 0, tcp.Sent.Count);
        Assert.Equal(expected == Link.Udp ? 1 : 0, udp.Sent.Count);
        // Sent or dropped, the message has given its buffer back.
        Assert.Null(msg.stream.buffer);
    }

    [Theory]
    [InlineData(NetTransferrType.Udp)]
    [InlineData(NetTransferrType.Tcp)]
    [InlineData((NetTransferrType)7)]
    public void WithoutAMainSocketNothingIsSentOrLogged(NetTransferrType type)
    {
        using var host = new Host();
        var session = StartSession();
        var udp = new RecordingSocket();
        BattleServer._udp_socket = udp;
        using var log = new LogCapture();
        var msg = Message();

        // The missing main socket is noticed before the type is examined, so even the undefined
        // value 7 logs nothing here.
        session.Send(msg, type);
        session.Send(Message());

        Assert.Empty(udp.Sent);
        Assert.Empty(log.Entries);
        Assert.Null(msg.stream.buffer);
    }

    [Fact]
    public void UdpWithoutAUdpSocketIsDropped()
    {
        using var host = new Host();
        var session = StartSession();
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;

        // The TCP link is up but does not stand in for the missing UDP socket.
        session.Send(Message(), NetTransferrType.Udp);

        Assert.Empty(tcp.Sent);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AnUnsupportedTypeIsLoggedAndDropped(int type)
    {
        // Announces the error text that this test provokes on purpose.
        LogGuard.Expect("unsuport type = ");
        using var host = new Host();
        var session = StartSession();
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;
        using var log = new LogCapture();

        // With a main socket present, a value outside the supported types reaches the error
        // branch, and the logged text ends with its number.
        session.Send(Message(), (NetTransferrType)type);

        Assert.Empty(tcp.Sent);
        Assert.Equal(new[] { "unsuport type = " + type }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void SendWithoutTypeGoesOnTheReliableLinkAndNoneIsIgnored()
    {
        using var host = new Host();
        var session = StartSession();
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;

        session.Send(Message());
        // The casts choose between the overloads; a bare null would be ambiguous. None of the
        // three null sends may add to the one recorded message.
        session.Send((MsgStream?)null);
        session.Send((CustomMsgObject?)null);
        session.Send(null, NetTransferrType.Udp);

        // The marker 1, type 7 and sub-type 40 come first, then 1f as little-endian bytes:
        // 0x3F800000 is sent as 0, 0, 128, 63.
        Assert.Equal(new byte[] { 1, 7, 40, 0, 0, 128, 63 }, Assert.Single(tcp.Sent));
    }

    [Fact]
    public void TryDisconnectedClosesTheRunningBattleOnce()
    {
        using var host = new Host();
        var session = StartSession();
        var tcp = new RecordingSocket();
        var udp = new RecordingSocket();
        BattleServer.socket = tcp;
        BattleServer._udp_socket = udp;
        Assert.True(BattleServer.isnetwork);

        // The argument ends up in IgnoreAnyError on the session; both sockets are closed once and
        // their fields cleared.
        BattleServer.TryDisconnected(true);

        Assert.True(session.IgnoreAnyError);
        Assert.False(BattleServer.isnetwork);
        Assert.Null(BattleServer.socket);
        Assert.Null(BattleServer._udp_socket);
        Assert.Equal(1, tcp.CloseCount);
        Assert.Equal(1, udp.CloseCount);

        // Offline now: a second call changes nothing, not even the stored flag.
        BattleServer.TryDisconnected(false);
        Assert.True(session.IgnoreAnyError);
    }

    [Fact]
    public void TryDisconnectedOfflineDoesNothing()
    {
        using var host = new Host();
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;

        // No session was started, so the call returns before it touches the socket, although one
        // is set.
        BattleServer.TryDisconnected(true);

        Assert.Same(tcp, BattleServer.socket);
        Assert.Equal(0, tcp.CloseCount);
    }

    [Fact]
    public void ASessionEndsItsLinksWhenDestroyedAndTheNextHostStartsOffline()
    {
        // Not a using declaration, because this host has to end in the middle of the test, before
        // the next one is made.
        var host = new Host();
        var session = StartSession();
        var tcp = new RecordingSocket();
        BattleServer.socket = tcp;
        // Both values differ from the defaults, so the reset checked at the end is visible.
        BattleServer.SelectedNetworkMode = false;
        BattleServer.SelectedArms = 4;

        World.DestroyImmediate(session.Owner);

        Assert.Null(BattleServer.ins);
        Assert.False(BattleServer.HasInstance);
        Assert.False(BattleServer.isnetwork);
        Assert.Equal(1, tcp.CloseCount);

        // The session is already gone, so this socket can be cleared only by the change of host.
        BattleServer.socket = new RecordingSocket();
        host.Dispose();
        using var next = new Host();
        Assert.Null(BattleServer.socket);
        Assert.True(BattleServer.SelectedNetworkMode);
        Assert.Equal(0, BattleServer.SelectedArms);
        Assert.False(BattleServer.isnetwork);
    }

    [Fact]
    public void ANewSessionTerminatesTheLinksOfAnEarlierOne()
    {
        using var host = new Host();
        var old = new RecordingSocket();
        // Set before any session exists, as if left over from an earlier battle.
        BattleServer.socket = old;

        StartSession();

        Assert.Equal(1, old.CloseCount);
        Assert.Null(BattleServer.socket);
        Assert.True(BattleServer.isnetwork);
    }
}
