/*
 * Builds one table when the class is first used and answers every lookup from it. Build fills it
 * through two local functions: Bridge takes names and the setter flag from a profile, while Own
 * derives the names from the type. AdPartReader asks Contains which JSON keys are ad entries, so
 * an adapter not registered here has its keys skipped without a warning.
 */
namespace Game.Ads;

/// <summary>
/// Every adapter class by its exact name: how to create one, how to find the instance that exists
/// already, the name its callbacks are addressed to, and whether the game-data document may set
/// its keys. The hub looks document keys up here instead of resolving type names.
/// </summary>
public static class AdapterCatalogue
{
    /// <summary>
    /// Add and Existing are delegates closed over the concrete type, so building the table creates
    /// no adapter; Existing can give null.
    /// </summary>
    public sealed record Entry(string ClassName, Type Type, string CallbackName, bool TakesSetters,
        Func<SceneObject, IADManager> Add, Func<IADManager?> Existing);

    private static readonly Dictionary<string, Entry> Entries = Build();

    public static IReadOnlyCollection<Entry> All => Entries.Values;

    public static bool Contains(string className) => Entries.ContainsKey(className);

    /// <summary>
    /// Null for an unknown name; the match is ordinal, so "fbbanner" does not find FBBanner.
    /// </summary>
    public static Entry? Find(string className) => Entries.GetValueOrDefault(className);

    private static Dictionary<string, Entry> Build()
    {
        // Add throws on a repeated key, so registering a name twice makes the first use of this
        // class fail with a TypeInitializationException.
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // The key is the profile's ClassName, not the name of T: a mismatched pair still compiles,
        // but files T under another adapter's name.
        void Bridge<T>(AdapterProfile profile) where T : BridgeAdapter<T>, new() =>
            entries.Add(profile.ClassName, new Entry(profile.ClassName, typeof(T), profile.CallbackName, profile.Family.KeysFromDocument,
                o => o.AddComponent<T>(), () => SingletonBehavior<T>.Existing));
        // One type name serves as key and callback name, so renaming the class changes both.
        // TakesSetters is false here although Contains still answers true.
        void Own<T>() where T : CADManager<T>, new() =>
            entries.Add(typeof(T).Name, new Entry(typeof(T).Name, typeof(T), typeof(T).Name, false,
                o => o.AddComponent<T>(), () => SingletonBehavior<T>.Existing as IADManager));

        Bridge<XMBannerADMgr>(AdProfiles.XMBannerADMgr);
        Bridge<XMInterstitialADMgr>(AdProfiles.XMInterstitialADMgr);
        Bridge<XMHalfFullMrg>(AdProfiles.XMHalfFullMrg);
        Bridge<XMVideoADMgr>(AdProfiles.XMVideoADMgr);
        Bridge<XMNativeADMgr>(AdProfiles.XMNativeADMgr);
        Bridge<XMNative1Mgr>(AdProfiles.XMNative1Mgr);
        Bridge<XMNative2Mgr>(AdProfiles.XMNative2Mgr);
        Bridge<XMNative3Mgr>(AdProfiles.XMNative3Mgr);
        Bridge<XMNative4Mgr>(AdProfiles.XMNative4Mgr);
        Bridge<XMNative5Mgr>(AdProfiles.XMNative5Mgr);
        Bridge<XMKaiPingADMgr>(AdProfiles.XMKaiPingADMgr);

        Bridge<CSJRewardADMgr>(AdProfiles.CSJRewardADMgr);
        Bridge<CSJFullscreenADMgr>(AdProfiles.CSJFullscreenADMgr);
        Bridge<CSJBannerADMgr>(AdProfiles.CSJBannerADMgr);
        Bridge<CSJInterstitialADMgr>(AdProfiles.CSJInterstitialADMgr);
        Bridge<CSJNewInterstitialADMgr>(AdProfiles.CSJNewInterstitialADMgr);

        Bridge<GDTRewardADMgr>(AdProfiles.GDTRewardADMgr);
        Bridge<GDTInterADMgr>(AdProfiles.GDTInterADMgr);
        Bridge<GDTBannerADMgr>(AdProfiles.GDTBannerADMgr);

        Bridge<ADUnionVideoADMgr>(AdProfiles.ADUnionVideoADMgr);
        Bridge<ADUnionInterstitialADMgr>(AdProfiles.ADUnionInterstitialADMgr);
        Bridge<ADUnionBannerADMgr>(AdProfiles.ADUnionBannerADMgr);

        Bridge<IronSourceVideoADMgr>(AdProfiles.IronSourceVideoADMgr);
        Bridge<IronSourceInterstitialADMgr>(AdProfiles.IronSourceInterstitialADMgr);

        Bridge<QXRewardADMgr>(AdProfiles.QXRewardADMgr);
        Bridge<QXFullscreenADMgr>(AdProfiles.QXFullscreenADMgr);

        Bridge<MetaAdBannerMgr>(AdProfiles.MetaAdBannerMgr);
        Bridge<MetaAdFullscreenMgr>(AdProfiles.MetaAdFullscreenMgr);
        Bridge<MetaAdInterstitialMgr>(AdProfiles.MetaAdInterstitialMgr);
        Bridge<MetaAdInterstitialADMgr>(AdProfiles.MetaAdInterstitialADMgr);
        Bridge<MetaAdVideoADMgr>(AdProfiles.MetaAdVideoADMgr);

        Own<FBBanner>();
        Own<FBInterstitial>();
        Own<FBReward>();

        Own<GADBanner>();
        Own<GADInterstitial>();
        Own<GADReward>();
        return entries;
    }
}
