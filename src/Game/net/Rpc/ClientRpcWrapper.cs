namespace Game.Net;

/// <summary>One queued RPC item: a request with its callback, or a response to a server push.</summary>
public sealed class ClientRpcWrapper
{
    public enum Type
    {
        Request = 0,
        Response = 1,
    }

    /// <summary>Seconds a request may wait for its answer.</summary>
    public const float TimeoutSeconds = 10f;

    private const uint IdLimit = 1u << 24;

    private static uint _id_allocator = 1;

    static ClientRpcWrapper() => Host.ProcessReset += () => _id_allocator = 1;

    /// <summary>The id given last (tests move it near the wrap).</summary>
    internal static uint LastId
    {
        get => _id_allocator;
        set => _id_allocator = value;
    }

    /// <summary>Whether the item has been given its reply.</summary>
    public bool Answered { get; private set; }

    public Type type;
    public string service = "";
    public string method = "";
    public uint id;
    public Action<RpcRespone>? cb;
    public float time = TimeoutSeconds;
    public string? _json;
    public byte[]? _pb;
    public long ts = Utils.GetTimestampMiliseconds();

    /// <summary>The connection the request was queued on (0: none); only that connection can answer it.</summary>
    internal int link;

    public ClientRpcWrapper(string service, string method, string? json, Action<RpcRespone>? callback)
    {
        type = Type.Request;
        this.service = service;
        this.method = method;
        _json = json;
        cb = callback;
        id = NextId();
    }

    public ClientRpcWrapper(string service, string method, byte[]? pb, Action<RpcRespone>? callback)
    {
        type = Type.Request;
        this.service = service;
        this.method = method;
        _pb = pb;
        cb = callback;
        id = NextId();
    }

    public ClientRpcWrapper(uint id, byte[]? content)
    {
        type = Type.Response;
        this.id = id;
        _pb = content;
    }

    /// <summary>Ids run from 2 up to 2^24 - 1, then start again at 1.</summary>
    private static uint NextId()
    {
        _id_allocator++;
        if (_id_allocator >= IdLimit) _id_allocator = 1;
        return _id_allocator;
    }

    /// <summary>Calls the callback once with the reply; later calls do nothing. A callback's exception is logged.</summary>
    public void InVoke(RpcRespone resp)
    {
        Answered = true;
        var callback = cb;
        if (callback == null) return;
        cb = null;
        try
        {
            callback(resp);
        }
        catch (Exception e)
        {
            Log.Warning($"[RpcClient] the callback of {service}.{method} (id {id}) failed:");
            Log.Exception(e);
            return;
        }
        if (!resp.timeout) AverageTimeSpan.Enquene(resp.timesend);
    }
}
