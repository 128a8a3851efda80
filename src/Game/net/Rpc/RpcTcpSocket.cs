using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Net;

/// <summary>
/// The client's one TCP connection to the RPC server. Queued items become frames on a pool
/// thread, received frames become packages, and every result reaches the listener on the main
/// thread. Each connection has its own buffers and send state, so completions of a replaced
/// connection only close it.
/// </summary>
public sealed class RpcTcpSocket
{
    public enum Status
    {
        Connecting = 1,
        Connected = 2,
        ConnectFaild = 3,
        Disconnected = 4,
    }

    public const int MAX_RPC_PACKAGE_LEN = RpcFrame.MAX_RPC_PACKAGE_LEN;

    private const int SocketBufferBytes = 131072;

    private readonly IRpcSocketListener listener;
    private readonly Host? host;
    private readonly object _locker = new();
    private readonly Queue<ClientRpcWrapper> _sendQueue = new();
    private RpcConnection? _socket;
    private Status s = Status.Disconnected;
    private int lastSerial;
    private volatile bool fatal_error;

    public RpcTcpSocket(IRpcSocketListener listener, byte[]? defaultKey = null)
    {
        this.listener = listener;
        host = Host.Current;
        DEFAULT_ABCC = defaultKey ?? Encoding.ASCII.GetBytes(RpcSettings.Current.DefaultKey);
        DE_ABCC = DEFAULT_ABCC;
        EN_ABCC = DEFAULT_ABCC;
    }

    /// <summary>The key shared with the server (a setting).</summary>
    public byte[] DEFAULT_ABCC { get; }

    /// <summary>The receive key: always the default key.</summary>
    public byte[] DE_ABCC { get; }

    /// <summary>The send key: the default key, or the session key after <see cref="SetTruseMeString"/>.</summary>
    public byte[] EN_ABCC { get; private set; }

    private TimeSpan connectTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a connect may take before it counts as failed: more than zero, at most <see cref="int.MaxValue"/> ms.</summary>
    public TimeSpan ConnectTimeout
    {
        get => connectTimeout;
        // A timeout the connect cannot wait for would fail it on its pool thread, where nobody
        // sees the error, and leave the link connecting for good.
        set => connectTimeout = value > TimeSpan.Zero && value.TotalMilliseconds <= int.MaxValue
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The connect timeout must be more than zero and at most int.MaxValue milliseconds.");
    }

    public bool fatalError => fatal_error;

    public Status CurrentStatus
    {
        get
        {
            lock (_locker) return s;
        }
    }

    public bool IsConnected
    {
        get
        {
            lock (_locker) return _socket is { IsUp: true };
        }
    }

