namespace Quorvex.Framework;

/// <summary>The one logger of a service type, named after the type's namespace.</summary>
public class Logger<T> : Logger
{
    private static Logger<T>? _instance;

    static Logger() => Host.ProcessReset += () => _instance = null;

    public Logger(LogType type, LogLevel level, bool enabled)
        : base(typeof(T).Namespace ?? "", type, level, enabled)
    {
        if (_instance != null) throw new InvalidOperationException("Same type logger can't be created twice!");
        _instance = this;
    }

    public static Logger<T>? instance => _instance;

    public override void _Dispose()
    {
        // Cleared first, so that a later centre can make this type's logger again even if the file fails.
        if (_instance == this) _instance = null;
        base._Dispose();
    }
}
