/*
 * Follows a player's death through to the calls recorded by the fake ad networks. The hub is given
 * its ids as JSON, the order lists choose the networks, and two deaths are then separated by more
 * than the pacing time. The first death only loads an interstitial; the second shows it and
 * requests a full-screen ad.
 */
using Game.Tests.Player;

namespace Game.Tests.Ads;

/// <summary>The player's deaths asking for ads from configured adapters over the recording ad networks.</summary>
public sealed class AdDeathFlowTests
{
    [Fact]
    public void AFirstDeathLoadsTheInterstitialAndADeathAfterThePacingTimeShowsItAndAsksForTheFullScreenAd()
    {
        using var f = PlayerFixture.Start();
        f.AddLoadoutScreen();
        var fakes = AdBridgeFakes.RegisterAll();
        // Requests for the entry M7052 arrive at the ADUnion fake, which is why that fake is
        // checked below.
        ConfigDyncmicClient.ins = new ConfigDyncmicClient { OrderADInterstitial = ["GDT"], OrderADFullScreen = ["M7052"] };
        // No game-data document here: the app object's load says so, as an error.
        LogGuard.Expect("game data: " + GameDataDocument.FILE_NAME + " could not be read");
        var forever = new SceneObject("RunForever").AddComponent<RunForever>();
        forever.ChaPingTime = 30;
        var hub = AdSystem.EnsureHub();
        hub.InitSDK("{\"GDTInterADMgr\": {\"SetAPPKEY\": \"gdt-app\", \"SetPOSID\": \"gdt-inter\"},"
            + " \"ADUnionInterstitialADMgr\": {\"SetAPPKEY\": \"union-app\", \"SetPOSID\": \"union-full\"}}");
        var loaded = new List<EADSDKType>();
        var shown = new List<EADSDKType>();
        hub.OnADLoadOk += (t, _) => loaded.Add(t);
        hub.OnADShow += (t, _) => shown.Add(t);
        f.Host.Step();

        f.Actor.Die(Vector3.Zero);
        Assert.Equal("gdt-inter", Assert.Single(fakes["GDT"].CallsTo("loadInter")).Arg(0));
        Assert.Empty(fakes["ADUnion"].CallsTo("adLoadInterstitialAd"));
        f.Host.Step();
        // The load is reported to the hub's listeners by the time one more frame has run.
        Assert.Equal(new[] { EADSDKType.GDTInter }, loaded);

        // 31 s is just over the ChaPingTime of 30, and the player must be spawned again to be able
        // to die a second time.
        f.Host.RunFor(31f);
        f.Spawn(Vector3.Zero);
        f.Actor.Die(Vector3.Zero);
        f.Host.Step();

        Assert.Single(fakes["GDT"].CallsTo("showInter"));
        Assert.Equal(new[] { EADSDKType.GDTInter }, shown);
        Assert.Equal("union-full", Assert.Single(fakes["ADUnion"].CallsTo("adLoadInterstitialAd")).Arg(0));
    }
}
