namespace Skirmish;

/// <summary>
/// An online run found through matchmaking, played as a player does: the title's online button
/// and the class panel's match button, with the account and progress kept in the data folder
/// between runs. Every step is printed and bounded.
/// </summary>
public static class RpcSkirmish
{
    /// <summary>The run on its own host, ready to <see cref="MenuRun.RunOnline"/>.</summary>
    public static MenuRun Create(SkirmishSettings settings, TextWriter output, string? dataFolder)
    {
        if (settings.Rpc == null) throw new ArgumentException("a matchmaking run needs an RPC server", nameof(settings));
        return new MenuRun(settings, output, dataFolder);
    }
}
