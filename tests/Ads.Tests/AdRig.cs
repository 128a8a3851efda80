using System.Text;

namespace Ads.Tests;

/// <summary>
/// A host with the ad hub and its listener, a recording fake for every ad bridge class, and the
/// events the hub raised. Keys in the documents it writes are made up per class.
/// </summary>
public sealed class AdRig : IDisposable
{
    public AdRig(bool developmentBuild = false, string? keySettings = null)
    {
        Host = new Host();
        Device.IsDevelopmentBuild = developmentBuild;
        if (keySettings != null)
        {
            Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
            File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, AdKeySettings.FILE_NAME), keySettings);
        }
        Fakes = AdBridgeFakes.RegisterAll();
        Hub = AdSystem.EnsureHub();
        Listener = ADMgrListener.Instance!;
        Hub.OnADShow += (t, m) => Events.Add($"show {(int)t} {m}");
        Hub.OnADClose += (t, m) => Events.Add($"close {(int)t} {m}");
        Hub.OnADComplete += (t, m) => Events.Add($"complete {(int)t} {m}");
        Hub.OnADLoadOk += (t, m) => Events.Add($"loaded {(int)t} {m}");
        Hub.OnADLoadFail += (t, m) => Events.Add($"loadfail {(int)t} {m}");
        Hub.OnADSkiped += (t, m) => Events.Add($"skipped {(int)t} {m}");
        Host.Step();
    }

    public Host Host { get; }

    public ADMgr Hub { get; }

    public ADMgrListener Listener { get; }

    public IReadOnlyDictionary<string, AdNetworkFake> Fakes { get; }

    /// <summary>Hub events in order: "complete 401 ADVideoComplete".</summary>
    public List<string> Events { get; } = new();

    public static string KeyOf(string className) => "key-" + className;

    public static string PosOf(string className) => "pos-" + className;

    /// <summary>A game-data document with an entry per class: both setters unless the class takes none.</summary>
    public static string Document(params string[] classes) => Json("\"EnableADReward\": true", classes, c => AdapterCatalogue.Find(c)!.TakesSetters);

    /// <summary>A key settings file giving every class its made-up key and placement id.</summary>
    public static string KeySettings(params string[] classes) => Json(null, classes, _ => true);

    private static string Json(string? head, string[] classes, Func<string, bool> withSetters)
    {
        var json = new StringBuilder("{");
        if (head != null) json.Append(head);
        foreach (var c in classes)
        {
            if (json.Length > 1) json.Append(", ");
            json.Append('"').Append(c).Append("\": {");
            if (withSetters(c)) json.Append("\"SetAPPKEY\": \"").Append(KeyOf(c)).Append("\", \"SetPOSID\": \"").Append(PosOf(c)).Append('"');
            json.Append('}');
        }
        return json.Append('}').ToString();
    }

    public void Configure(params string[] classes) => Hub.InitSDK(Document(classes));

    /// <summary>The recording network behind a bridge-driven adapter class.</summary>
    public AdNetworkFake FakeOf(string className) => Fakes[(AdNetworkScripts.Find(className) ?? throw new ArgumentException(className + " has no bridge")).Network.Name];

    /// <summary>What the Android side of a bridge-driven adapter class sends and answers.</summary>
    public static BridgeAdScript ScriptOf(string className) =>
        (AdNetworkScripts.Find(className) ?? throw new ArgumentException(className + " has no bridge")).Ad;

    /// <summary>The adapter of a class that the hub configured.</summary>
    public static IADManager AdapterOf(string className) =>
        AdapterCatalogue.Find(className)?.Existing() ?? throw new InvalidOperationException(className + " does not exist");

    public IADManager Adapter(EADSDKType type) => ADMgr.RegisteredAdapter(type) ?? throw new InvalidOperationException(type + " is not registered");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A log line with its level: "i:" information, "w:" warning, "e:" error.</summary>
    public static string Tagged(LogEntry e) =>
        e.Level switch { LogLevel.Info => "i:", LogLevel.Warning => "w:", _ => "e:" } + e.Text;

    /// <summary>Steps until the real-time clock has moved on by the seconds.</summary>
    public void StepSeconds(float seconds)
    {
        float end = Clock.RealTime + seconds;
        for (int i = 0; i < 10_000 && Clock.RealTime < end; i++) Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
