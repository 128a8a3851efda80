namespace Game.Shell;

/// <summary>
/// The one place where the title's menus reach the matchmaking server. No RPC link is made from
/// here yet, so every request gets the failure reply at once, as a request on an unconnected
/// client does; the callback runs exactly once.
/// </summary>
public static class ShellRpc
{
    public static void SendRequest(string service, string method, string json, Action<ShellRpcReply> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(ShellRpcReply.Failure);
    }
}
