namespace Online.Tests.Fixtures;

/// <summary>
/// A battle link without a wire. What the game queues is taken off the send queue as a send
/// thread would and kept as bytes; the test hands in the server's bodies, which arrive as a
/// receive thread delivers them (pings answered or measured on the way).
/// </summary>
public sealed class FakeLink : SocketClient
{
    private readonly List<byte[]> sent = new();
    private readonly bool startSucceeds;

    public FakeLink(bool startSucceeds = true) => this.startSucceeds = startSucceeds;

    public string? StartedIp { get; private set; }
    public int StartedPort { get; private set; }

    /// <summary>Bodies sent so far, oldest first.</summary>
    public IReadOnlyList<byte[]> Sent
    {
        get
        {
            while (TakeNextToSend() is { } msg)
            {
                sent.Add(msg.stream.buffer!.AsSpan(0, msg.stream.Length).ToArray());
                msg.Dispose();
            }
            return sent;
        }
    }

    /// <summary>The sent bodies of one custom message type.</summary>
    public List<byte[]> SentOf(CustomMsgType type) =>
        Sent.Where(b => b.Length > 2 && b[1] == (byte)MsgType.CUSTOM_CMD && b[2] == (byte)type).ToList();

    public override bool Startup(string ip, int port)
    {
        StartedIp = ip;
        StartedPort = port;
        MarkConnected(startSucceeds);
        return startSucceeds;
    }

    public void GoDown() => MarkConnected(false);

    /// <summary>A body from the server arrives.</summary>
    public void Receive(byte[] body) => Deliver(MsgStream.Create(body, body.Length));

    public void Receive(MsgStream built)
    {
        var body = built.stream.buffer!.AsSpan(0, built.stream.Length).ToArray();
        built.Dispose();
        Receive(body);
    }

    /// <summary>The server answers one of our pings.</summary>
    public void AnswerPing() => Receive(new byte[] { 1, 7, (byte)CustomMsgType.ping, 0, 0, 0, 0, 0 });

    protected override void OnPingAnswered() => CountPingAnswered();

    protected override void CloseLink()
    {
    }
}
