namespace Skirmish;

/// <summary>
/// What the checks before a run found in the files it reads, and the settings they read, handed
/// to the run: it uses these settings instead of reading the files again, and its log goes on from
/// these warnings (see <see cref="RunLog(CheckedFiles?)"/>).
/// </summary>
public sealed record CheckedFiles
{
    /// <summary>Nothing the run reads logged an error: the run may start.</summary>
    public bool Usable => ErrorCount == 0;

    /// <summary>The first warnings about the files, as far as <see cref="RunLog.KEPT_LINES"/>.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    public int WarningCount { get; init; }

    /// <summary>The first errors, as far as <see cref="RunLog.KEPT_LINES"/>.</summary>
    public IReadOnlyList<string> Errors { get; init; } = [];

    public int ErrorCount { get; init; }

    /// <summary>The sources of the files read; the run's log leaves their warnings out, as these were said.</summary>
    public IReadOnlySet<LogSource> Sources { get; init; } = new HashSet<LogSource>();

    /// <summary>These checks and more warnings about the run's files, found since: counted, and kept as far as the cap.</summary>
    public CheckedFiles Said(IReadOnlyList<string> more) => more.Count == 0 ? this : this with
    {
        Warnings = Warnings.Concat(more).Take(RunLog.KEPT_LINES).ToArray(),
        WarningCount = WarningCount + more.Count,
    };

    /// <summary>The RPC settings as the run reads them; none when it reads none.</summary>
    public RpcSettings? Rpc { get; init; }

    /// <summary>The battle link's settings; none when the run plays offline.</summary>
    public BattleLinkSettings? Link { get; init; }
}
