using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text.Json;
using Google.Protobuf;
using Peers.Rpc.Wire;

namespace Peers.Rpc;

/// <summary>A call the double received.</summary>
public sealed record ReceivedCall(int Session, uint Id, string Service, string Method, int Type, string Json, byte[] Pb);

/// <summary>
/// The matchmaking and login server, as a double on loopback: frames both ways, verify, login
/// (a new account for empty credentials), enqueue and dequeue with pairing, keep-alive ticks,
/// and hooks to delay, drop or break replies. Answers are written from its own threads.
/// </summary>
public sealed class RpcServerDouble : IDisposable
{
    /// <summary>The service name of match pushes: the client handles names beginning with "l" itself.</summary>
    public const string LobbyService = "lobby";

    private readonly TcpListener listener;
    private readonly byte[] key;
    private readonly IRoomRegistry rooms;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<int, RpcDoubleSession> sessions = new();
    private readonly ConcurrentQueue<ReceivedCall> calls = new();
    private readonly ConcurrentDictionary<string, string> passwords = new();
    private readonly ConcurrentDictionary<string, TimeSpan> delays = new();
    private readonly ConcurrentDictionary<string, bool> silent = new();
    private readonly List<RpcDoubleSession> waiting = new();
    private readonly object matchGate = new();
    private readonly Task acceptLoop;
    private readonly ManualResetEventSlim listenerStopped = new();
    private volatile bool holdAccept, acceptHeld;
    private int nextSession;
    private int nextAccount = 100000;
    private int playersPerMatch = 2;

    /// <summary>Listens on loopback, on <paramref name="port"/> (0: a port the system picks).</summary>
    public RpcServerDouble(byte[] key, IRoomRegistry? rooms = null, int port = 0)
    {
        this.key = key;
        this.rooms = rooms ?? new InMemoryRoomRegistry();
        listener = new TcpListener(Loopback.Port(port));
        listener.Start();
        Port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Host => Loopback.Address.ToString();

    /// <summary>Code the enqueue call answers ("0" queued).</summary>
    public string EnqueueCode { get; set; } = "0";

    /// <summary>The server time stamped on every reply (seconds since 1970), 0 for none.</summary>
    public int Timestamp { get; set; }

    /// <summary>Answers every call with an id the client never sent, before the real answer.</summary>
    public bool ReplyUnknownIdFirst { get; set; }

    /// <summary>Players the queue gathers into one match: 2 by default, 1 to send each player to a room of his own.</summary>
    public int PlayersPerMatch
    {
        get => Volatile.Read(ref playersPerMatch);
        set => Volatile.Write(ref playersPerMatch, value is 1 or 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "1 or 2 players per match"));
    }

    /// <summary>
    /// Whether a login with an account the double does not know takes it as it is (its id and
    /// password kept from then on) instead of refusing it: for a double that outlives no restart,
    /// where the accounts of its earlier runs are stored on the clients only.
    /// </summary>
    public bool AdmitUnknownAccounts { get; set; }

    /// <summary>When set, every login is answered with this record instead of checking the account.</summary>
    public PlayerBaseInfo? LoginAnswer { get; set; }

    public IReadOnlyCollection<ReceivedCall> Calls => calls.ToArray();

    public IReadOnlyList<RpcDoubleSession> Sessions => sessions.Values.OrderBy(s => s.Index).ToArray();

    public IReadOnlyDictionary<string, string> Accounts => passwords;

    /// <summary>Delays the answers to one call.</summary>
    public void Delay(string service, string method, TimeSpan by) => delays[service + "." + method] = by;

    /// <summary>Never answers one call.</summary>
    public void Silence(string service, string method) => silent[service + "." + method] = true;

    public void AddAccount(string uuid, string password) => passwords[uuid] = password;

