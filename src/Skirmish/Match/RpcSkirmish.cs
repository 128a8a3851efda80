namespace Skirmish;

/// <summary>
/// An online run found through matchmaking, played as a player does: the title's online button
/// and the class panel's match button, with the account and progress kept in the data folder
/// between runs. Every step is printed and bounded.
/// </summary>
public static class RpcSkirmish
{
    /// <summary>
    /// The run on its own host, ready to <see cref="MenuRun.RunOnline"/>; the stores' saves open
    /// their files through <paramref name="storedFileStreams"/> when given.
    /// </summary>
    public static MenuRun Create(SkirmishSettings settings, TextWriter output, string? dataFolder, CheckedFiles? checks = null,
        Func<string, FileStreamOptions, FileStream>? storedFileStreams = null)
    {
        if (settings.Rpc == null) throw new ArgumentException("a matchmaking run needs an RPC server", nameof(settings));
        return new MenuRun(settings, output, dataFolder, checks, storedFileStreams);
    }

    /// <summary>
    /// Plays the run when the stored account can be kept: both stores are read before the link
    /// comes up, since a login can hand out an account that a store left untouched could not keep.
    /// </summary>
    public static int Run(MenuRun run, TextWriter error)
    {
        if (StoredAccount.KeepProblem() is { } why)
        {
            error.WriteLine($"{Program.PROGRAM_NAME}: the run does not start: {why}, so an account the login gave could not be kept.");
            return Program.EXIT_FAILED;
        }
        return run.RunOnline();
    }
}
