namespace Game.Net;

/// <summary>What the RPC socket reports, always on the main thread.</summary>
public interface IRpcSocketListener
{
    void OnTcpStatusChange(RpcTcpSocket.Status status);

    void PushResponse(uint id, RpcRespone resp);

    void PushRequest(uint id, string service, string method, byte[]? content);

    /// <summary>A request that was not sent (too long to frame): it must be answered with the failure reply now.</summary>
    void OnRequestNotSent(uint id);
}
