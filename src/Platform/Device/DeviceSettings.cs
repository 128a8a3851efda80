namespace Platform;

/// <summary>
/// Facts about the device and the installed app, per host. The defaults describe a mid-range
/// Android phone with a release build installed; tests change them freely.
/// </summary>
public sealed class DeviceSettings
{
    private int memoryMB = 3072;
    private string appVersion = "1.3.1";
    private string deviceId = "7f3a9c2e5b10d846";
    private string platformName = "Android";

    /// <summary>System memory in megabytes.</summary>
    public int MemoryMB
    {
        get => memoryMB;
        set => memoryMB = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Memory size cannot be negative.");
    }

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.ChineseSimplified;

    /// <summary>The installed app's version text, for example "1.3.1".</summary>
    public string AppVersion
    {
        get => appVersion;
        set => appVersion = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsDevelopmentBuild { get; set; }

    public NetworkReachability Reachability { get; set; } = NetworkReachability.Wifi;

    /// <summary>The device's unique identifier.</summary>
    public string DeviceId
    {
        get => deviceId;
        set => deviceId = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string PlatformName
    {
        get => platformName;
        set => platformName = value ?? throw new ArgumentNullException(nameof(value));
    }
}
