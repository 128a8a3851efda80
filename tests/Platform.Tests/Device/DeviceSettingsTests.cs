/*
 * Checks the device facts that code reads through the static Device class: their defaults, that a
 * value set there reaches the running host's DeviceSettings module, and that a refused value
 * changes nothing. Each test starts its own Host first, because the settings belong to the host
 * and not to the process.
 */
namespace Platform.Tests.DeviceLayer;

public sealed class DeviceSettingsTests
{
    [Fact]
    public void ANewHostLooksLikeAMidRangePhoneWithAReleaseBuild()
    {
        // This host changes three facts and is disposed before the next one starts, so the
        // defaults seen below prove that nothing carries over.
        using (new Host())
        {
            Device.Configure(d =>
            {
                d.MemoryMB = 1024;
                d.IsDevelopmentBuild = true;
                d.Reachability = NetworkReachability.None;
            });
        }

        using var host = new Host();
        Assert.Equal(
            (3072, SystemLanguage.ChineseSimplified, "1.3.1", false, NetworkReachability.Wifi, "Android"),
            (Device.MemoryMB, Device.SystemLanguage, Device.AppVersion, Device.IsDevelopmentBuild, Device.Reachability, Device.PlatformName));
        Assert.False(string.IsNullOrEmpty(Device.DeviceId));
    }

    /// <summary>
    /// The second row shows that an empty version and an empty device id are accepted; for the
    /// version, only null is refused.
    /// </summary>
    [Theory]
    [InlineData(2048, SystemLanguage.English, "7.0.2", true, NetworkReachability.Carrier, "device-42", "Linux")]
    [InlineData(8192, SystemLanguage.ChineseTraditional, "", false, NetworkReachability.None, "", "Android")]
    public void TestsSetEachFact(int memory, SystemLanguage language, string version, bool development,
        NetworkReachability reachability, string id, string platform)
    {
        using var host = new Host();
        Device.MemoryMB = memory;
        Device.SystemLanguage = language;
        Device.AppVersion = version;
        Device.IsDevelopmentBuild = development;
        Device.Reachability = reachability;
        Device.DeviceId = id;
        Device.PlatformName = platform;

        var settings = host.Module<DeviceSettings>();
        // Reads from the host's module instead of Device, which shows that the values were stored
        // there.
        Assert.Equal((memory, language, version, development, reachability, id, platform),
            (settings.MemoryMB, settings.SystemLanguage, settings.AppVersion, settings.IsDevelopmentBuild,
                settings.Reachability, settings.DeviceId, settings.PlatformName));
    }

    [Fact]
    public void ImpossibleValuesAreRefusedAndLeaveTheSettingAsItWas()
    {
        using var host = new Host();
        Assert.Throws<ArgumentOutOfRangeException>(() => Device.MemoryMB = -1);
        Assert.Throws<ArgumentNullException>(() => Device.AppVersion = null!);
        Assert.Equal((3072, "1.3.1"), (Device.MemoryMB, Device.AppVersion));
    }
}
