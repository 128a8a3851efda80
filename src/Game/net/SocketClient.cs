namespace Game.Net;

/// <summary>
/// One battle link. The main thread only queues a message to send (<see cref="AddSendMsg"/>)
/// and takes one received message per frame (<see cref="PickOneMsg"/>); a derived link's send and
/// receive threads do the framing and answer the server's pings through <see cref="Deliver"/>, so
/// ping traffic never reaches the game. A message handed to the socket belongs to it: it is sent
/// and disposed, or disposed at once while the link is down. Messages already received stay
/// for <see cref="PickOneMsg"/> when the link goes down (a final score before the server's close
/// must still be read); only <see cref="Terminal"/> disposes them.
/// This base class is a link that never connects: <see cref="Startup"/> fails, nothing is sent.
/// </summary>
public class SocketClient : IDisposable
{
    private readonly ThreadSafeQueue<MsgStream> sendQueue = new();
    private readonly ThreadSafeQueue<MsgStream> receiveQueue = new();

    // Written by one thread and read by others without a lock.
    private volatile bool isConnected;
    private volatile bool threadRunning = true;
    private int mPing;
    private long lastPingUtcTicks = WallClock.UtcNow.Ticks;
    private long lastPingMonotonicMs = WallClock.MonotonicMilliseconds;
    private int unansweredPings;

    private int terminated;
    private volatile bool hasReceived;
    private volatile int receiveLimit;
    private volatile int receiveCapacity;

    /// <summary>How a send thread waits, in milliseconds: between looks at its queue and between datagrams; a test may watch it.</summary>
    public System.Action<int> SendThreadSleep { get; init; } = static milliseconds => Thread.Sleep(milliseconds);

    /// <summary>Whether the link is usable.</summary>
    public bool IsConnected => isConnected;

    /// <summary>The last measured round trip of a ping, in whole milliseconds.</summary>
    public int Ping => Volatile.Read(ref mPing);

    /// <summary>When a ping was last sent or its answer measured.</summary>
    public DateTime LastPingTime => new(Interlocked.Read(ref lastPingUtcTicks), DateTimeKind.Utc);

    /// <summary>
    /// Pings the session sent on this link that the server has not answered yet. Kept per link, so
    /// that a link still ending never changes the count of the link that replaced it; never below 0.
    /// </summary>
    public int UnansweredPings => Volatile.Read(ref unansweredPings);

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

    /// <summary>
    /// Received messages the link holds at most, 0 for no bound. A reliable link cannot drop one,
    /// so a message beyond it is refused (<see cref="Deliver"/> reports false) and the link ends.
    /// </summary>
    protected int ReceiveCapacity
    {
        get => receiveCapacity;
        set => receiveCapacity = Math.Max(0, value);
    }

    /// <summary>Whether <see cref="Terminal"/> has run.</summary>
    public bool HasTerminal => Volatile.Read(ref terminated) != 0;

    /// <summary>False once the link was told to stop; the threads leave their loops when they see it.</summary>
    protected bool ThreadRunning => threadRunning;

    /// <summary>Whether the link's threads have ended (or never started); a link without threads has none running.</summary>
    public bool ThreadsEnded => Threads?.Ended ?? true;

    /// <summary>Waits, bounded, until the link's threads have ended; true when they have.</summary>
    public bool WaitForThreads(TimeSpan limit) => Threads?.WaitForEnd(limit) ?? true;

    /// <summary>The send and receive threads of a link that has them.</summary>
    protected virtual LinkThreads? Threads => null;

    /// <summary>Connects to the battle server and starts the link's threads; false when that fails.</summary>
    public virtual bool Startup(string ip, int port) => false;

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

    /// <summary>Counts one more ping sent by the session on this link; returns the new count.</summary>
    public int CountPingSent() => Interlocked.Increment(ref unansweredPings);

