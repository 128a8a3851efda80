using Game.Tests.Player;

namespace Game.Tests.Ads;

/// <summary>
/// The game-data document the build ships, read as the app reads it at start-up, with the ad hub
/// and the recording networks the offline program registers: what a player can unlock by ads.
/// </summary>
public sealed class ShippedGameDataAdTests
{
    private const string RPG = "RPG火箭筒";

    private static string ShippedDocument => File.ReadAllText(Path.Combine(GameDataDocument.ShippedFolder, GameDataDocument.FILE_NAME));

    /// <summary>The shipped document in the read-only data folder, the networks, the hub, and the app-lifetime object that loads it.</summary>
    private static IReadOnlyDictionary<string, AdNetworkFake> StartWithTheShippedDocument()
    {
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, GameDataDocument.FILE_NAME), ShippedDocument);
        var networks = AdBridgeFakes.RegisterAll();
        AdSystem.EnsureHub();
        new SceneObject("RunForever").AddComponent<RunForever>();
        return networks;
    }

    [Fact]
    public void EveryCatalogueEntryIsListedWithACountAPlayerCanReach()
    {
        using var host = new Host();
        var record = ConfigDyncmicClient.FromJson(ShippedDocument)!;
        ConfigDyncmicClient.Install(record);

        var unreachable = WeaponCatalogue.Rows.Where(r => ConfigDyncmicClient.ins.GetLimitTimes(r.Name) is < 0 or > 5).Select(r => r.Name);
        Assert.Empty(unreachable);
        Assert.All(new[] { "M16", "S-IND7", "WRENCH", "FRAG", Medipack.NAME, Ammobox.NAME },
            free => Assert.False(ConfigDyncmicClient.ins.WillWatchAD(free), free + " is free"));
        Assert.True(record.EnableADReward);
        Assert.Equal("CSJ", record.OrderADReward[0]);
    }

    [Fact]
    public void APlayerWatchesTheRpgsAdsOnTheLoadoutScreenAndDeploysWithIt()
    {
        IReadOnlyDictionary<string, AdNetworkFake>? networks = null;
        using var f = new LoadoutFixture(match: true, beforeScreen: () => networks = StartWithTheShippedDocument());
        f.Host.RunFor(1.1f);
        Assert.True(LoadoutUi.IsOpen());
        Assert.True(ADMgr.HasInitSDK);
        Assert.Equal(2, ConfigDyncmicClient.ins.GetLimitTimes(RPG));

        f.TapSlot(LoadoutUi.GEAR1);
        var badge = f.ArsenalButton(RPG).GetComponent<WeaponSelectedAD>()!;
        f.Host.Step();
        Assert.True(badge.GetVisible());
        Assert.Equal("0/2", badge.adtxt!.Value);

        // Each tap asks for an ad: the first of a kind finds none loaded, and the network's load comes back a frame later.
        for (int taps = 0; taps < 8 && !RunForever.HasTimesLimitUp(RPG); taps++)
        {
            f.TapArsenalButton(RPG);
            Assert.NotSame(f.Entry(RPG), f.Screen.selectedWeaponEntry);
            f.Host.Step(2);
        }
        Assert.Equal(2, Prefs.GetInt(RunForever.WeaponAdKeyPrefix + RPG, 0));
        Assert.Equal(2, networks!["CSJ"].CountOf("showAd"));
        Assert.False(badge.GetVisible());

        f.TapArsenalButton(RPG);
        Assert.Same(f.Entry(RPG), f.Screen.selectedWeaponEntry);
        f.Tap(f.ScreenObject(LoadoutTemplate.OK));
        Assert.Equal(multiLangConst.GetValue(RPG), f.SlotText(LoadoutUi.GEAR1));
        f.Deploy();
        Assert.False(LoadoutUi.IsOpen());

        Assert.True(f.Host.RunUntil(() => !f.Player!.actor!.dead, 12f), "the player spawns at the next wave");
        Assert.Same(f.Entry(RPG), f.Player!.GetLoadout(ActorManager.GameType.Normal)!.gear1);
        Assert.Contains(f.Player.actor!.weapons, w => w != null && ReferenceEquals(w.entry, f.Entry(RPG)));
    }

    [Fact]
    public void AutoFireIsSwitchedOnByItsRewardedAd()
    {
        using var d = TouchDriver.Start();
        var networks = StartWithTheShippedDocument();
        Assert.True(d.Host.RunUntil(() => ADMgr.HasInitSDK, 2f), "the game data configures the ad hub");
        d.Canvas.autoShotSuport!.SetActive(true);

        // The first tap finds no ad loaded; the network's load comes back and the next tap plays it.
        d.Tap(TouchCanvasTemplate.AUTO_SHOT);
        d.Host.Step();
        Assert.False(d.Canvas.IsAutoShot);
        Assert.Equal(0, Prefs.GetInt(InputCancasRoot.CAN_AUTO_SHOT_KEY, 0));
        d.Tap(TouchCanvasTemplate.AUTO_SHOT);
        d.Host.Step(2);

        Assert.Equal(1, networks["CSJ"].CountOf("showAd"));
        Assert.Equal(1, Prefs.GetInt(InputCancasRoot.CAN_AUTO_SHOT_KEY, 0));
        Assert.True(d.Canvas.IsAutoShot);
        Assert.False(RunForever.ins!.HasPendingReward);
    }
}
