namespace Game.Net;

/// <summary>The reply a request's callback receives: the server's protocol, or the failure reply (time-out, not sent, link lost).</summary>
public sealed class RpcRespone
{
    public rpc.Protocol? protocol;
    public bool timeout;
    public bool ok;

    /// <summary>Creation time in milliseconds; the round trip once a response is delivered.</summary>
    public long timesend = Utils.GetTimestampMiliseconds();

    public static RpcRespone Failure() => new() { timeout = true, ok = false };

    public bool IsFailure => timeout && !ok;
}
