namespace Quorvex.Framework;

/// <summary>
/// Hosts the services installed by the installer components on its object: installs them at start,
/// starts them in the first frame and pulses them from then on; runs work posted for the main thread
/// and, when asked, a worker thread for asynchronous tasks. One per process.
/// </summary>
public sealed partial class ServiceCenter : Behaviour
{
    public const string DUPLICATE_ERROR = "Duplicated ServiceCenter component！";
    public const string MISSING_ERROR = "ServiceCenter component is missing!";
    public const int SERVICE_TITLE_HEIGHT = 60;
    public const int SERVICE_MARGIN = 1;

    private static ServiceCenter? _instance;

    static ServiceCenter() => Host.ProcessReset += () => _instance = null;

    public LogType LogType = LogType.CONSOLE;
    public LogLevel LogLevel = LogLevel.VERBOSE;
    public bool UseMultithreading;
    public bool ShowGraph;

    private List<ServiceRunner>? runners = new();

    /// <summary>Runners whose pulse failure has been reported.</summary>
    private readonly HashSet<ServiceRunner> pulseFailed = new(ReferenceEqualityComparer.Instance);
    private StateMachine? controller;
    private int graphIndex = -1;

    public static ServiceCenter? instance => _instance.Exists() ? _instance : null;

    public int RunnerCount => runners?.Count ?? 0;

    /// <summary>The state the centre is in; null before it starts.</summary>
    public State? CurrentState => controller?.Current;

    /// <summary>The runner whose graph is open in the overlay, or -1.</summary>
    public int GraphIndex => graphIndex;

    public static ServiceCenter Center() => instance ?? throw new MissingComponentException(MISSING_ERROR);

    public static IService? GetService(string id) => Center().FindService(id);

    public static T? GetService<T>() where T : class
    {
        var center = Center();
        if (center.runners == null) return null;
        foreach (var runner in center.runners)
        {
            if (runner._IsReady && runner.Service is T service) return service;
        }
        return null;
    }

    /// <summary>The first ready service with that id, or null.</summary>
    public IService? FindService(string id)
    {
        if (runners == null) return null;
        foreach (var runner in runners)
        {
            if (runner._IsReady && runner.Service != null && runner.Service.Id == id) return runner.Service;
        }
        return null;
    }

    /// <summary>Lists the runner unless one for the same service or the same id is listed already.</summary>
    public void AddRunner(ServiceRunner runner)
    {
        if (runners == null || runner.Service == null) return;
        if (IndexOfSameService(runner.Service) >= 0) return;
        runners.Add(runner);
    }

    /// <summary>Tells every other runner about the runner's service, then unlists it.</summary>
    public void RemoveRunner(ServiceRunner runner)
    {
        if (runners == null || runner.Service == null) return;
        var service = runner.Service;
        // Over a copy: a shutdown callback may change the list.
        foreach (var other in runners.ToArray())
        {
            if (other != runner && other.OnShutdown != null) other.NotifyShutdown(service);
        }
        int at = IndexOfSameService(service);
        if (at >= 0) runners.RemoveAt(at);
    }

    public ServiceRunner? GetRunnerByIndex(int index) =>
        runners != null && index >= 0 && index < runners.Count ? runners[index] : null;

    /// <summary>Starts one runner's service; one that fails is reported and the runners after it still start.</summary>
    public void StartRunner(ServiceRunner runner)
    {
        try
        {
            runner.Startup();
        }
        catch (Exception e)
        {
            ReportFailure(runner, "run", e);
        }
    }

    /// <summary>Pulses every runner, last to first; a failing pulse is reported once per runner and keeps no other from its pulse.</summary>
    public void RunServices(float delta)
    {
        if (runners == null) return;
        for (int i = runners.Count - 1; i >= 0; i--)
        {
            if (runners == null) return;
            if (i >= runners.Count) continue;
            var runner = runners[i];
            try
            {
                runner.Pulse(delta);
            }
            catch (Exception e)
            {
                // A pulse that fails tends to fail every frame.
                if (pulseFailed.Add(runner)) ReportFailure(runner, "pulse", e);
            }
        }
    }

    private static void ReportFailure(ServiceRunner runner, string step, Exception e) =>
        Log.Error($"ServiceCenter: the {step} of service \"{runner.Service?.Id}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private int IndexOfSameService(IService service)
    {
        if (runners == null) return -1;
        for (int i = 0; i < runners.Count; i++)
        {
            var listed = runners[i].Service;
            if (listed == null) continue;
            if (ReferenceEquals(listed, service) || listed.Id == service.Id) return i;
        }
        return -1;
    }

    protected override void OnWake()
    {
        if (instance != null)
        {
            // A second centre would start a second worker and tear down the first one's loggers.
            Log.Error(DUPLICATE_ERROR);
            World.DestroyImmediate(this);
            return;
        }
        _instance = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnStart() => Init();

    private void Init()
    {
        GlobalLogger._GetInstance()._Init();
        if (UseMultithreading) StartWorker();
        controller = new StateMachine(this);
        controller.ChangeState(new LoadServiceState());
    }

    protected override void OnFrame()
    {
        controller?.Pulse(Clock.DeltaTime);
        RunPostedActions();
    }

    protected override void OnDestroyed()
    {
        if (_instance != this) return;
        if (runners != null)
        {
            for (int i = runners.Count - 1; i >= 0; i--)
            {
                if (runners == null || i >= runners.Count) continue;
                try
                {
                    runners[i].Shutdown();
                }
                catch (Exception e)
                {
                    // One service failing to stop must not keep the others running.
                    Log.Exception(e);
                }
            }
        }
        runners = null;
        controller = null;
        StopWorker();
        _instance = null;
        GlobalLogger.instance?._Dispose();
    }
}
