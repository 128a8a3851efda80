namespace Framework.Tests.Fixtures;

/// <summary>A service that writes what is done to it into a journal shared by a test; it can be told to fail in its start or its pulse.</summary>
internal sealed class RecordingService : IService
{
    private readonly List<string> journal;
    private readonly bool readyOnRun;

    public RecordingService(string id, List<string> journal, bool readyOnRun)
    {
        Id = id;
        this.journal = journal;
        this.readyOnRun = readyOnRun;
    }

    public string Id { get; }

    public IServiceRunner? Runner { get; private set; }

    public int Pulses { get; private set; }

    /// <summary>"run", "pulse" or "terminate": that step throws after it is journalled.</summary>
    public string? FailsIn { get; set; }

    public void Run(IServiceRunner runner)
    {
        Runner = runner;
        journal.Add("run " + Id);
        if (readyOnRun) runner.Ready();
        if (FailsIn == "run") throw new InvalidOperationException("run of " + Id + " failed");
    }

    public void Pulse(float delta)
    {
        Pulses++;
        journal.Add("pulse " + Id);
        if (FailsIn == "pulse") throw new InvalidOperationException("pulse of " + Id + " failed");
    }

    public void Terminate()
    {
        journal.Add("terminate " + Id);
        if (FailsIn == "terminate") throw new InvalidOperationException("terminate of " + Id + " failed");
    }
}
