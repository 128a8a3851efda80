namespace Skirmish;

/// <summary>
/// The Android bridge classes the game opens, registered as recording fakes for an offline run on
/// the headless host: each call succeeds and returns nothing, and no ad network, store account or
/// device service is reached; the ad networks answer loads and shows as a phone's would.
/// </summary>
public static class OfflineBridges
{
    /// <summary>Full Java class names of the store account and the device information.</summary>
    public static readonly IReadOnlyList<string> ClassNames = [XiaoMiLoginMgr.BridgeClass, NativeApi.MobileInfoClass];

    /// <summary>Registers them, and a recording ad network for every ad bridge class.</summary>
    public static void RegisterAll()
    {
        foreach (var bridge in ClassNames) AndroidBridge.Register(bridge);
        AdBridgeFakes.RegisterAll();
    }
}
