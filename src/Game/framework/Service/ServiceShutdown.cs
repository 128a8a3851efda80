namespace Quorvex.Framework;

/// <summary>Tells a runner that another service is shutting down.</summary>
public delegate void ServiceShutdown(IService service);
