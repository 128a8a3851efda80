using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Game.Net;

/// <summary>
/// The reliable battle link: one TCP stream of frames (an int32 little-endian body length, then
/// the scrambled body), with a send thread and a receive thread. Bodies must be shorter than
/// <see cref="MAX_VALID_BUFFER_LEN"/> both ways; anything else takes the link down, since the
/// stream could not be read in step again.
/// </summary>
public sealed class TcpSocket : SocketClient
{
    public const int MAX_VALID_BUFFER_LEN = 4000;

    private const int KernelBufferBytes = 16384;
    private const int FrameHead = 4;
    private const int ConnectCloseGraceMs = 200;

    private readonly byte[] _buffer_head = new byte[FrameHead];
    private readonly byte[] _buffer_send = new byte[4096];

    private volatile Socket? _inner_socket;
    private readonly LinkThreads threads = new("tcp", "[NetWork]:Socket Thread Open", "[NetWork]:Socket Thread Terminal");

    /// <summary>
    /// Where the receive thread takes a body's buffer (at least the asked length; none: a fresh
    /// array); the memory pool unless a test watches what is asked for.
    /// </summary>
    public Func<int, byte[]?> BodyBuffers { get; init; } = MemoryPool.Alloc;

    /// <summary>The blocking connect run under the time-out; the socket's own unless a test stands in for it.</summary>
    public Action<Socket, IPEndPoint> Connector { get; init; } = static (socket, endpoint) => socket.Connect(endpoint);

    /// <summary>The local end of the connection, once connected (tests tell clients apart by it).</summary>
    public IPEndPoint? LocalEndPoint { get; private set; }

    public override bool Startup(string ip, int port)
    {
        if (!Connect(ip, port))
        {
            return false;
        }
        ReceiveCapacity = BattleLinkSettings.Current.TcpReceiveQueueLimit;
        var socket = _inner_socket!;
        threads.Start(() => SendLoop(socket), ReceiveLoop);
        return true;
    }

