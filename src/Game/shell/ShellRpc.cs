namespace Game.Shell;

/// <summary>
/// The one place where the title's menus reach the matchmaking server, through the RPC client
/// (or a <see cref="Sender"/> a test plugs in): a request on an unconnected client gets the
/// failure reply at once, and every callback runs exactly once. It also gives the RPC client the
/// shell's dialog and the start of a found match.
/// </summary>
public static class ShellRpc
{
    public delegate void RequestSender(string service, string method, string json, Action<ShellRpcReply> callback);

    /// <summary>Carries requests instead of the RPC client when set (tests).</summary>
    public static RequestSender? Sender;

    /// <summary>A match was found and the match ticket filled: the class panel starts the battle.</summary>
    public static event System.Action? MatchFound;

    static ShellRpc() => Host.ProcessReset += () =>
    {
        Sender = null;
        MatchFound = null;
    };

    public static void SendRequest(string service, string method, string json, Action<ShellRpcReply> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Sender is { } sender)
        {
            sender(service, method, json, callback);
            return;
        }
        Wire();
        var client = RpcClient.ins;
        Action<RpcRespone> answer = r => callback(new ShellRpcReply(r.timeout, r.ok, r.protocol?.json ?? ""));
        // Enqueue and dequeue go through the client's own calls: they tell it a match push is awaited.
        if (service == "match" && method == "parkour_enqueue") client.EnqueueMatch(answer);
        else if (service == "match" && method == "parkour_dequeue") client.DequeueMatch(answer);
        else client.SendRequest(service, method, json, answer);
    }

    /// <summary>Hands the RPC client the shell's dialog and the match start (again after a new process).</summary>
    public static void Wire()
    {
        RpcHooks.ShowDialog ??= (text, confirm) => UIManager.Instance?.ShowDialog(text, confirm, null);
        RpcHooks.HideDialog ??= () => UIManager.Instance?.HideDialog();
        RpcHooks.StartMatch ??= StartMatch;
    }

    private static void StartMatch(MatchTicket ticket)
    {
        if (!int.TryParse(ticket.RoomVid, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var vid)
            || !int.TryParse(ticket.RoomRid, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var rid)
            || !PublicData.ins.Fill(ticket.Ip, ticket.Port, vid, rid, ticket.Token))
        {
            Log.Warning("[ShellRpc] the announced match names no usable battle server; it is ignored");
            return;
        }
        var found = MatchFound;
        if (found == null) Log.Warning("[ShellRpc] a match was found but no panel starts the battle");
        else found();
    }
}
