using Google.Protobuf;

namespace Game.Net;

/// <summary>A client-side service method: a reply callback taking one object, and the request.</summary>
public delegate void RpcServiceMethod(Action<object> reply, RpcRequest request);

/// <summary>
/// A client-side service the server may call by name. Each service lists its methods explicitly;
/// nothing is looked up by reflection.
/// </summary>
public abstract class RpcService
{
    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal) { "_Inner_Invoke__", "GetServiceName", "Encode" };

    private Dictionary<string, RpcServiceMethod>? methods;

    /// <summary>The explicit table of this service's methods.</summary>
    protected abstract void RegisterMethods(Dictionary<string, RpcServiceMethod> table);

    public string GetServiceName() => GetType().FullName ?? GetType().Name;

    public static byte[] Encode<T>(T contract) where T : IMessage => BytesConverter.ProtoBufToBytes(contract);

    /// <summary>
    /// Calls the named method. Its reply (a text as JSON, anything else as encoded bytes) is sent
    /// back as the response to <paramref name="id"/> when the call carried one.
    /// </summary>
    public void _Inner_Invoke__(uint id, string method, rpc.Protocol req)
    {
        if (Reserved.Contains(method)) return;
        if (methods == null)
        {
            methods = new Dictionary<string, RpcServiceMethod>(StringComparer.Ordinal);
            RegisterMethods(methods);
        }
        if (!methods.TryGetValue(method, out var call))
        {
            Log.Error("Unknown method " + Sanitize.ForLog(method, 64));
            return;
        }
        call(answer => Reply(id, answer), new RpcRequest(req));
    }

    private static void Reply(uint id, object answer)
    {
        var protocol = answer is string text
            ? new rpc.Protocol { type = 1, json = text }
            : new rpc.Protocol { type = 2, pb = answer as byte[] ?? (answer as IMessage)?.ToByteArray() ?? Array.Empty<byte>() };
        if (id != 0) RpcClient.ins.SendResponse(id, protocol.ToByteArray());
    }
}
