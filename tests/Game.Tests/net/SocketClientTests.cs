/*
 * Checks the queues of SocketClient through RecordingSocket, which needs no network. Receive
 * delivers a body as if from the server, PickOneMsg hands game messages out, and reading Sent
 * drains the send queue, disposing each message after copying its bytes. Pings are dealt with
 * inside the link and never reach PickOneMsg. A null stream buffer is the sign that a message has
 * been disposed.
 */
namespace Game.Tests.Net;

public sealed class SocketClientTests
{
    /// <summary>
    /// The field tells the two directions apart: 1 asks for an answer, 0 is the reply to the link's
    /// own ping.
    /// </summary>
    private static MsgStream Ping(byte field) => MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(field);

    [Fact]
    public void PickOneMsgOnAnEmptyQueueReturnsNothing()
    {
        using var host = new Host();
        var socket = new RecordingSocket();
        Assert.Null(socket.PickOneMsg());
    }

    [Fact]
    public void ReceivedMessagesComeOutOneAtATimeInOrder()
    {
        using var host = new Host();
        var socket = new RecordingSocket();
        socket.Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_score).WriteInt32(3));
        socket.Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_capture).WriteByte(0));

        // The caller owns a picked message and has to dispose it.
        using var first = socket.PickOneMsg();
        using var second = socket.PickOneMsg();

        Assert.Equal(CustomMsgType.sync_score, first!.CustomType);
        Assert.Equal(3, first.Int());
        Assert.Equal(CustomMsgType.sync_capture, second!.CustomType);
        Assert.Null(socket.PickOneMsg());
    }

    [Fact]
    public void AServerPingIsAnsweredOnTheSameLinkAndNeverReachesTheGame()
    {
        using var host = new Host();
        var socket = new RecordingSocket();

        socket.Receive(Ping(1));

        Assert.Null(socket.PickOneMsg());
        Assert.Equal(new byte[] { 1, 7, 9, 1 }, Assert.Single(socket.Sent));
    }

    [Fact]
    public void APingReplyIsMeasuredAndConsumed()
    {
        using var host = new Host();
        var socket = new RecordingSocket();
        var before = socket.LastPingTime;

        socket.Receive(Ping(0));

        Assert.Null(socket.PickOneMsg());
        Assert.Empty(socket.Sent);
        Assert.True(socket.Ping >= 0);
        // Both readings may fall on the same clock value, so equality is accepted.
        Assert.True(socket.LastPingTime >= before);
    }

    [Fact]
    public void SendPingMsgCarriesTheLinksOwnMeasurementNotTheArgument()
    {
        using var host = new Host();
        var socket = new RecordingSocket();

        socket.SendPingMsg(123);

        // Eight bytes are expected: the 3-byte header, the field 0 and the link's Ping as a 4-byte
        // integer. The 123 passed in appears nowhere.
        var body = Assert.Single(socket.Sent);
        Assert.Equal(new byte[] { 1, 7, 9, 0 }, body[..4]);
        Assert.Equal(socket.Ping, BitConverter.ToInt32(body, 4));
        Assert.Equal(8, body.Length);
    }

    [Fact]
    public void AMessageForALinkThatIsDownIsDisposedAtOnce()
    {
        using var host = new Host();
        var socket = new RecordingSocket();
        socket.GoDown();
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.explode_custom);

        socket.AddSendMsg(msg);

        // Checked before Sent is read, because draining the queue would dispose the message as
        // well.
        Assert.Null(msg.stream.buffer);
        Assert.Empty(socket.Sent);
    }

    [Fact]
    public void TerminalRunsOnceAndDisposesWhatIsStillQueued()
    {
        using var host = new Host();
        var socket = new RecordingSocket();
        var waiting = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.explode_custom);
        socket.AddSendMsg(waiting);
        // Leaves one message waiting in each direction, so that Terminal has both queues to clear.
        socket.Receive(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.sync_score));

        socket.Terminal();
        socket.Terminal();

        Assert.Equal(1, socket.CloseCount);
        Assert.False(socket.IsConnected);
        Assert.Null(waiting.stream.buffer);
        Assert.Null(socket.PickOneMsg());
        Assert.Empty(socket.Sent);

        // After Terminal a new message is disposed at once, just as on a broken link.
        var late = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.explode_custom);
        socket.AddSendMsg(late);
        Assert.Null(late.stream.buffer);
    }
}
