namespace Game.Net;

/// <summary>The client-side services a server push may name, by full name.</summary>
public static class RpcServices
{
    private static readonly Dictionary<string, Func<RpcService>> Known = new(StringComparer.Ordinal)
    {
        ["Services.Room"] = () => new Services.Room(),
        ["Services.rpctest213132132142414124"] = () => new Services.rpctest213132132142414124(),
    };

    /// <summary>A new instance of the named service, or null when no service has that name.</summary>
    public static RpcService? Create(string fullName) => Known.TryGetValue(fullName, out var make) ? make() : null;
}
