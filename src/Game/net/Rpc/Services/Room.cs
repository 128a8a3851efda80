using Game.Net;

namespace Services;

/// <summary>A test service: logs the text it is sent and answers a fixed text.</summary>
public sealed class Room : RpcService
{
    protected override void RegisterMethods(Dictionary<string, RpcServiceMethod> table) => table["Test1"] = Test1;

    public void Test1(Action<object> reply, RpcRequest request)
    {
        var message = RpcClient.Decode<rpc.Json>(request.protocol.pb ?? Array.Empty<byte>());
        Log.Error(Sanitize.ForLog(message.Json_));
        reply(Encode(new rpc.Json { Json_ = "22323" }));
    }
}
