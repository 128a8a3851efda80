namespace Framework.Tests.Fixtures;

/// <summary>A service that writes what is done to it into a journal shared by a test.</summary>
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

    public void Run(IServiceRunner runner)
    {
        Runner = runner;
        journal.Add("run " + Id);
        if (readyOnRun) runner.Ready();
    }

    public void Pulse(float delta)
    {
        Pulses++;
        journal.Add("pulse " + Id);
    }

    public void Terminate() => journal.Add("terminate " + Id);
}
