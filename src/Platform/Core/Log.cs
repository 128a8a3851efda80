namespace Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line written to the log; <paramref name="Source"/> is who wrote it, none for the general log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string StackTrace, LogSource? Source = null);

/// <summary>
/// The engine's log. Texts are written exactly as given; listeners (the log-message
/// notification) are called on the thread that logged. Console echo is a host setting.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] listeners = Array.Empty<Action<LogEntry>>();
    private static Action<LogEntry>[] auditors = Array.Empty<Action<LogEntry>>();

    /// <summary>Where lines are echoed besides the listeners; null for nowhere.</summary>
    public static TextWriter? Echo { get; set; }

    /// <summary>Lowest level that is echoed.</summary>
    public static LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    /// <summary>The log-message notification: every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry> MessageLogged
    {
        add { lock (Gate) listeners = [.. listeners, value]; }
        remove { lock (Gate) listeners = listeners.Where(l => l != value).ToArray(); }
    }

    /// <summary>
    /// Like <see cref="MessageLogged"/>, but kept when a new host starts: for harnesses that
    /// watch every host of a run (a test run's check for unexpected errors).
    /// </summary>
    public static event Action<LogEntry> AuditLogged
    {
        add { lock (Gate) auditors = [.. auditors, value]; }
        remove { lock (Gate) auditors = auditors.Where(l => l != value).ToArray(); }
    }

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", "");

    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", "");

    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", "");

    public static void Exception(Exception exception) =>
        Write(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    internal static void Write(LogLevel level, string text, string stack, LogSource? source = null)
    {
        var entry = new LogEntry(level, text, stack, source);
        var echo = Echo;
        if (echo != null && level >= EchoLevel)
        {
            lock (Gate) echo.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
        }
        var audit = auditors;
        Notify(audit, entry);
        foreach (var listener in listeners)
        {
            try
            {
                listener(entry);
            }
            catch (System.Exception e)
            {
                // A failing listener must not break the code that logged, nor go unseen by the
                // auditors; it is not told about its own failure, which could fail again.
                Notify(audit, new LogEntry(LogLevel.Exception, $"Log listener failed: {e.GetType().Name}: {e.Message}", e.StackTrace ?? ""));
            }
        }
    }

    private static void Notify(Action<LogEntry>[] targets, LogEntry entry)
    {
        foreach (var auditor in targets)
        {
            try
            {
                auditor(entry);
            }
            catch (System.Exception)
            {
                // An auditor answers for its own failures (the test guard reports them itself).
            }
        }
    }

    internal static void ResetListeners()
    {
        lock (Gate) listeners = Array.Empty<Action<LogEntry>>();
    }
}

/// <summary>Collects every log line while it is alive; tests read what the game wrote.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly Action<LogEntry> handler;

    public LogCapture()
    {
        handler = e => { lock (entries) entries.Add(e); };
        Log.MessageLogged += handler;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Texts(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level >= LogLevel.Error);

    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    public void Dispose() => Log.MessageLogged -= handler;
}
