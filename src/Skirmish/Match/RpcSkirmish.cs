namespace Skirmish;

/// <summary>
/// An online run found through matchmaking, played as a player does: the title's online button
/// and the class panel's match button, with the account and progress kept in the data folder
/// between runs. Every step is printed and bounded.
/// </summary>
public static class RpcSkirmish
{
    /// <summary>The run's exit code; with <paramref name="errors"/> errors are written there as they come, warnings about the run's files on <paramref name="output"/>.</summary>
    public static int Run(SkirmishSettings settings, TextWriter output, string? dataFolder, TextWriter? errors = null)
    {
        if (settings.Rpc == null) throw new ArgumentException("a matchmaking run needs an RPC server", nameof(settings));
        using var run = new MenuRun(settings, output, dataFolder, errors);
        return run.RunOnline();
    }
}
