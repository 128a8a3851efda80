namespace Game.Shell;

/// <summary>
/// The one place where the title's menus reach the matchmaking server. Until an RPC link is
/// plugged in through <see cref="Sender"/>, every request gets the failure reply at once, as a
/// request on an unconnected client does; the callback runs exactly once either way.
/// </summary>
public static class ShellRpc
{
    public delegate void RequestSender(string service, string method, string json, Action<ShellRpcReply> callback);

    /// <summary>The link that carries requests; none answers every request with the failure reply.</summary>
    public static RequestSender? Sender;

    static ShellRpc() => Host.ProcessReset += () => Sender = null;

    public static void SendRequest(string service, string method, string json, Action<ShellRpcReply> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sender = Sender;
        if (sender == null)
        {
            callback(ShellRpcReply.Failure);
            return;
        }
        sender(service, method, json, callback);
    }
}
