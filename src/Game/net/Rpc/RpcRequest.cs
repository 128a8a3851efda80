namespace Game.Net;

/// <summary>What a client-side service method receives: the request's protocol.</summary>
public sealed class RpcRequest
{
    public RpcRequest(rpc.Protocol protocol) => this.protocol = protocol;

    public rpc.Protocol protocol;
}