    /// <summary>Waits, bounded, until a condition on the double holds.</summary>
    public bool WaitFor(Func<RpcServerDouble, bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition(this))
        {
            if (DateTime.UtcNow >= end) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    public RpcDoubleSession? Session(int index) => sessions.TryGetValue(index, out var s) ? s : null;

    /// <summary>Sends a server push to one session.</summary>
    public void Push(int session, string service, string method, string json) =>
        Send(session, WireFrame.Push(service, method, WireFrame.JsonProtocol(json, Timestamp)));

    public void Push(int session, string service, string method, Protocol protocol) =>
        Send(session, WireFrame.Push(service, method, protocol));

    public void PushMatchError(int session) => Push(session, LobbyService, "T1_ParkourMatchError", "");

    public void Send(int session, RpcPackage package) => Session(session)?.SendRaw(WireFrame.Encode(package, key));

    public byte[] Key => key;

    /// <summary>
    /// For the double's own tests: its accept loop, once past its check for the stop, waits there
    /// (5 s at most) until <see cref="Dispose"/> has stopped the listener, before its next accept.
    /// </summary>
    public bool HoldAcceptUntilStopped
    {
        get => holdAccept;
        set => holdAccept = value;
    }

    /// <summary>The accept loop waits where <see cref="HoldAcceptUntilStopped"/> holds it.</summary>
    public bool AcceptHeld => acceptHeld;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            if (holdAccept)
            {
                acceptHeld = true;
                listenerStopped.Wait(TimeSpan.FromSeconds(5));
            }
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            // Dispose may stop the listener between the loop's check and its next accept.
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                return;
            }
            var session = new RpcDoubleSession(Interlocked.Increment(ref nextSession) - 1, client);
            sessions[session.Index] = session;
            _ = Task.Run(() => ReadLoop(session));
        }
    }

    private async Task ReadLoop(RpcDoubleSession session)
    {
        while (!stop.IsCancellationRequested && !session.IsClosed)
        {
            var frame = await session.ReadFrameAsync(stop.Token).ConfigureAwait(false);
            if (frame == null) break;
            var package = WireFrame.DecodeBody(frame.Value.Body, frame.Value.Flag, key);
            if (package == null)
            {
                session.Close("bad frame");
                break;
            }
            if (package.Request != null) Handle(session, package.Request);
        }
        session.Close();
        lock (matchGate) waiting.Remove(session);
    }

    private void Handle(RpcDoubleSession session, RpcRequest request)
    {
        Protocol protocol;
        try
        {
            protocol = request.HasContent ? Protocol.Parser.ParseFrom(request.Content) : new Protocol();
        }
        catch (InvalidProtocolBufferException)
        {
            session.Close("bad content");
            return;
        }
        var call = new ReceivedCall(session.Index, request.Id, request.Service, request.Method, protocol.Type, protocol.Json, protocol.Pb.ToByteArray());
        calls.Enqueue(call);
        string name = request.Service + "." + request.Method;
        if (silent.ContainsKey(name)) return;
        var answer = Answer(session, call);
        if (answer == null) return;
        if (answer.Timestamp == 0 && Timestamp != 0) answer.Timestamp = Timestamp;
        if (delays.TryGetValue(name, out var delay))
        {
            _ = Task.Delay(delay, stop.Token).ContinueWith(t =>
            {
                if (!t.IsCanceled) Reply(session, request.Id, answer);
            }, TaskScheduler.Default);
            return;
        }
        Reply(session, request.Id, answer);
        if (name == "match.parkour_enqueue") TryPair();
    }

    private void Reply(RpcDoubleSession session, uint id, Protocol answer)
    {
        if (ReplyUnknownIdFirst) session.SendRaw(WireFrame.Encode(WireFrame.Response(id + 1000, answer), key));
        session.SendRaw(WireFrame.Encode(WireFrame.Response(id, answer), key));
    }

    private Protocol? Answer(RpcDoubleSession session, ReceivedCall call)
    {
        switch (call.Service + "." + call.Method)
        {
            case "verify.trust_me":
                return WireFrame.JsonProtocol("ok");
            case "login.login":
                return WireFrame.PbProtocol(LoginAnswer ?? LogIn(session, call.Json));
            case "match.parkour_enqueue":
                if (EnqueueCode == "0")
                {
                    lock (matchGate)
                    {
                        if (!waiting.Contains(session)) waiting.Add(session);
                    }
                }
                return WireFrame.JsonProtocol(EnqueueCode);
            case "match.parkour_dequeue":
                lock (matchGate) waiting.Remove(session);
                return WireFrame.JsonProtocol("0");
            case "rpc.tick":
                return WireFrame.JsonProtocol("");
            case "account.forgot_pwd_sms":
                return WireFrame.JsonProtocol("{\"ret\":0}");
            default:
                return WireFrame.JsonProtocol("{\"ret\":-1,\"error\":\"unknown call\"}");
        }
    }

    private PlayerBaseInfo LogIn(RpcDoubleSession session, string json)
    {
        string uuid = "", password = "";
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.TryGetProperty("uuid", out var u) && u.ValueKind == JsonValueKind.String) uuid = u.GetString() ?? "";
            if (root.TryGetProperty("password", out var p) && p.ValueKind == JsonValueKind.String) password = p.GetString() ?? "";
            else if (root.TryGetProperty("pwd", out var q) && q.ValueKind == JsonValueKind.String) password = q.GetString() ?? "";
        }
        catch (JsonException)
        {
            return new PlayerBaseInfo { Ret = 2 };
        }
        if (uuid.Length == 0 && password.Length == 0)
        {
            uuid = Interlocked.Increment(ref nextAccount).ToString(System.Globalization.CultureInfo.InvariantCulture);
            password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            passwords[uuid] = password;
        }
        else if (AdmitUnknownAccounts && uuid.Length > 0 && password.Length > 0 && passwords.TryAdd(uuid, password))
        {
            // Taken as it came: the account of an earlier run of the double.
        }
        else if (!passwords.TryGetValue(uuid, out var known) || known != password)
        {
            return new PlayerBaseInfo { Ret = 1 };
        }
        session.Uuid = uuid;
        return new PlayerBaseInfo { Ret = 0, Uuid = uuid, Password = password };
    }

    private void TryPair()
    {
        RpcDoubleSession[] matched;
        lock (matchGate)
        {
            waiting.RemoveAll(s => s.IsClosed);
            int size = PlayersPerMatch;
            if (waiting.Count < size) return;
            matched = waiting.GetRange(0, size).ToArray();
            waiting.RemoveRange(0, size);
        }
        var grant = rooms.OpenRoom(matched.Length);
        for (int i = 0; i < matched.Length; i++) PushMatch(matched[i], grant, grant.Tokens[i]);
    }

    private void PushMatch(RpcDoubleSession session, RoomGrant grant, int token)
    {
        string json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["ip"] = grant.Ip, ["port"] = grant.Port, ["vid"] = grant.Vid, ["rid"] = grant.Rid, ["token"] = token, ["timestamp"] = Timestamp,
        });
        session.SendRaw(WireFrame.Encode(WireFrame.Push(LobbyService, "T1_ParkourMatchSuccess", WireFrame.JsonProtocol(json, Timestamp)), key));
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        listenerStopped.Set();
        foreach (var s in sessions.Values) s.Close();
        acceptLoop.Wait(TimeSpan.FromSeconds(5));
    }
}