    /// <summary>Sends the client's ping: the field 0 and this link's own last measurement (the argument is not used).</summary>
    public void SendPingMsg(int ping)
    {
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping)
            .WriteByte(0)
            .WriteInt32(Ping);
        StampPingTime(WallClock.MonotonicMilliseconds);
        AddSendMsg(msg);
    }

    /// <summary>Answers a ping of the server on this link.</summary>
    public void SendServerPingResponseMsg()
    {
        AddSendMsg(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.ping).WriteByte(1));
    }

    /// <summary>Closes the socket and writes the link's terminal line; runs once, from <see cref="Terminal"/>.</summary>
    protected virtual void CloseLink()
    {
    }

    /// <summary>Called on the receive thread when the server answered one of our pings.</summary>
    protected virtual void OnPingAnswered()
    {
    }

    /// <summary>Lowers the unanswered-ping count by one, never below 0 (a reply nobody asked for counts nothing).</summary>
    protected void CountPingAnswered()
    {
        int seen;
        do
        {
            seen = Volatile.Read(ref unansweredPings);
            if (seen <= 0)
            {
                return;
            }
        }
        while (Interlocked.CompareExchange(ref unansweredPings, seen - 1, seen) != seen);
    }

    protected void MarkConnected(bool connected) => isConnected = connected;

    /// <summary>The next message for the send thread, or none once the link was stopped.</summary>
    protected MsgStream? TakeNextToSend() => threadRunning ? sendQueue.Dequeue() : null;

    /// <summary>The error line of a failed send, on either link.</summary>
    public const string FAILED_SEND = "TcpSocket error send buffer overfollow 0x1  ";

    /// <summary>
    /// The send thread of a link. After <paramref name="prepare"/> it looks at the queue every
    /// millisecond and sends all that waits through <paramref name="send"/>, pausing
    /// <paramref name="pauseAfterEachMs"/> after each message. A send that reports false or throws
    /// failed: it is logged (<see cref="FAILED_SEND"/>) as an error, or as a warning when
    /// <see cref="Terminal"/> closed the link under it, and the link is marked down. Any other
    /// error is logged with <paramref name="logName"/> and ends the thread. On leaving, the link is down, what is still
    /// queued is disposed and <paramref name="closeLine"/> is logged.
    /// </summary>
    protected void RunSendThread(string logName, string closeLine, System.Action? prepare, Func<MsgStream, bool> send,
        int pauseAfterEachMs = 0)
    {
        try
        {
            prepare?.Invoke();
            while (threadRunning && isConnected)
            {
                SendThreadSleep(1);
                while (isConnected && threadRunning && TakeNextToSend() is { } msg)
                {
                    bool sent;
                    try
                    {
                        sent = send(msg);
                    }
                    catch (Exception)
                    {
                        sent = false;
                    }
                    msg.Dispose();
                    if (!sent)
                    {
                        // A send cut short by Terminal loses only what the close drops anyway: no error of the run.
                        if (threadRunning) Log.Error(FAILED_SEND);
                        else Log.Warning(FAILED_SEND);
                        // Only marked down: the session sees it and terminates the link, which closes the socket.
                        isConnected = false;
                        break;
                    }
                    if (pauseAfterEachMs > 0) SendThreadSleep(pauseAfterEachMs);
                }
            }
        }
        catch (Exception e)
        {
            // Logged whether or not the link was still running: nothing else would tell of it.
            Log.Error(logName + ":" + e.Message);
            isConnected = false;
        }
        finally
        {
            isConnected = false;
            DisposeQueuedToSend();
            Log.Info(closeLine);
        }
    }

    /// <summary>
    /// Scrambles the message's body into <paramref name="frame"/> behind its 4-byte little-endian
    /// length; the frame's whole length, or -1 for a body that is missing or not under the limit.
    /// </summary>
    protected static int WriteFrame(MsgStream msg, byte[] frame, int limit)
    {
        var body = msg.stream.buffer;
        int length = msg.stream.Length;
        if (body == null || length >= limit || length + 4 > frame.Length)
        {
            return -1;
        }
        XOREncrypt.Encrypt(body, length, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame, length);
        Buffer.BlockCopy(body, 0, frame, 4, length);
        return length + 4;
    }

    /// <summary>
    /// Hands a received message on: a ping is answered or measured here and disposed; anything
    /// else waits for <see cref="PickOneMsg"/>. False, with the message disposed, when the queue
    /// already holds <see cref="ReceiveCapacity"/> messages.
    /// </summary>
    protected bool Deliver(MsgStream msg)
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
                var now = WallClock.MonotonicMilliseconds;
                var elapsed = now - Interlocked.Read(ref lastPingMonotonicMs);
                Volatile.Write(ref mPing, (int)Math.Clamp(elapsed, 0, int.MaxValue));
                StampPingTime(now);
                OnPingAnswered();
            }
            msg.Dispose();
            return true;
        }
        if (!threadRunning)
        {
            msg.Dispose();
            return true;
        }
        int capacity = receiveCapacity;
        if (capacity > 0 && receiveQueue.Count() >= capacity)
        {
            msg.Dispose();
            return false;
        }
        receiveQueue.Enqueue(msg);
        int limit = receiveLimit;
        while (limit > 0 && receiveQueue.Count() > limit && receiveQueue.Dequeue() is { } oldest)
        {
            oldest.Dispose();
        }
        // Terminal may have emptied the queue between the test and the enqueue.
        if (!threadRunning)
        {
            DisposeQueuedReceived();
        }
        return true;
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

    private void StampPingTime(long monotonicMs)
    {
        Interlocked.Exchange(ref lastPingMonotonicMs, monotonicMs);
        Interlocked.Exchange(ref lastPingUtcTicks, WallClock.UtcNow.Ticks);
    }
}
