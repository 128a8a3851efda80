namespace Skirmish;

/// <summary>
/// An online run found through matchmaking, played as a player does: the title's online button
/// and the class panel's match button, with the account and progress kept in the data folder
/// between runs. Every step is printed and bounded.
/// </summary>
public static class RpcSkirmish
{
    /// <summary>The run's exit code; warnings and errors are written to <paramref name="problems"/> as they come.</summary>
    public static int Run(SkirmishSettings settings, TextWriter output, string? dataFolder, TextWriter? problems = null)
    {
        if (settings.Rpc == null) throw new ArgumentException("a matchmaking run needs an RPC server", nameof(settings));
        using var run = new MenuRun(settings, output, dataFolder, problems);
        return run.RunOnline();
    }
}
