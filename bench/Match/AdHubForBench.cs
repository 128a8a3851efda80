using Game.Ads;
using Game.Net;
using Platform;

namespace Bench.Match;

/// <summary>
/// The ad system as a phone runs it, over the recording ad networks: the hub configured with one
/// adapter of each network the game data can configure, the game's ad calls pointed at them, and
/// the periodic ad requests of a battle scene.
/// </summary>
internal static class AdHubForBench
{
    private static readonly string[] Adapters =
    [
        "XMNativeADMgr", "XMBannerADMgr", "CSJNewInterstitialADMgr", "CSJRewardADMgr", "GDTBannerADMgr",
        "ADUnionInterstitialADMgr", "QXRewardADMgr", "MetaAdVideoADMgr", "GADReward",
    ];

    public static void Configure()
    {
        AdBridgeFakes.RegisterAll();
        var config = ConfigDyncmicClient.ins;
        config.OrderADBanner.Add("GDT");
        config.OrderADInterstitial.Add("CSJ");
        config.OrderADFullScreen.Add("M7052");
        config.OrderADReward.Add("CSJ");
        var entries = Adapters.Select(c => AdapterCatalogue.Find(c)!.TakesSetters
            ? $"\"{c}\": {{\"SetAPPKEY\": \"bench-{c}\", \"SetPOSID\": \"bench-pos-{c}\"}}"
            : $"\"{c}\": {{}}");
        AdSystem.EnsureHub().InitSDK("{" + string.Join(", ", entries) + "}");
        new SceneObject("Ad Interval").AddComponent<ShowAdWithInterval>();
    }
}
