namespace Platform;

/// <summary>
/// Where a log line comes from: a named part of the program. Listeners sort lines by their source,
/// never by their wording, so a text can change without changing who hears of it. A source that
/// reads or keeps one of the program's own files (stored data, settings) says so: its warnings
/// concern whoever runs the program, not only the log. Every line it writes starts with its name,
/// so callers write only what happened.
/// </summary>
public sealed class LogSource
{
    public LogSource(string name, bool ownFiles = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        OwnFiles = ownFiles;
    }

    public string Name { get; }

    /// <summary>The source reads or keeps one of the program's own files.</summary>
    public bool OwnFiles { get; }

    public void Info(object? message) => Log.Write(LogLevel.Info, Line(message), "", this);

    public void Warning(object? message) => Log.Write(LogLevel.Warning, Line(message), "", this);

    public void Error(object? message) => Log.Write(LogLevel.Error, Line(message), "", this);

    /// <summary>The text of a line this source writes: its name, then the message.</summary>
    public string Line(object? message) => Name + ": " + (message?.ToString() ?? "Null");

    public override string ToString() => Name;
}
