namespace Framework.Tests.Fixtures;

/// <summary>A host with one scene object carrying a service centre, to which a test adds installers.</summary>
internal sealed class ServiceScene : IDisposable
{
    public static readonly TimeSpan ThreadLimit = TimeSpan.FromSeconds(10);

    public ServiceScene(bool multithreading = false, bool showGraph = false)
    {
        Host = new Host();
        Object = new SceneObject("Services");
        Center = Object.AddComponent<ServiceCenter>();
        Center.UseMultithreading = multithreading;
        Center.ShowGraph = showGraph;
    }

    public Host Host { get; }

    public SceneObject Object { get; }

    public ServiceCenter Center { get; }

    public GuiRecorder Gui => Host.Module<GuiRecorder>();

    public T Install<T>() where T : ServiceInstaller, new() => Object.AddComponent<T>();

    public RecordingInstaller Install(string id, List<string> journal, bool readyOnRun = true)
    {
        var installer = Object.AddComponent<RecordingInstaller>();
        installer.ServiceId = id;
        installer.Journal = journal;
        installer.ReadyOnRun = readyOnRun;
        return installer;
    }

    /// <summary>Steps frames until the condition holds, pausing between them for other threads; bounded in wall time.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > ThreadLimit) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Destroys the centre and waits (bounded) for its worker to end.</summary>
    public bool DestroyCenter()
    {
        var worker = Center.WorkerThread;
        World.DestroyImmediate(Object);
        return worker == null || worker.Join(ThreadLimit);
    }

    public void Dispose()
    {
        if (Object.Exists()) DestroyCenter();
        Host.Dispose();
    }
}
