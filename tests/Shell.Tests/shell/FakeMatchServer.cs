namespace Shell.Tests.Shell;

/// <summary>
/// Stands in for the matchmaking server behind the shell's RPC call point: records each request
/// and answers an enqueue with the reply it is given, or holds it until the test answers.
/// </summary>
public sealed class FakeMatchServer
{
    private readonly List<Action<ShellRpcReply>> held = new();

    public List<string> Requests { get; } = new();

    /// <summary>The enqueue answer; none holds the request.</summary>
    public ShellRpcReply? EnqueueReply { get; set; }

    public static FakeMatchServer Install()
    {
        var server = new FakeMatchServer();
        ShellRpc.Sender = server.Send;
        return server;
    }

    public int CountOf(string method) => Requests.Count(r => r == "match/" + method);

    public void AnswerHeld(ShellRpcReply reply)
    {
        var callbacks = held.ToArray();
        held.Clear();
        foreach (var callback in callbacks) callback(reply);
    }

    public static ShellRpcReply Ok(string text) => new(false, true, text);

    private void Send(string service, string method, string json, Action<ShellRpcReply> callback)
    {
        Requests.Add(service + "/" + method);
        if (method != UIInfantrySelectPanel.EnqueueMethod)
        {
            callback(Ok("0"));
            return;
        }
        if (EnqueueReply is { } reply)
        {
            callback(reply);
            return;
        }
        held.Add(callback);
    }
}
