/*
 * Holds no values of its own: reads and writes go straight through to the settings module of
 * whichever host is current, so switching hosts switches the values seen here.
 */
namespace Platform;

/// <summary>The running host's device facts (<see cref="DeviceSettings"/>).</summary>
public static class Device
{
    /// <summary>
    /// Looked up again on every access, so a reference kept from here stays with its host even
    /// after another becomes current.
    /// </summary>
    public static DeviceSettings Settings => Host.RequireCurrent().Module<DeviceSettings>();

    /// <summary>Changes several settings at once: <c>Device.Configure(d => d.MemoryMB = 2048)</c>.</summary>
    public static void Configure(Action<DeviceSettings> change) => change(Settings);

    public static int MemoryMB
    {
        get => Settings.MemoryMB;
        // Each assignment resolves the current host separately, whereas Configure resolves it once
        // and hands its callback that single settings object.
        set => Settings.MemoryMB = value;
    }

    public static SystemLanguage SystemLanguage
    {
        get => Settings.SystemLanguage;
        set => Settings.SystemLanguage = value;
    }

    public static string AppVersion
    {
        get => Settings.AppVersion;
        set => Settings.AppVersion = value;
    }

    public static bool IsDevelopmentBuild
    {
        get => Settings.IsDevelopmentBuild;
        set => Settings.IsDevelopmentBuild = value;
    }

    public static NetworkReachability Reachability
    {
        get => Settings.Reachability;
        set => Settings.Reachability = value;
    }

    public static string DeviceId
    {
        get => Settings.DeviceId;
        set => Settings.DeviceId = value;
    }

    public static string PlatformName
    {
        get => Settings.PlatformName;
        set => Settings.PlatformName = value;
    }
}
