namespace Game.Tests.Net;

/// <summary>
/// A battle link without a wire: what the game queues is taken off the send queue as its send
/// thread would, its bytes kept and the message disposed; tests deliver received messages by hand.
/// </summary>
public sealed class RecordingSocket : SocketClient
{
    private readonly List<byte[]> sent = new();

    public RecordingSocket(bool connected = true)
    {
        MarkConnected(connected);
    }

    public int CloseCount { get; private set; }

    /// <summary>Bodies of the messages sent so far, oldest first.</summary>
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

    public override bool Startup(string ip, int port)
    {
        MarkConnected(true);
        return true;
    }

    /// <summary>The link breaks as if the server went away.</summary>
    public void GoDown() => MarkConnected(false);

    /// <summary>A body arrives from the server, as the receive thread hands it on.</summary>
    public void Receive(MsgStream sentByServer)
    {
        var body = sentByServer.stream.buffer!.AsSpan(0, sentByServer.stream.Length).ToArray();
        sentByServer.Dispose();
        Deliver(MsgStream.Create(body, body.Length));
    }

    protected override void CloseLink() => CloseCount++;
}
