namespace Game.Shell;

/// <summary>What the menus learn of an RPC call: a server reply (ok) or the failure reply (timeout, no protocol).</summary>
public readonly record struct ShellRpcReply(bool Timeout, bool Ok, string Protocol)
{
    public static readonly ShellRpcReply Failure = new(true, false, "");
}
