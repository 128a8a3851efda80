namespace Quorvex.Framework;

/// <summary>The process-wide framework logger; it listens to the engine's log while the centre lives.</summary>
public sealed class GlobalLogger : Logger
{
    public const string NAME = "Quorvex.Global";

    private static GlobalLogger? _instance;

    static GlobalLogger() => Host.ProcessReset += () => _instance = null;

    private GlobalLogger(LogType type, LogLevel level)
        : base(NAME, type, level, true)
    {
    }

    public static GlobalLogger? instance => _instance;

    /// <summary>The global logger, made with the centre's settings on first call.</summary>
    public static GlobalLogger _GetInstance()
    {
        if (_instance == null)
        {
            var center = ServiceCenter.Center();
            _instance = new GlobalLogger(center.LogType, center.LogLevel);
        }
        return _instance;
    }

    public override void _Init()
    {
        Platform.Log.MessageLogged -= OnMessageLogged;
        Platform.Log.MessageLogged += OnMessageLogged;
    }

    public override void _Dispose()
    {
        Platform.Log.MessageLogged -= OnMessageLogged;
        if (_instance == this) _instance = null;
        base._Dispose();
    }

    private void OnMessageLogged(LogEntry entry)
    {
        // Engine lines are only observed: the framework keeps no copy of them.
    }
}
