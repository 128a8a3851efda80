namespace Quorvex.Framework;

/// <summary>A runner that also keeps the service type's logger while the service runs.</summary>
public class ServiceRunner<T> : ServiceRunner
{
    private readonly bool enableLog;
    protected Logger<T>? logger;

    public ServiceRunner(ServiceCenter center, IService service, bool enableLog)
        : base(center, service)
    {
        this.enableLog = enableLog;
    }

    public Logger<T>? Logger => logger;

    public override void Startup()
    {
        var owner = center;
        base.Startup();
        // Made here, not at construction, so that a runner the centre turned away never holds
        // the type's one logger; a second listed runner of the same type shares the first one's.
        if (owner != null && Logger<T>.instance == null)
        {
            logger = new Logger<T>(owner.LogType, owner.LogLevel, enableLog);
            logger._Init();
        }
    }

    public override void Shutdown()
    {
        var owned = logger;
        logger = null;
        try
        {
            owned?._Dispose();
        }
        finally
        {
            // A log file that cannot be written must not keep the service running.
            base.Shutdown();
        }
    }
}
