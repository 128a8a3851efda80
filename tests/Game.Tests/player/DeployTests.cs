namespace Game.Tests.Player;

/// <summary>A level loaded as a match: the match start opens the loadout screen, and the player deploys from it.</summary>
public sealed class DeployTests
{
    [Fact]
    public void ALevelStartShowsTheLoadoutScreenAfterOneSecondWithTheMapInItAndTheFirstEntryAsPrimary()
    {
        using var f = new LoadoutFixture(match: true);
        float start = f.Settings!.gameStartTime;

        while (Clock.Time < start + 0.95f)
        {
            Assert.False(LoadoutUi.IsOpen());
            f.Host.Step();
        }
        f.Host.RunFor(0.1f);

        Assert.True(LoadoutUi.IsOpen());
        Assert.True(f.Map.InLoadoutScreen());
        Assert.Equal(MinimapUi.MiniMapMode.Loadout, f.Map.mode);
        Assert.Equal(new Vector2(320f, 320f), f.MapFrame.Size);
        Assert.Same(f.Catalogue.weapons[0], f.Screen.loadout.primary);
        Assert.Equal(multiLangConst.GetValue(f.Catalogue.weapons[0].name), f.SlotText(LoadoutUi.PRIMARY));
        // The player waits dead above the map, and the level's spawn buttons are his side's to tap.
        Assert.True(f.Player!.actor!.dead);
        Assert.Equal(0, FpsActorController.playerTeam);
        Assert.True(f.SpawnButton(f.A).Interactable);
        Assert.False(f.SpawnButton(f.B).Interactable);
    }

    [Fact]
    public void DeployMovesThePlayerToTheNearestOwnPointClosesTheScreenAndHeSpawnsAtTheNextWaveWhereHeChose()
    {
        using var f = new LoadoutFixture(match: true, beforeScreen: () =>
        {
            var config = new ConfigDyncmicClient { weapon1_ad_list1 = ["Kar98k:0"] };
            ConfigDyncmicClient.ins = config;
        });
        f.Host.RunFor(1.1f);
        Assert.True(LoadoutUi.IsOpen());
        // Blue takes C, the far point.
        f.C.SetOwner(0);
        MinimapUi.UpdateSpawnPointButtons();

        f.TapSlot(LoadoutUi.PRIMARY);
        f.TapArsenalButton("Kar98k");
        f.Tap(f.ScreenObject(LoadoutTemplate.OK));
        f.Tap(f.SpawnButton(f.C).Owner);
        f.Deploy();

        Assert.False(LoadoutUi.IsOpen());
        Assert.Equal(MinimapUi.MiniMapMode.Small, f.Map.mode);
        Assert.False(f.Map.InLoadoutScreen());
        var rig = f.Player!.Transform.Position;
        Assert.Equal(LoadoutFixture.A_AT.X, rig.X, 3);
        Assert.Equal(LoadoutFixture.A_AT.Z, rig.Z, 3);

        // Waves come every 10 s from 1 s on; the player has waited long enough only at the second.
        var actor = f.Player.actor!;
        float start = f.Settings!.gameStartTime;
        while (Clock.Time < start + 10.9f)
        {
            Assert.True(actor.dead);
            f.Host.Step();
        }
        f.Host.RunFor(0.3f);

        Assert.False(actor.dead);
        var at = actor.Position();
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(LoadoutFixture.C_AT.X, LoadoutFixture.C_AT.Z)) <= SpawnPoint.RANDOM_SPAWN_RADIUS + 0.5f);
        Assert.Same(f.Entry("Kar98k"), actor.weapons[0]!.entry);
        Assert.Same(f.Entry("Kar98k"), f.Player.GetLoadout(ActorManager.GameType.Normal)!.primary);
    }
}
