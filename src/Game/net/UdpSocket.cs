using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Game.Net;

/// <summary>
/// The battle link's UDP side: a connected datagram socket, one message per datagram (an int32
/// little-endian length, then the scrambled body; the receiver reads the body by the datagram's
/// size). A refused or reset datagram (how an unreachable port shows on a connected socket) is
/// transient and costs only that datagram; any other error ends the link, and the session
/// replaces a link that ended or was offered another port (<see cref="NeedsReplacing"/>).
/// </summary>
public sealed class UdpSocket : SocketClient
{
    public const int MAX_VALID_BUFFER_LEN = 1300;

    private const int KernelSendBytes = 16384;
    private const int KernelReceiveBytes = 32768;
    private const int FrameHead = 4;

    // The receive thread looks at the stop flag at least this often, so Terminal ends it in bounded time.
    private const int ReceivePollMicroseconds = 50_000;

    private readonly byte[] _buffer_send = new byte[1400];
    private readonly byte[] receiveBuffer = new byte[65536];

    private volatile Socket? _inner_socket;
    private IPEndPoint? _server_endpoint;
    private readonly LinkThreads threads = new("udp", "[NetWork]:UdpSocket Thread Open", "[NetWork]:UdpSocket Thread Terminal");
    private volatile bool _IsConnected;
    private int transientErrors;

    /// <summary>Whether the server has been heard on this link (any datagram that held a message).</summary>
    public bool ServerHeard => _IsConnected;

    /// <summary>The server's address and port, once connected.</summary>
    public IPEndPoint? ServerEndPoint => _server_endpoint;

    /// <summary>Refused or reset datagrams seen so far (each was skipped).</summary>
    public int TransientErrors => Volatile.Read(ref transientErrors);

    /// <summary>Sends one datagram and answers the bytes sent; the socket's own send unless a test stands in for it.</summary>
    public Func<Socket, byte[], int, int> Sender { get; init; } = static (socket, datagram, length) =>
        socket.Send(datagram, 0, length, SocketFlags.None);

    /// <summary>Whether a UDP port offered by the server is one a socket can use.</summary>
    public static bool IsValidPort(int port) => port >= 1 && port <= IPEndPoint.MaxPort;

    /// <summary>Does nothing; the link has no per-frame work.</summary>
    public void Tick(float deltaTime)
    {
    }

    /// <summary>
    /// True when this link cannot carry the server's offer of <paramref name="port"/>: it ended,
    /// was terminated, or talks to another port. A link is never restarted: the session makes a new one.
    /// </summary>
    public bool NeedsReplacing(int port) => HasTerminal || !IsConnected || _server_endpoint == null || _server_endpoint.Port != port;

    public override bool Startup(string ip, int port)
    {
        _IsConnected = false;
        if (!Connect(ip, port))
        {
            return false;
        }
        var socket = _inner_socket!;
        threads.Start(() => SendLoop(socket), ReceiveLoop);
        return true;
    }

    public bool Connect(string ip, int port)
    {
        if (port == 0 || string.IsNullOrEmpty(ip))
        {
            return false;
        }
        Log.Info("connect battle udp-server " + ip + ":" + port);
        Socket? socket = null;
        try
        {
            if (!IsValidPort(port))
            {
                throw new ArgumentOutOfRangeException(nameof(port), "the port " + port + " is outside 1 to 65535");
            }
            Utils.IPV4ToIPV6(ip, out var address, out var family);
            CloseInner();
            socket = new Socket(family, SocketType.Dgram, ProtocolType.Udp);
            var endpoint = new IPEndPoint(address, port);
            _server_endpoint = endpoint;
            socket.Connect(endpoint);
            socket.SendBufferSize = KernelSendBytes;
            socket.ReceiveBufferSize = KernelReceiveBytes;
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

    protected override LinkThreads Threads => threads;

    protected override void CloseLink() => threads.Close(CloseInner);

    private void CloseInner()
    {
        var socket = _inner_socket;
        _inner_socket = null;
        try { socket?.Close(); } catch (Exception) { /* the link is going away either way */ }
    }

    private static bool IsTransient(SocketError error) =>
        error is SocketError.ConnectionRefused or SocketError.ConnectionReset;

    // Datagrams leave at most about one per millisecond.
    private void SendLoop(Socket socket) =>
        RunSendThread("UdpSocket", "[NetWork]:UdpSocket Send Thread Close", null, msg => SendDatagram(socket, msg), pauseAfterEachMs: 1);

    private bool SendDatagram(Socket socket, MsgStream msg)
    {
        int total = WriteFrame(msg, _buffer_send, MAX_VALID_BUFFER_LEN);
        if (total < 0)
        {
            return false;
        }
        try
        {
            return Sender(socket, _buffer_send, total) == total;
        }
        catch (SocketException e) when (IsTransient(e.SocketErrorCode))
        {
            // The port answered "unreachable" to an earlier datagram; this one is lost, the link stays.
            Interlocked.Increment(ref transientErrors);
            return true;
        }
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
            while (ThreadRunning && IsConnected)
            {
                int size;
                try
                {
                    if (!socket.Poll(ReceivePollMicroseconds, SelectMode.SelectRead))
                    {
                        continue;
                    }
                    size = socket.Receive(receiveBuffer, 0, receiveBuffer.Length, SocketFlags.None);
                }
                catch (SocketException e) when (IsTransient(e.SocketErrorCode))
                {
                    Interlocked.Increment(ref transientErrors);
                    continue;
                }
                if (size <= FrameHead)
                {
                    continue;
                }
                int length = size - FrameHead;
                // Small bodies take a buffer of the pooled default size, which goes back to the pool when the message is disposed.
                var body = MemoryPool.Alloc(Math.Max(length, MMStream.DefaultBufferSize)) ?? new byte[Math.Max(length, MMStream.DefaultBufferSize)];
                Buffer.BlockCopy(receiveBuffer, FrameHead, body, 0, length);
                MsgStream msg;
                try
                {
                    XOREncrypt.Decrypt(body, length, 0);
                    msg = MsgStream.Create(body, length);
                }
                catch (Exception e)
                {
                    Log.Warning("UdpSocket: datagram dropped: " + e.Message);
                    continue;
                }
                _IsConnected = true;
                Deliver(msg);
            }
        }
        catch (SocketException e)
        {
            if (ThreadRunning)
            {
                Log.Warning("UdpSocket:" + e.Message + "   " + e.ErrorCode + "  " + e.NativeErrorCode + "  " + e.SocketErrorCode);
            }
        }
        catch (Exception e)
        {
            if (ThreadRunning)
            {
                Log.Warning("UdpSocket:" + e.Message);
            }
        }
        finally
        {
            MarkConnected(false);
            Log.Info("[NetWork]:UdpSocket Recv Thread Close");
        }
    }
}
