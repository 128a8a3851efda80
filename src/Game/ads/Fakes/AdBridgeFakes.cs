namespace Game.Ads;

/// <summary>
/// Registers a recording <see cref="AdNetworkFake"/> for every ad network's bridge class on the
/// running host, so ad flows run headless: the offline skirmish and the tests call it.
/// </summary>
public static class AdBridgeFakes
{
    /// <summary>Registers a fresh fake per bridge class and returns them by network name.</summary>
    public static IReadOnlyDictionary<string, AdNetworkFake> RegisterAll()
    {
        var fakes = new Dictionary<string, AdNetworkFake>(StringComparer.Ordinal);
        foreach (var network in AdNetworkScripts.All)
        {
            fakes[network.Name] = AndroidBridge.Register(new AdNetworkFake(network));
        }
        return fakes;
    }
}