    /// <summary>Connects within <see cref="BattleLinkSettings.ConnectTimeoutMs"/>; false, with the reason logged, when that fails.</summary>
    public bool Connect(string ip, int port)
    {
        if (port == 0 || string.IsNullOrEmpty(ip))
        {
            return false;
        }
        Log.Info("connect battle server " + ip + ":" + port);
        Socket? socket = null;
        try
        {
            if (port < IPEndPoint.MinPort + 1 || port > IPEndPoint.MaxPort)
            {
                throw new ArgumentOutOfRangeException(nameof(port), "the port " + port + " is outside 1 to 65535");
            }
            Utils.IPV4ToIPV6(ip, out var address, out var family);
            CloseInner();
            socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            var timeout = BattleLinkSettings.Current.ConnectTimeoutMs;
            ConnectWithin(socket, new IPEndPoint(address, port), timeout, ip + ":" + port);
            socket.NoDelay = true;
            socket.SendBufferSize = KernelBufferBytes;
            socket.ReceiveBufferSize = KernelBufferBytes;
            LocalEndPoint = socket.LocalEndPoint as IPEndPoint;
            _inner_socket = socket;
            MarkConnected(true);
            return true;
        }
        catch (Exception e)
        {
            MarkConnected(false);
            _inner_socket = null;
            socket?.Dispose();
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Connects within <paramref name="timeoutMs"/>: an address that drops packets would otherwise
    /// hold the main thread for minutes. The blocking connect runs on a helper thread and a late one
    /// is cut off by closing the socket. Neither the asynchronous nor a non-blocking connect is used:
    /// either leaves the socket on the runtime's allocating path for every later blocking read.
    /// </summary>
    private void ConnectWithin(Socket socket, IPEndPoint endpoint, int timeoutMs, string where)
    {
        Exception? failure = null;
        // Not disposed: a connector cut off late may still set it.
        var done = new ManualResetEventSlim(false);
        var connect = Connector;
        var connector = new Thread(() =>
        {
            try
            {
                connect(socket, endpoint);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }) { IsBackground = true, Name = "battle tcp connect" };
        connector.Start();
        if (!done.Wait(timeoutMs))
        {
            socket.Close();
            // Closing the socket ends the connect at once; a connector that still hangs is left behind.
            done.Wait(ConnectCloseGraceMs);
            throw new TimeoutException("connect to " + where + " timed out after " + timeoutMs + " ms");
        }
        if (failure != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    protected override LinkThreads Threads => threads;

    protected override void OnPingAnswered() => CountPingAnswered();

    protected override void CloseLink() => threads.Close(CloseInner);

    private void CloseInner()
    {
        var socket = _inner_socket;
        _inner_socket = null;
        if (socket == null)
        {
            return;
        }
        try { socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* the link is going away either way */ }
        try { socket.Close(); } catch (Exception) { /* as above */ }
    }

    private void SendLoop(Socket socket) =>
        RunSendThread("TcpSocket", "[NetWork]:Socket Send Thread Close", () => KeepNoDelay(socket), msg => SendFrame(socket, msg));

    private static void KeepNoDelay(Socket socket)
    {
        try
        {
            socket.NoDelay = true;
        }
        catch (ObjectDisposedException)
        {
            // Terminal closed the socket before this thread began: the loop ends at once.
        }
    }

    private bool SendFrame(Socket socket, MsgStream msg)
    {
        int total = WriteFrame(msg, _buffer_send, MAX_VALID_BUFFER_LEN);
        if (total < 0)
        {
            return false;
        }
        int done = 0;
        while (done < total)
        {
            int n = socket.Send(_buffer_send, done, total - done, SocketFlags.None);
            if (n <= 0)
            {
                break;
            }
            done += n;
        }
        return done == total;
    }

    private void ReceiveLoop()
    {
        var socket = _inner_socket;
        try
        {
            if (socket == null)
            {
                return;
            }
            socket.NoDelay = true;
            while (ThreadRunning && IsConnected)
            {
                if (!ReadHead(socket))
                {
                    return;
                }
                if (!ThreadRunning)
                {
                    return;
                }
                int length = BinaryPrimitives.ReadInt32LittleEndian(_buffer_head);
                if (length >= MAX_VALID_BUFFER_LEN)
                {
                    MarkConnected(false);
                    Log.Error("TcpSocket error send buffer overfollow 0x2  ");
                    return;
                }
                // Checked before anything is allocated: a negative length cannot be read in step.
                if (length < 0)
                {
                    MarkConnected(false);
                    Log.Warning("socket read faild 2");
                    return;
                }
                if (length == 0)
                {
                    continue;
                }
                if (!ReadBody(socket, length))
                {
                    return;
                }
            }
        }
        catch (SocketException e)
        {
            if (ThreadRunning)
            {
                Log.Warning("TcpSocket:" + e.Message + "   " + e.ErrorCode + "  " + e.NativeErrorCode + "  " + e.SocketErrorCode);
            }
        }
        catch (Exception e)
        {
            if (ThreadRunning)
            {
                Log.Warning("TcpSocket:" + e.Message);
            }
        }
        finally
        {
            // What was received stays for PickOneMsg; Terminal disposes what nobody took.
            MarkConnected(false);
            Log.Info("[NetWork]:Socket Recv Thread Close");
        }
    }

    private bool ReadHead(Socket socket)
    {
        int got = 0;
        while (got < FrameHead)
        {
            int n = socket.Receive(_buffer_head, got, FrameHead - got, SocketFlags.None);
            if (n == 0)
            {
                MarkConnected(false);
                if (ThreadRunning)
                {
                    Log.Info("socket read faild 4 server disconnected");
                }
                return false;
            }
            if (n < 0)
            {
                MarkConnected(false);
                Log.Warning("socket read faild 1");
                return false;
            }
            got += n;
        }
        return true;
    }

    private bool ReadBody(Socket socket, int length)
    {
        // Small bodies take a buffer of the pooled default size, which goes back to the pool when the message is disposed.
        int size = Math.Max(length, MMStream.DefaultBufferSize);
        var body = BodyBuffers(size) ?? new byte[size];
        int read = 0;
        try
        {
            while (read < length)
            {
                int n = socket.Receive(body, read, length - read, SocketFlags.None);
                if (n <= 0)
                {
                    break;
                }
                read += n;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Handled below with the short read: part of a body cannot be skipped in step.
        }
        if (read < length)
        {
            Recycle(body);
            MarkConnected(false);
            if (ThreadRunning)
            {
                Log.Warning("socket read faild 2");
            }
            return false;
        }
        try
        {
            XOREncrypt.Decrypt(body, length, 0);
            if (body[0] != MsgStream.HeadMarker)
            {
                Log.Error("****************** unexp bytes headdrer=" + body[0] + " len=" + length + " read_len=" + read);
                Recycle(body);
                MarkConnected(false);
                return false;
            }
            if (!Deliver(MsgStream.Create(body, length)))
            {
                MarkConnected(false);
                Log.Error("[NetWork]:Socket Recv queue full: " + ReceiveCapacity + " messages wait unread; the server floods the link, which is closed");
                ShutdownQuietly(socket);
                return false;
            }
        }
        catch (Exception e)
        {
            // A body that was read whole but could not be handled costs only that frame.
            Log.Warning("TcpSocket: frame dropped: " + e.Message);
        }
        return true;
    }

    private static void ShutdownQuietly(Socket socket)
    {
        try { socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already closed: the link is down either way */ }
    }

    private static void Recycle(byte[] body)
    {
        byte[]? held = body;
        MemoryPool.Recycle(ref held);
    }
}
