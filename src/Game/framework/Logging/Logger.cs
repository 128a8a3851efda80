namespace Quorvex.Framework;

/// <summary>
/// A named framework log: lines go to the engine's log (console bit) and are collected for a file
/// (file bit), which is appended to when the logger is disposed.
/// </summary>
public class Logger
{
    private const string SEPARATOR = "================================================================";

    protected string name = "";
    protected LogType type = LogType.DISABLE;
    protected LogLevel level = LogLevel.VERBOSE;
    protected bool enabled = true;
    protected readonly List<string> fileMessages = new();

    public Logger(string name, LogType type, LogLevel level, bool enabled)
    {
        this.name = name;
        this.type = type;
        this.level = level;
        this.enabled = enabled;
    }

    public string Name => name;

    public LogType Type => type;

    public LogLevel Level => level;

    public bool Enabled => enabled;

    /// <summary>Lines waiting for the file.</summary>
    public int PendingFileLines => fileMessages.Count;

    /// <summary>The file this logger appends to.</summary>
    public string FilePath => PathUtility.DataFolder + "/" + name + ".log";

    public virtual void _Init()
    {
    }

    public virtual void _Dispose() => WriteFile();

    public bool _IsFileEnabled() => enabled && (type & LogType.FILE) != 0;

    private bool IsConsoleEnabled => enabled && (type & LogType.CONSOLE) != 0;

    /// <summary>Logs a line at that level: dropped above the logger's level or when disabled.</summary>
    public void Write(LogLevel lineLevel, string message)
    {
        if (!enabled || lineLevel > level) return;
        if (IsConsoleEnabled)
        {
            switch (lineLevel)
            {
                case LogLevel.EXCEPTION:
                case LogLevel.ERROR:
                    Platform.Log.Error(message);
                    break;
                case LogLevel.WARNING:
                    Platform.Log.Warning(message);
                    break;
                default:
                    Platform.Log.Info(message);
                    break;
            }
        }
        if (_IsFileEnabled()) fileMessages.Add(message);
    }

    /// <summary>Appends the separator and the waiting lines; they stay waiting, so a second call appends them again.</summary>
    private void WriteFile()
    {
        if (!_IsFileEnabled() || fileMessages.Count == 0) return;
        Directory.CreateDirectory(PathUtility.DataFolder);
        using var writer = new StreamWriter(FilePath, append: true);
        writer.WriteLine(SEPARATOR);
        foreach (var line in fileMessages) writer.WriteLine(line);
    }
}
