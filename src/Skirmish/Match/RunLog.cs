namespace Skirmish;

/// <summary>
/// The errors the game logs during one run, and the warnings of the parts that read or keep the
/// program's own files (a damaged cache, unreadable preferences or credentials, rejected settings,
/// keys and game data), which a user must hear of: counted, the first few kept, and shown on the
/// console as they come once the run names it. Which warnings those are follows from their
/// source (<see cref="LogSource.OwnFiles"/>), never from their wording; warnings about the match
/// itself stay in the log. Lines come from any thread.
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

    /// <summary>Warnings an earlier log of the same run showed, each kept from being shown or counted a second time.</summary>
    private readonly Dictionary<string, int> shownBefore = new(StringComparer.Ordinal);

    /// <summary>The texts of the warnings heard, as far as <see cref="REMEMBERED_WARNINGS"/>, so a later log can leave out their repeats.</summary>
    private readonly List<string> heard = new();

    /// <summary>How many warning texts are remembered for a later log; beyond them repeats count twice.</summary>
    private const int REMEMBERED_WARNINGS = 4096;

    /// <summary>Listens to the log; a new host forgets the listener, so make it after the host.</summary>
    public RunLog()
    {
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

    /// <summary>
    /// This log goes on from <paramref name="earlier"/>, whose warnings were already shown (the
    /// checks before the run, which read the same files): their count goes on here, and the same
    /// words said again by the run are neither shown nor counted again.
    /// </summary>
    public RunLog Follow(RunLog earlier)
    {
        string[] texts;
        int count;
        lock (earlier.gate)
        {
            texts = earlier.heard.ToArray();
            count = earlier.warningCount;
        }
        lock (gate)
        {
            foreach (var text in texts) shownBefore[text] = shownBefore.GetValueOrDefault(text) + 1;
            // Warnings heard before this call (the run's start) and not yet shown.
            var own = heard.ToArray();
            int ownCount = warningCount;
            heard.Clear();
            warnings.Clear();
            warningCount = count + ownCount - own.Length;
            foreach (var text in own) Heard(text);
        }
        return this;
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
        lock (gate)
        {
            if (warningCount <= KEPT_LINES) return null;
            return $"{Program.PROGRAM_NAME}: {warningCount} warning(s) about the run's files; the first {KEPT_LINES} are shown";
        }
    }

    /// <summary>How many errors were logged and how many of them were shown; none when there were none.</summary>
    public string? Summary()
    {
        lock (gate)
        {
            if (errorCount == 0) return null;
            return $"{Program.PROGRAM_NAME}: the game logged {errorCount} error(s)"
                + (errorCount > errors.Count ? $"; the first {errors.Count} are shown" : "");
        }
    }

    public void Dispose() => Log.MessageLogged -= onLog;

    /// <summary>A warning that concerns the run's files: its source reads or keeps one of them.</summary>
    public static bool IsAboutTheRunsFiles(LogEntry entry) => entry.Source is { OwnFiles: true };

    private void OnLog(LogEntry entry)
    {
        if (entry.Level < LogLevel.Warning) return;
        bool error = entry.Level >= LogLevel.Error;
        if (!error && !IsAboutTheRunsFiles(entry)) return;
        lock (gate)
        {
            if (!error)
            {
                Heard(entry.Text);
                return;
            }
            if (++errorCount > KEPT_LINES) return;
            errors.Add(entry.Text);
            showErrors?.WriteLine(ERROR_PREFIX + entry.Text);
        }
    }

    /// <summary>A warning, under the gate: left out when an earlier log showed it, otherwise counted and shown while within the first few.</summary>
    private void Heard(string text)
    {
        if (shownBefore.TryGetValue(text, out int repeats) && repeats > 0)
        {
            shownBefore[text] = repeats - 1;
            return;
        }
        if (heard.Count < REMEMBERED_WARNINGS) heard.Add(text);
        if (++warningCount > KEPT_LINES) return;
        warnings.Add(text);
        showWarnings?.WriteLine(WARNING_PREFIX + text);
    }
}