    public void Connect(string ip, int port)
    {
        RpcConnection connection;
        IPEndPoint endPoint;
        lock (_locker)
        {
            if (_socket is { IsUp: true }) return;
            if (s == Status.Connecting && _socket != null) return;
            _socket?.Close();
            _socket = null;
            EN_ABCC = DEFAULT_ABCC;
            if (!IPAddress.TryParse(ip ?? "", out var address) || port < 1 || port > 65535)
            {
                Log.Warning($"[RpcTcpSocket] cannot connect to \"{Sanitize.ForLog(ip ?? "", 64)}\" port {port}: not a numeric address and port");
                SetStatus(Status.Disconnected);
                return;
            }
            endPoint = new IPEndPoint(address, port);
            try
            {
                connection = new RpcConnection(new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true }, DE_ABCC, ++lastSerial);
            }
            catch (SocketException e)
            {
                Log.Warning("[RpcTcpSocket] cannot create a socket: " + e.Message);
                SetStatus(Status.Disconnected);
                return;
            }
            _socket = connection;
            SetStatus(Status.Connecting);
        }
        // Guarded: a fault nobody foresaw is logged and ends the link, never left on a dropped task.
        _ = Task.Run(() => Guarded(connection, c => ConnectAsync(c, endPoint)));
    }

    public void SendRequest(ClientRpcWrapper item)
    {
        if (fatal_error)
        {
            item.InVoke(RpcRespone.Failure());
            return;
        }
        lock (_locker) item.link = _socket is { IsUp: true } up ? up.Serial : 0;
        lock (_sendQueue) _sendQueue.Enqueue(item);
        CheckSend();
    }

    /// <summary>Whether the request went out on the connection that is up now, so that it may still be answered.</summary>
    public bool IsOnOpenLink(ClientRpcWrapper item)
    {
        lock (_locker) return item.link != 0 && _socket is { IsUp: true } up && up.Serial == item.link;
    }

    public void SendResponse(ClientRpcWrapper item)
    {
        lock (_sendQueue) _sendQueue.Enqueue(item);
        CheckSend();
    }

    /// <summary>Closes the link, a connect under way included, and drops what waits to be sent.</summary>
    public void Terminal()
    {
        bool wasConnecting;
        lock (_locker)
        {
            wasConnecting = s == Status.Connecting;
            if (wasConnecting)
            {
                _socket?.Close();
                _socket = null;
                EN_ABCC = DEFAULT_ABCC;
                SetStatus(Status.Disconnected);
            }
        }
        if (!wasConnecting) Disconnect(null);
        ClearQueue();
    }

    /// <summary>Makes the session send key from the server's text; a text under 16 bytes makes every later request fail.</summary>
    public void SetTruseMeString(string text)
    {
        var bytes = Encoding.ASCII.GetBytes(text ?? "");
        if (bytes.Length < 16)
        {
            fatal_error = true;
            return;
        }
        for (int i = 0; i < 15; i++) bytes[i] = unchecked((byte)(bytes[i] + bytes[i + 1]));
        lock (_locker) EN_ABCC = bytes;
    }

    private async Task ConnectAsync(RpcConnection connection, IPEndPoint endPoint)
    {
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            await connection.Socket.ConnectAsync(endPoint, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            lock (_locker)
            {
                connection.Close();
                if (!ReferenceEquals(connection, _socket)) return;
                _socket = null;
                Log.Warning($"[RpcTcpSocket] connect to {endPoint} failed: " + (e is OperationCanceledException ? "timed out" : e.Message));
                SetStatus(Status.ConnectFaild);
            }
            return;
        }
        // Nothing queued before the link came up belongs to it; cleared before it is marked up,
        // so a request sent the moment it is up stays queued. Never under the link's lock.
        ClearQueue();
        lock (_locker)
        {
            if (!ReferenceEquals(connection, _socket))
            {
                connection.Close();
                return;
            }
            EN_ABCC = DEFAULT_ABCC;
            try
            {
                connection.Socket.NoDelay = true;
                connection.Socket.SendBufferSize = SocketBufferBytes;
                connection.Socket.ReceiveBufferSize = SocketBufferBytes;
            }
            catch (SocketException e)
            {
                Log.Warning("[RpcTcpSocket] socket options not taken: " + e.Message);
            }
            connection.IsUp = true;
            SetStatus(Status.Connected);
        }
        await Guarded(connection, ReceiveLoop).ConfigureAwait(false);
    }

    private void CheckSend()
    {
        RpcConnection? connection;
        lock (_locker) connection = _socket is { IsUp: true } ? _socket : null;
        if (connection == null)
        {
            ClearQueue();
            Disconnect(null);
            return;
        }
        lock (_sendQueue)
        {
            if (connection.Sending || _sendQueue.Count == 0) return;
            connection.Sending = true;
        }
        _ = Task.Run(() => Guarded(connection, SendLoop));
    }

    /// <summary>One send in flight per connection: items are framed and written whole, in queue order.</summary>
    private async Task SendLoop(RpcConnection connection)
    {
        while (true)
        {
            ClientRpcWrapper item;
            lock (_sendQueue)
            {
                if (_sendQueue.Count == 0 || connection.Closed)
                {
                    connection.Sending = false;
                    return;
                }
                item = _sendQueue.Dequeue();
            }
            byte[]? key;
            lock (_locker) key = ReferenceEquals(connection, _socket) ? EN_ABCC : null;
            if (key == null)
            {
                // Replaced by a newer connection: close this one and let its loop end.
                connection.Close();
                lock (_sendQueue) connection.Sending = false;
                return;
            }
            var frame = BuildFrame(item, key);
            if (frame == null) continue;
            try
            {
                int sent = 0;
                while (sent < frame.Length)
                {
                    int n = await connection.Socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                    if (n <= 0) throw new SocketException((int)SocketError.ConnectionReset);
                    sent += n;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                lock (_sendQueue) connection.Sending = false;
                if (!connection.Closed) Log.Warning("[RpcTcpSocket] send failed: " + e.Message);
                Disconnect(connection);
                return;
            }
        }
    }

    /// <summary>A fault nobody foresaw ends the link with a log line instead of leaving it stuck.</summary>
    private async Task Guarded(RpcConnection connection, Func<RpcConnection, Task> loop)
    {
        try
        {
            await loop(connection).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            lock (_sendQueue) connection.Sending = false;
            Disconnect(connection);
        }
    }

    private byte[]? BuildFrame(ClientRpcWrapper item, byte[] key)
    {
        var package = new rpc.RpcPackage();
        switch (item.type)
        {
            case ClientRpcWrapper.Type.Request:
                byte[]? content = null;
                if (item._pb != null) content = new rpc.Protocol { type = 2, pb = item._pb }.ToByteArray();
                else if (item._json != null) content = new rpc.Protocol { type = 1, json = item._json }.ToByteArray();
                package.request = new rpc.RpcRequest { id = item.id, service = item.service, method = item.method, content = content };
                break;
            case ClientRpcWrapper.Type.Response:
                package.response = new rpc.RpcResponse { id = item.id, content = item._pb };
                break;
            default:
                Log.Error("unsuport type " + (int)item.type);
                return null;
        }
        var result = RpcFrame.Build(package, key, out var frame);
        if (result == RpcFrame.BuildResult.Ok) return frame;
        Log.Warning($"[RpcTcpSocket] {item.service}.{item.method} (id {item.id}) not sent: the package is too long ({result})");
        if (item.type == ClientRpcWrapper.Type.Request) Post(() => listener.OnRequestNotSent(item.id));
        return null;
    }

    private async Task ReceiveLoop(RpcConnection connection)
    {
        while (true)
        {
            int count;
            try
            {
                count = await connection.Socket.ReceiveAsync(connection.Reader.FreeSpace, SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                count = 0;
            }
            lock (_locker)
            {
                if (!ReferenceEquals(connection, _socket))
                {
                    connection.Close();
                    return;
                }
            }
            if (count < 1)
            {
                Disconnect(connection);
                return;
            }
            var fault = connection.Reader.Commit(count, Deliver);
            if (fault != RpcFrameReader.Fault.None)
            {
                Log.Warning($"[RpcTcpSocket] closing the link: received frame fault {fault}");
                Disconnect(connection);
                return;
            }
        }
    }

    private void Deliver(rpc.RpcPackage package)
    {
        if (package.response is { } response)
        {
            var content = response.content ?? Array.Empty<byte>();
            // A malformed content throws into the reader, which ends the link.
            var protocol = rpc.Protocol.Parse(content);
            var reply = new RpcRespone { protocol = protocol, timeout = false, ok = true };
            uint id = response.id;
            Post(() => listener.PushResponse(id, reply));
        }
        else if (package.request is { } request)
        {
            Post(() => listener.PushRequest(0, request.service, request.method, request.content));
        }
    }

    /// <summary>Closes the current link (or, given one, only that link) and reports it; a connect under way goes on.</summary>
    private void Disconnect(RpcConnection? which)
    {
        lock (_locker)
        {
            if (which != null && !ReferenceEquals(which, _socket))
            {
                which.Close();
                return;
            }
            if (s == Status.Connecting && which == null) return;
            EN_ABCC = DEFAULT_ABCC;
            if (_socket == null) return;
            _socket.Close();
            _socket = null;
            Post(ReportDisconnected);
        }
    }

    // Reported on the main thread a frame later, also when a new connect has replaced the closed link
    // by then: the old link's requests can no longer be answered and the listener must hear of the loss.
    // The listener keeps the requests of the link that is up (see IsOnOpenLink).
    private void ReportDisconnected() => listener.OnTcpStatusChange(Status.Disconnected);

    private void ClearQueue()
    {
        lock (_sendQueue) _sendQueue.Clear();
    }

    private void SetStatus(Status status)
    {
        s = status;
        Post(() => listener.OnTcpStatusChange(status));
    }

    /// <summary>To the dispatcher when there is one, else to the host's own main-thread queue.</summary>
    private void Post(System.Action action)
    {
        var dispatcher = MainThread.ins;
        if (dispatcher != null) dispatcher.Post(action);
        else if (host != null && ReferenceEquals(Host.Current, host)) host.Post(action);
    }
}
