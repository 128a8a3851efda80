namespace Quorvex.Framework;

/// <summary>Installs the service that <see cref="Create"/> makes, with a logger of type T.</summary>
public class ServiceInstaller<T> : ServiceInstaller
{
    /// <summary>Whether the service's logger is enabled.</summary>
    public bool EnableLog = true;

    public virtual IService? Create() => null;

    public override void _Install(ServiceCenter center)
    {
        var service = Create();
        if (service != null) center.AddRunner(new ServiceRunner<T>(center, service, EnableLog));
    }
}
