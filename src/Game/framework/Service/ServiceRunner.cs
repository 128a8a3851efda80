namespace Quorvex.Framework;

/// <summary>Hosts one service on the centre: starts it, pulses it once it is ready, draws and shuts it down.</summary>
public class ServiceRunner : IServiceRunner
{
    protected ServiceCenter? center;
    protected IService? service;
    protected bool isReady;

    public ServiceRunner(ServiceCenter center, IService service)
    {
        this.center = center;
        this.service = service;
    }

    /// <summary>Told when another runner's service shuts down.</summary>
    public ServiceShutdown? OnShutdown { get; set; }

    public IService? Service => service;

    public bool _IsReady => isReady;

    public virtual void Ready() => isReady = true;

    public virtual void Startup() => service?.Run(this);

    public virtual void Shutdown()
    {
        center?.RemoveRunner(this);
        service?.Terminate();
        center = null;
        service = null;
    }

    public void Pulse(float delta)
    {
        if (isReady) service?.Pulse(delta);
    }

    public void NotifyShutdown(IService shuttingDown) => OnShutdown?.Invoke(shuttingDown);

    /// <summary>Draws the service's graph at that height; returns the height used.</summary>
    public float DrawGraph(float y)
    {
        if (!isReady || service is not IServiceGraph graph) return 0f;
        float height = graph.Height;
        Gui.BeginGroup(new Rect(1f, y, graph.Width, height));
        try
        {
            graph.Draw();
        }
        finally
        {
            Gui.EndGroup();
        }
        return height;
    }
}
