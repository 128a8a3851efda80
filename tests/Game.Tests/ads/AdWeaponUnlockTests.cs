using Game.Tests.Player;

namespace Game.Tests.Ads;

public sealed class AdWeaponUnlockTests
{
    [Fact]
    public void AWeaponIsUnlockedByRewardedAdsThroughItsBadgeOnTheLoadoutScreen()
    {
        IReadOnlyDictionary<string, AdNetworkFake>? fakes = null;
        using var f = new LoadoutFixture(beforeScreen: () =>
        {
            fakes = AdBridgeFakes.RegisterAll();
            ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADReward = ["CSJ"], weapon1_ad_list1 = ["AWP:2"] };
            // No game-data document here: the app object's load says so, as an error.
            LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
            new SceneObject("RunForever").AddComponent<RunForever>();
            AdSystem.EnsureHub().InitSDK("{\"CSJRewardADMgr\": {\"SetAPPKEY\": \"csj-app\", \"SetPOSID\": \"csj-reward\"}}");
        });
        LoadoutUi.Show();
        f.Host.Step();
        f.TapSlot(LoadoutUi.PRIMARY);
        var badge = f.ArsenalButton("AWP").GetComponent<WeaponSelectedAD>()!;
        f.Host.Step();
        Assert.Equal("0/2", badge.adtxt!.Value);

        // The first tap finds nothing loaded and asks for an ad; the network answers a frame later.
        f.TapArsenalButton("AWP");
        f.Host.Step();
        Assert.Equal("0/2", badge.adtxt.Value);
        for (int watched = 1; watched <= 2; watched++)
        {
            f.TapArsenalButton("AWP");
            f.Host.Step(2);
            Assert.Equal(watched, Prefs.GetInt(RunForever.WeaponAdKeyPrefix + "AWP", 0));
            if (watched < 2)
            {
                Assert.Equal("1/2", badge.adtxt.Value);
                // The used ad is gone: the next tap loads again.
                f.TapArsenalButton("AWP");
                f.Host.Step();
            }
        }

        Assert.False(badge.GetVisible());
        Assert.Equal(2, fakes!["CSJ"].CountOf("showAd"));
        f.TapArsenalButton("AWP");
        Assert.Same(f.Entry("AWP"), f.Screen.selectedWeaponEntry);
    }
}
