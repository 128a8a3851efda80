namespace Game.Ads;

/// <summary>
/// Registers a recording <see cref="AdNetworkFake"/> for every ad network's bridge class on the
/// running host, so ad flows run headless: the offline skirmish and the tests call it.
/// </summary>
public static class AdBridgeFakes
{
    /// <summary>Every network family that goes through an Android bridge class.</summary>
    public static IReadOnlyList<AdFamily> Families { get; } =
        [AdProfiles.XM, AdProfiles.CSJ, AdProfiles.GDT, AdProfiles.ADUnion, AdProfiles.IronSource, AdProfiles.QX, AdProfiles.MetaAd];

    /// <summary>The profile of every bridge-driven adapter class.</summary>
    public static IReadOnlyList<AdapterProfile> Profiles { get; } = typeof(AdProfiles)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(AdapterProfile))
        .Select(f => (AdapterProfile)f.GetValue(null)!)
        .ToArray();

    /// <summary>Registers a fresh fake per bridge class and returns them by family name.</summary>
    public static IReadOnlyDictionary<string, AdNetworkFake> RegisterAll()
    {
        var fakes = new Dictionary<string, AdNetworkFake>(StringComparer.Ordinal);
        foreach (var family in Families)
        {
            fakes[family.Name] = AndroidBridge.Register(new AdNetworkFake(family, Profiles));
        }
        return fakes;
    }
}
