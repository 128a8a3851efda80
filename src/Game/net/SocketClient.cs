namespace Game.Net;

/// <summary>
/// One battle link. The main thread only queues a message to send (<see cref="AddSendMsg"/>)
/// and takes one received message per frame (<see cref="PickOneMsg"/>); a derived link's send and
/// receive threads do the framing and answer the server's pings through <see cref="Deliver"/>, so
/// ping traffic never reaches the game. A message handed to the socket belongs to it: it is sent
/// and disposed, or disposed at once while the link is down.
/// </summary>
public abstract class SocketClient : IDisposable
{
    private readonly ThreadSafeQueue<MsgStream> sendQueue = new();
    private readonly ThreadSafeQueue<MsgStream> receiveQueue = new();

    // Written by one thread and read by others without a lock.
    private volatile bool isConnected;
    private volatile bool threadRunning = true;
    private int mPing;
    private long lastPingTicks = DateTime.UtcNow.Ticks;

    private int terminated;
    private volatile bool hasReceived;
    private volatile int receiveLimit;

    /// <summary>Whether the link is usable.</summary>
    public bool IsConnected => isConnected;

    /// <summary>The last measured round trip of a ping, in whole milliseconds.</summary>
    public int Ping => Volatile.Read(ref mPing);

    /// <summary>When a ping was last sent or its answer measured.</summary>
    public DateTime LastPingTime => new(Interlocked.Read(ref lastPingTicks), DateTimeKind.Utc);

    /// <summary>Received messages waiting for <see cref="PickOneMsg"/>.</summary>
    public int ReceivedCount => receiveQueue.Count();

    /// <summary>Something (a ping included) arrived from the server on this link.</summary>
    public bool HasReceived => hasReceived;

    /// <summary>
    /// Received messages kept waiting at most, 0 for no bound; beyond it the oldest is dropped,
    /// so a main thread that falls behind cannot make the queue grow without end.
    /// </summary>
    public int ReceiveLimit
    {
        get => receiveLimit;
        set => receiveLimit = Math.Max(0, value);
    }

    /// <summary>Whether <see cref="Terminal"/> has run.</summary>
    public bool HasTerminal => Volatile.Read(ref terminated) != 0;

    /// <summary>False once the link was told to stop; the threads leave their loops when they see it.</summary>
    protected bool ThreadRunning => threadRunning;

    /// <summary>Connects to the battle server and starts the link's threads; false when that fails.</summary>
    public abstract bool Startup(string ip, int port);

    /// <summary>Queues the message for the send thread, or disposes it at once while the link is down.</summary>
    public virtual void AddSendMsg(MsgStream? msg)
    {
        if (msg == null)
        {
            return;
        }
        if (!threadRunning || !isConnected)
        {
            msg.Dispose();
            return;
        }
        sendQueue.Enqueue(msg);
        // The send thread may have drained its queue and ended between the test and the enqueue.
        if (!threadRunning || !isConnected)
        {
            DisposeQueuedToSend();
        }
    }

    /// <summary>The oldest received message, or none; never blocks. The caller owns and disposes it.</summary>
    public virtual MsgStream? PickOneMsg() => receiveQueue.Dequeue();

    /// <summary>Stops the link, once: the threads are told to end, the socket is closed, queued messages are disposed.</summary>
    public void Terminal()
    {
        if (Interlocked.Exchange(ref terminated, 1) != 0)
        {
            return;
        }
        threadRunning = false;
        try
        {
            CloseLink();
        }
        finally
        {
            isConnected = false;
            DisposeQueuedToSend();
            DisposeQueuedReceived();
        }
    }

    /// <summary>Marks the link not connected.</summary>
    public void Disconnected() => isConnected = false;

    public void Dispose()
    {
        Terminal();
        GC.SuppressFinalize(this);
    }

    /// <summary>Sends the client's ping: the field 0 and this link's own last measurement (the argument is not used).</summary>
    public void SendPingMsg(int ping)
    {
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping)
            .WriteByte(0)
            .WriteInt32(Ping);
        StampPingTime();
        AddSendMsg(msg);
    }

    /// <summary>Answers a ping of the server on this link.</summary>
    public void SendServerPingResponseMsg()
    {
        AddSendMsg(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(1));
    }

    /// <summary>Closes the socket and writes the link's terminal line; runs once, from <see cref="Terminal"/>.</summary>
    protected abstract void CloseLink();

    /// <summary>Called on the receive thread when the server answered one of our pings.</summary>
    protected virtual void OnPingAnswered()
    {
    }

    protected void MarkConnected(bool connected) => isConnected = connected;

    /// <summary>The next message for the send thread, or none once the link was stopped.</summary>
    protected MsgStream? TakeNextToSend() => threadRunning ? sendQueue.Dequeue() : null;

    /// <summary>
    /// Hands a received message on: a ping is answered or measured here and disposed; anything
    /// else waits for <see cref="PickOneMsg"/>.
    /// </summary>
    protected void Deliver(MsgStream msg)
    {
        hasReceived = true;
        if (msg.IsCustomCmd && msg.CustomType == CustomMsgType.ping)
        {
            if (msg.Byte() != 0)
            {
                SendServerPingResponseMsg();
            }
            else
            {
                var now = DateTime.UtcNow.Ticks;
                var elapsed = TimeSpan.FromTicks(now - Interlocked.Read(ref lastPingTicks));
                Volatile.Write(ref mPing, (int)Math.Max(0, elapsed.TotalMilliseconds));
                Interlocked.Exchange(ref lastPingTicks, now);
                OnPingAnswered();
            }
            msg.Dispose();
            return;
        }
        receiveQueue.Enqueue(msg);
        int limit = receiveLimit;
        while (limit > 0 && receiveQueue.Count() > limit && receiveQueue.Dequeue() is { } oldest)
        {
            oldest.Dispose();
        }
    }

    /// <summary>Disposes every message still waiting to be sent (a thread ending, or the link going down).</summary>
    protected void DisposeQueuedToSend()
    {
        while (sendQueue.Dequeue() is { } msg)
        {
            msg.Dispose();
        }
    }

    /// <summary>Disposes every received message nobody took.</summary>
    protected void DisposeQueuedReceived()
    {
        while (receiveQueue.Dequeue() is { } msg)
        {
            msg.Dispose();
        }
    }

    private void StampPingTime() => Interlocked.Exchange(ref lastPingTicks, DateTime.UtcNow.Ticks);
}
