namespace Skirmish;

/// <summary>
/// The errors the game logs during one run, and its warnings about the run's own files (a damaged
/// cache, unreadable preferences or credentials, rejected settings and keys), which a user must
/// hear of: counted, the first few kept, and shown on the console as they come where the run asks
/// for it. Warnings about the match itself stay in the log. Lines come from any thread.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>How many lines of each level are kept and shown.</summary>
    public const int KEPT_LINES = 20;

    public const string WARNING_PREFIX = Program.PROGRAM_NAME + ": warning: ";
    public const string ERROR_PREFIX = Program.PROGRAM_NAME + ": error logged: ";

    /// <summary>What a warning about one of the run's files names: the file, or the reader that speaks for it.</summary>
    private static readonly string[] FileMarks =
    [
        "prefs.json", "Preferences", CredentialStore.FileName, "Credential store", GameDataDocument.FILE_NAME, RpcSettings.FileName,
        BattleLinkSettings.FileName, AdKeySettings.FILE_NAME, "ad keys:", AnalyticsKeySettings.FILE_NAME, "analytics key:",
        LevelNavigationCache.FILE_EXTENSION, nameof(LevelNavigationCache),
    ];

    private readonly object gate = new();
    private readonly string[] folders;
    private readonly List<string> errors = new();
    private readonly List<string> warnings = new();
    private readonly Action<LogEntry> onLog;
    private TextWriter? showWarnings;
    private TextWriter? showErrors;
    private int errorCount;
    private int warningCount;

    /// <summary>Listens to the running host's log; a new host forgets the listener, so make it after the host.</summary>
    public RunLog()
    {
        var host = Host.Current;
        folders = host == null ? [] : new[] { host.PersistentDataPath, host.ReadOnlyDataPath }.Distinct().ToArray();
        onLog = OnLog;
        Log.MessageLogged += onLog;
    }

    public int ErrorCount
    {
        get { lock (gate) return errorCount; }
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

    /// <summary>From now on warnings are written there as they come, those logged so far first.</summary>
    public void ShowWarnings(TextWriter to)
    {
        lock (gate)
        {
            showWarnings = to;
            foreach (var text in warnings) to.WriteLine(WARNING_PREFIX + text);
        }
    }

    /// <summary>From now on errors are written there as they come, those logged so far first.</summary>
    public void ShowErrors(TextWriter to)
    {
        lock (gate)
        {
            showErrors = to;
            foreach (var text in errors) to.WriteLine(ERROR_PREFIX + text);
        }
    }

    public void Dispose() => Log.MessageLogged -= onLog;

    /// <summary>A warning that names one of the run's files or data folders.</summary>
    public bool IsAboutTheRunsFiles(string text) =>
        FileMarks.Any(mark => text.Contains(mark, StringComparison.OrdinalIgnoreCase))
        || folders.Any(folder => text.Contains(folder, StringComparison.Ordinal));

    private void OnLog(LogEntry entry)
    {
        if (entry.Level < LogLevel.Warning) return;
        bool error = entry.Level >= LogLevel.Error;
        if (!error && !IsAboutTheRunsFiles(entry.Text)) return;
        lock (gate)
        {
            int count = error ? ++errorCount : ++warningCount;
            if (count > KEPT_LINES) return;
            (error ? errors : warnings).Add(entry.Text);
            var to = error ? showErrors : showWarnings;
            to?.WriteLine((error ? ERROR_PREFIX : WARNING_PREFIX) + entry.Text);
        }
    }
}
