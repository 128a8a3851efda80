using Game.Tests.Ads;

namespace Game.Tests.Player;

/// <summary>
/// The services behind a rewarded ad: the app-lifetime object that pays rewards, the ad hub with one
/// rewarded adapter that always has an ad, and a configuration record whose unlock list is given.
/// The test plays the network: <see cref="CompleteAd"/> is the ad watched to its end.
/// </summary>
public sealed class RewardedAds
{
    public readonly ADMgr Hub;
    public readonly FakeAdapter Reward;
    public readonly RunForever Forever;

    /// <param name="weaponAds">Unlock list entries, "weapon name:ads".</param>
    public RewardedAds(params string[] weaponAds)
    {
        var config = new ConfigDyncmicClient();
        config.OrderADReward.Add("GDT");
        config.weapon1_ad_list1 = weaponAds.ToList();
        ConfigDyncmicClient.ins = config;
        Hub = new SceneObject("ADMgr").AddComponent<ADMgr>();
        Reward = new FakeAdapter(EADSDKType.GDTReward, EADStyle.RewardVideo) { Cached = true, LoadFills = true };
        Hub.Register(Reward);
        // No game-data document here: the app object's load says so, as an error.
        LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
        Forever = new SceneObject("RunForever").AddComponent<RunForever>();
    }

    public void CompleteAd() => Hub.TriggerADComplete(EADSDKType.GDTReward, "");
}
