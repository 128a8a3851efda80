namespace Framework.Tests.Fixtures;

/// <summary>Installs a <see cref="RecordingService"/> with the id and journal the test gives.</summary>
internal sealed class RecordingInstaller : ServiceInstaller<RecordingService>
{
    public string ServiceId = "";
    public List<string> Journal = new();
    public bool ReadyOnRun = true;
    public string? FailsIn;

    public RecordingService? Made { get; private set; }

    public override IService? Create() => Made = new RecordingService(ServiceId, Journal, ReadyOnRun) { FailsIn = FailsIn };
}
