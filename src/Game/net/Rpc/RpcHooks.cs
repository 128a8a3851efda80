namespace Game.Net;

/// <summary>
/// Where the RPC client reaches the app shell: the shared dialog and the start of an online
/// battle. The shell sets these; until it does, the client logs what it would have shown.
/// </summary>
public static class RpcHooks
{
    static RpcHooks() => Host.ProcessReset += () =>
    {
        ShowDialog = null;
        HideDialog = null;
        StartMatch = null;
    };

    /// <summary>Shows the shared dialog with a text and a confirm action (no cancel action).</summary>
    public static Action<string, System.Action?>? ShowDialog { get; set; }

    public static System.Action? HideDialog { get; set; }

    /// <summary>A match was announced: fill the match ticket and load the online battle.</summary>
    public static Action<MatchTicket>? StartMatch { get; set; }

    internal static void Dialog(string text)
    {
        var show = ShowDialog;
        if (show == null)
        {
            Log.Warning("[RpcClient] no dialog to show: " + text);
            return;
        }
        show(text, () => HideDialog?.Invoke());
    }
}
