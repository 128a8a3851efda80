using Game.Net;

namespace Services;

/// <summary>A test service: logs the request's text and its contract's text, answering each.</summary>
public sealed class rpctest213132132142414124 : RpcService
{
    protected override void RegisterMethods(Dictionary<string, RpcServiceMethod> table) => table["Test1"] = Test1;

    public void Test1(Action<object> reply, RpcRequest request)
    {
        Log.Error(Sanitize.ForLog(request.protocol.json));
        reply(Encode(new rpc.Json { Json_ = "22323" }));
        var message = RpcClient.Decode<rpc.Json>(request.protocol.pb ?? Array.Empty<byte>());
        Log.Error(Sanitize.ForLog(message.Json_));
        reply(Encode(new rpc.Json { Json_ = "22323" }));
    }
}
