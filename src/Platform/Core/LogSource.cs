namespace Platform;

/// <summary>
/// Where a log line comes from: a named part of the program. Listeners sort lines by their source,
/// never by their wording, so a text can change without changing who hears of it. A source that
/// reads or keeps one of the program's own files (stored data, settings) says so: its warnings
/// concern whoever runs the program, not only the log.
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

    public void Info(object? message) => Log.Write(LogLevel.Info, message?.ToString() ?? "Null", "", this);

    public void Warning(object? message) => Log.Write(LogLevel.Warning, message?.ToString() ?? "Null", "", this);

    public void Error(object? message) => Log.Write(LogLevel.Error, message?.ToString() ?? "Null", "", this);

    public override string ToString() => Name;
}
