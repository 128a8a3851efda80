using Google.Protobuf;

namespace Game.Net;

/// <summary>
/// The game's client of the matchmaking and login server. Requests get an id and a callback that
/// is called exactly once: with the server's reply, or with the failure reply when the request
/// could not be sent, the link went down or no answer came in time. Main thread only; the
/// socket's results arrive through the main-thread dispatcher.
/// </summary>
public sealed partial class RpcClient : Singleton<RpcClient>, IRpcSocketListener
{
    private const string MatchFullText = "服务器爆满，请稍后再试，去玩玩单人版吧";

    private static RpcClient? lastCreated;

    static RpcClient() => Host.ProcessReset += () =>
    {
        // The previous run's link must not outlive it.
        lastCreated?.socket.Terminal();
        lastCreated = null;
    };

    public readonly RpcTcpSocket socket;

    private readonly Dictionary<uint, ClientRpcWrapper> _request = new();
    private readonly List<ClientRpcWrapper> _delay_timeout_call = new();
    private readonly RpcRespone _resp_time_out = RpcRespone.Failure();
    private readonly Dictionary<string, RpcService?> services = new(StringComparer.Ordinal);
    private int nframe_dis;
    private RpcTcpSocket.Status _Status = RpcTcpSocket.Status.Disconnected;
    private float tick;

    public RpcClient()
    {
        socket = new RpcTcpSocket(this);
        lastCreated = this;
    }

    public bool IsConnected => socket.IsConnected;

    public RpcTcpSocket.Status Status => _Status;

    /// <summary>Seconds of connected time counted towards the next keep-alive.</summary>
    public float Tick => tick;

    public int PendingCount => _request.Count;

    /// <summary>Whether an enqueue is under way, so that a match push is accepted.</summary>
    public bool IsMatching { get; internal set; }

    /// <summary>Connects to the RPC endpoint of the settings; the arguments are not used.</summary>
    public void Connect(string ip, int port)
    {
        if (socket.IsConnected) return;
        var settings = RpcSettings.Current;
        socket.Connect(settings.EndpointHost, settings.EndpointPort);
    }

    public void SendRequest(string service, string method, string json, Action<RpcRespone>? callback)
    {
        if (!socket.IsConnected)
        {
            callback?.Invoke(RpcRespone.Failure());
            return;
        }
        Queue(new ClientRpcWrapper(service, method, json ?? "", callback));
    }

    public void SendRequest<T>(string service, string method, T contract, Action<RpcRespone>? callback) where T : IMessage
    {
        if (!socket.IsConnected)
        {
            callback?.Invoke(RpcRespone.Failure());
            return;
        }
        Queue(new ClientRpcWrapper(service, method, Encode(contract), callback));
    }

    private void Queue(ClientRpcWrapper item)
    {
        _request[item.id] = item;
        socket.SendRequest(item);
        // A socket that can no longer send answers at once; nothing stays pending then.
        if (item.Answered) _request.Remove(item.id);
    }

    public void SendResponse(uint id, byte[] content)
    {
        if (socket.IsConnected) socket.SendResponse(new ClientRpcWrapper(id, content));
    }

    public void Disconnect(bool force)
    {
        if (!force && Clock.FrameCount - nframe_dis <= 20) return;
        socket.Terminal();
        nframe_dis = Clock.FrameCount;
    }

    public void ResetForHotUpdate()
    {
        tick = 0;
        nframe_dis = 0;
        _Status = RpcTcpSocket.Status.Disconnected;
    }

    public void TryCheckConnection()
    {
        if (!IsConnected) GatewayServer.ins?.CheckStatus();
    }

    public void SetTrustMe(string text)
    {
        if (IsConnected) socket.SetTruseMeString(text);
    }

    /// <summary>Ages pending requests by <paramref name="delta"/> seconds, fails the expired ones, and sends the keep-alive.</summary>
    public void UpdateTimeOut(float delta)
    {
        _delay_timeout_call.Clear();
        foreach (var item in _request.Values)
        {
            item.time -= delta;
            if (item.time <= 0) _delay_timeout_call.Add(item);
        }
        foreach (var item in _delay_timeout_call)
        {
            item.InVoke(_resp_time_out);
            _request.Remove(item.id);
        }
        _delay_timeout_call.Clear();
        tick += delta;
        if (socket.IsConnected && tick > DevConfig.TimeTickForRPC && _Status == RpcTcpSocket.Status.Connected)
        {
            tick = 0;
            SendRequest("rpc", "tick", "", _ => { });
        }
    }

    public void OnTcpStatusChange(RpcTcpSocket.Status status)
    {
        if (status != RpcTcpSocket.Status.Connected && status != RpcTcpSocket.Status.Connecting)
        {
            // Nothing pending on a lost link can be answered; a link that replaced it keeps its own.
            FailPendingOfLostLinks();
            IsMatching = false;
        }
        if (_Status == RpcTcpSocket.Status.Connected || status == RpcTcpSocket.Status.Connected)
        {
            if (status == RpcTcpSocket.Status.Connected)
            {
                tick = Rng.Range(0f, 15f) - Rng.Range(-3f, -1f);
                _Status = RpcTcpSocket.Status.Connected;
                GatewayServer.ins?.OnServerConnected();
                return;
            }
            if (status == RpcTcpSocket.Status.Disconnected)
            {
                tick = 0;
                _Status = RpcTcpSocket.Status.Disconnected;
                GatewayServer.ins?.OnServerDisconnected();
                return;
            }
        }
        _Status = status;
        if (status == RpcTcpSocket.Status.ConnectFaild) GatewayServer.ins?.OnServerConnectFaild();
        else if (status == RpcTcpSocket.Status.Disconnected) GatewayServer.ins?.OnServerDisconnected();
    }

    public void PushResponse(uint id, RpcRespone resp)
    {
        if (resp.protocol is { timestamp: > 0 } p) Utils.SetCurrentServerTime(p.timestamp);
        if (!_request.Remove(id, out var item)) return;
        resp.timesend -= item.ts;
        item.InVoke(resp);
    }

    public void PushResponse(uint id, byte[] content)
    {
        if (!_request.Remove(id, out var item)) return;
        var protocol = rpc.Protocol.Parse(content);
        if (protocol.timestamp > 0) Utils.SetCurrentServerTime(protocol.timestamp);
        var resp = new RpcRespone { protocol = protocol, timeout = false, ok = true };
        resp.timesend -= item.ts;
        item.InVoke(resp);
    }

    public void OnRequestNotSent(uint id)
    {
        if (_request.Remove(id, out var item)) item.InVoke(RpcRespone.Failure());
    }

    private void FailPendingOfLostLinks()
    {
        if (_request.Count == 0) return;
        var lost = _request.Values.Where(item => !socket.IsOnOpenLink(item)).ToArray();
        foreach (var item in lost) _request.Remove(item.id);
        foreach (var item in lost) item.InVoke(_resp_time_out);
    }

    public static byte[] Encode<T>(T contract) where T : IMessage => BytesConverter.ProtoBufToBytes(contract);

    public static T Decode<T>(byte[] bytes) where T : IMessage<T>, new() => BytesConverter.BytesToProtoBuf<T>(bytes, 0, bytes.Length);
}
