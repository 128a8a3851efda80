namespace Skirmish;

/// <summary>
/// The errors the game logs during one run, and the warnings of the parts that read or keep the
/// program's own files (a damaged cache, unreadable preferences or credentials, rejected settings,
/// keys and game data), which a user must hear of: counted, the first few kept, and shown on the
/// console as they come once the run names it. Which warnings those are follows from their
/// source (<see cref="LogSource.OwnFiles"/>), never from their wording; warnings about the match
/// itself stay in the log. A run's log goes on from the checks before it, which read some of
/// those files and said what they found. Lines come from any thread.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>How many lines of each level are kept and shown.</summary>
    public const int KEPT_LINES = 20;

    public const string WARNING_PREFIX = Program.PROGRAM_NAME + ": warning: ";
    public const string ERROR_PREFIX = Program.PROGRAM_NAME + ": error logged: ";

    private readonly object gate = new();
    private readonly List<string> errors = new();
    private readonly List<string> warnings = new();
    private readonly Action<LogEntry> onLog;
    private TextWriter? showWarnings;
    private TextWriter? showErrors;
    private int errorCount;
    private int warningCount;

    /// <summary>Sources whose files the checks before the run read and reported; their warnings were said there.</summary>
    private readonly IReadOnlySet<LogSource> checkedSources;

    /// <summary>
    /// Listens to the log; a new host forgets the listener, so make it after the host. A run's log
    /// goes on from the checks before it (<paramref name="checks"/>), which were shown already:
    /// their count goes on here, and the sources whose files they read are not heard again.
    /// </summary>
    public RunLog(CheckedFiles? checks = null)
    {
        checkedSources = checks?.Sources ?? new HashSet<LogSource>();
        warningCount = checks?.WarningCount ?? 0;
        onLog = OnLog;
        Log.MessageLogged += onLog;
    }

    public int ErrorCount
    {
        get { lock (gate) return errorCount; }
    }

    public int WarningCount
    {
        get { lock (gate) return warningCount; }
    }

    /// <summary>The first errors logged.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (gate) return errors.ToArray(); }
    }

    /// <summary>The first warnings logged about the run's files.</summary>
    public IReadOnlyList<string> Warnings
    {
        get { lock (gate) return warnings.ToArray(); }
    }

    /// <summary>
    /// From now on warnings go to <paramref name="output"/> and errors to <paramref name="errorOutput"/>
    /// as they come, those logged so far first.
    /// </summary>
    public void Show(TextWriter output, TextWriter errorOutput)
    {
        lock (gate)
        {
            showWarnings = output;
            showErrors = errorOutput;
            foreach (var text in warnings) output.WriteLine(WARNING_PREFIX + text);
            foreach (var text in errors) errorOutput.WriteLine(ERROR_PREFIX + text);
        }
    }

    /// <summary>How many warnings there were, once there were more than those shown; none until then.</summary>
    public string? WarningSummary()
    {
        lock (gate) return WarningSummary(warningCount);
    }

    /// <summary>What the checks before a run found, shown as a run's log shows its own.</summary>
    public static void Show(CheckedFiles checks, TextWriter output, TextWriter errorOutput)
    {
        foreach (var text in checks.Warnings) output.WriteLine(WARNING_PREFIX + text);
        foreach (var text in checks.Errors) errorOutput.WriteLine(ERROR_PREFIX + text);
    }

    public static string? WarningSummary(int warningCount) => warningCount <= KEPT_LINES
        ? null
        : $"{Program.PROGRAM_NAME}: {warningCount} warning(s) about the run's files; the first {KEPT_LINES} are shown";

    public static string? Summary(int errorCount, int shown) => errorCount == 0
        ? null
        : $"{Program.PROGRAM_NAME}: the game logged {errorCount} error(s)" + (errorCount > shown ? $"; the first {shown} are shown" : "");

    /// <summary>How many errors were logged and how many of them were shown; none when there were none.</summary>
    public string? Summary()
    {
        lock (gate) return Summary(errorCount, errors.Count);
    }

    public void Dispose() => Log.MessageLogged -= onLog;

    /// <summary>A warning that concerns the run's files: its source reads or keeps one of them.</summary>
    public static bool IsAboutTheRunsFiles(LogEntry entry) => entry.Source is { OwnFiles: true };

    private void OnLog(LogEntry entry)
    {
        if (entry.Level < LogLevel.Warning) return;
        bool error = entry.Level >= LogLevel.Error;
        if (!error && (!IsAboutTheRunsFiles(entry) || checkedSources.Contains(entry.Source!))) return;
        lock (gate)
        {
            if (!error)
            {
                if (++warningCount > KEPT_LINES) return;
                warnings.Add(entry.Text);
                showWarnings?.WriteLine(WARNING_PREFIX + entry.Text);
                return;
            }
            if (++errorCount > KEPT_LINES) return;
            errors.Add(entry.Text);
            showErrors?.WriteLine(ERROR_PREFIX + entry.Text);
        }
    }
}
