using System.Collections;

namespace Game.Net;

/// <summary>
/// Keeps the RPC client going for the game: ages its requests every 20 seconds of real time,
/// logs in with the stored account whenever the link comes up, and notes lost links.
/// </summary>
public sealed class GatewayServer : Behaviour
{
    public const int MAX_AUTO_RETRY_TIMES = 2;

    /// <summary>Seconds of real time between two time-out pumps.</summary>
    public const float PumpSeconds = 20f;

    /// <summary>The server-list document's path on the notice host ("{0}" the download source); nothing fetches it yet.</summary>
    public const string ServerListPath = "/qz/" + "/serverlist_{0}.json";

    /// <summary>The server-list document: status 1 usable, 2 and 3 switch the gateway off.</summary>
    public sealed class ServerList
    {
        public int status;
        public string msg = "";
        public List<string> list = new();
        public string url = "";
    }

    /// <summary>One entry of the server list: "a.b.c.d:port". Pooled; a recycled entry forgets its server.</summary>
    public sealed class ServerPairInfo : ObjectRecycleableBase<ServerPairInfo>
    {
        public string ip = "";
        public int port;

        public override void dtor()
        {
            ip = "";
            port = 0;
        }
    }

    private static GatewayServer? _ins;

    static GatewayServer() => Host.ProcessReset += () => _ins = null;

    public static GatewayServer? ins => _ins.Exists() ? _ins : null;

    public bool Disable;
    public float time_rpc;
    public float realTimeTick;
    public bool HasEverConnectServerOK;
    public bool _version_check_faild = true;
    public int RetryTimes;
    public int _cache_use_times;
    public int total_faild_times;
    public string? _cache;

    private Routine? _co_check_;

    /// <summary>Login requests sent so far (for watching the link).</summary>
    public int LoginsSent { get; private set; }

    /// <summary>Lost links the client reported so far (for watching the link).</summary>
    public int LinksLost { get; private set; }

    protected override void OnWake()
    {
        if (_ins.Exists())
        {
            World.DestroyImmediate(Owner);
            return;
        }
        _ins = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    protected override void OnStart() => realTimeTick = Clock.RealTime;

    protected override void OnFrame()
    {
        time_rpc = Clock.RealTime - realTimeTick;
        if (time_rpc > PumpSeconds)
        {
            RpcClient.ins.UpdateTimeOut(time_rpc);
            time_rpc = 0;
            realTimeTick = Clock.RealTime;
        }
    }

    public void CheckStatus()
    {
        if (Disable || RpcClient.ins.IsConnected) return;
        if (_co_check_ != null) StopRoutine(_co_check_);
        _co_check_ = null;
    }

    public void OnServerConnected()
    {
        total_faild_times = 0;
        RetryTimes = 0;
        HasEverConnectServerOK = true;
        var (uuid, password) = StoredAccount.Load();
        var login = new Login { uuid = uuid, password = password };
        LoginsSent++;
        RpcClient.ins.SendRequest("login", "login", login.ToJson(), OnLoginReply);
    }

    /// <summary>
    /// Each login reply: true when the server accepted the account, and what came of storing the
    /// account it gave (none when it gave none).
    /// </summary>
    public event Action<bool, AccountSave?>? LoginAnswered;

    private void OnLoginReply(RpcRespone resp)
    {
        bool accepted = Accept(resp, out var saved);
        LoginAnswered?.Invoke(accepted, saved);
    }

    private static bool Accept(RpcRespone resp, out AccountSave? saved)
    {
        saved = null;
        if (resp.protocol == null || !resp.ok) return false;
        rpc.PlayerBaseInfo info;
        try
        {
            info = RpcClient.Decode<rpc.PlayerBaseInfo>(resp.protocol.pb ?? Array.Empty<byte>());
        }
        catch (Google.Protobuf.InvalidProtocolBufferException)
        {
            Log.Warning("[GatewayServer] the login reply is no player record; nothing is stored");
            return false;
        }
        if (info.Ret != 0) return false;
        // A reply without an account keeps the one stored.
        if (info.Uuid.Length > 0) saved = StoredAccount.Store(info.Uuid, info.Password);
        else Log.Warning("[GatewayServer] the login reply carries no account; the stored one is kept");
        Log.Info("login ok");
        return true;
    }

    public void OnServerDisconnected()
    {
        LinksLost++;
        CheckStatus();
        StartRoutine(WaitBeforeRetry());
    }

    public void OnServerConnectFaild()
    {
        if (Disable) return;
        CheckStatus();
        StartRoutine(WaitBeforeRetry());
    }

    public void ResetTryTimes() => RetryTimes = 0;

    public void OnCheckVersionResult(bool ok)
    {
    }

    /// <summary>The server-list check: it ends at once, so the client connects only where asked.</summary>
    public IEnumerator Check()
    {
        yield break;
    }

    private static IEnumerator WaitBeforeRetry()
    {
        yield return new WaitSeconds(Rng.Range(5f, 15f));
    }
}
