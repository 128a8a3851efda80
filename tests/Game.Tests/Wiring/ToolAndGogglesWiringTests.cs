/*
 * Checks two effects on the player's screen: the vehicle health bar that flashes after a repair,
 * and the grain that follows the night-vision goggles. Each has a counterpart run with a bot,
 * which must leave the screen unchanged. Time passes only when a test steps or runs the host, so
 * cooldowns, the flash and the goggles' switching delay are all driven from here.
 */
using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Wiring;

/// <summary>The repair tool's flash of the vehicle bar and the night-vision grain over the player's view.</summary>
[Collection("Process")]
public sealed class ToolAndGogglesWiringTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]  // a bot's repairs are not the player's HUD's business
    public void ARepairFlashesTheVehicleBarForTwoSeconds(bool player, bool flashed)
    {
        using var f = new SoldierFixture();
        var (_, _, wrench) = Armed(f, Entry(WiredBattle.WRENCH), Vector3.Zero, player);
        var vehicle = BuildVehicle(wrench.MuzzlePosition() + new Vector3(0f, 0f, 3.5f));
        vehicle.Damage(0.8f * vehicle.maxHealth, null);
        // The bar is confirmed off after the damage and before the pull, so a later flash can come
        // only from the repair.
        var bar = f.Hud.vehicleHealth!;
        Assert.False(bar.Enabled);

        Pull(wrench);
        wrench.StopFire();
        f.Host.RunFor(wrench.configuration.cooldown + 0.1f);

        Assert.Equal(flashed, bar.Enabled);
        Assert.Equal(flashed, f.Hud.vehicleHealthBackground!.Enabled);
        if (flashed) Assert.Equal(vehicle.GetHealthRatio(), bar.Layout.AnchorMax.X, 3);

        // The cooldown plus 0.1 s has already passed since the pull, so this full flash length
        // carries the clock beyond its end.
        f.Host.RunFor(IngameUi.VEHICLE_BAR_FLASH_SECONDS);
        Assert.False(bar.Enabled);
    }

    private static NoiseAndGrainEffect NoisyCamera(string name)
    {
        var camera = new SceneObject(name);
        camera.AddComponent<Camera>();
        var noise = camera.AddComponent<NoiseAndGrainEffect>();
        // Grain starts off, so finding it on later proves that the goggles switched it.
        noise.Enabled = false;
        return noise;
    }

    [Fact]
    public void NightVisionSwitchesTheGrainOnEveryCameraWithTheGoggles()
    {
        using var b = new WiredBattle(gear2: WiredBattle.NIGHT_VISION);
        var cameras = new[] { NoisyCamera("First Person Camera"), NoisyCamera("Third Person Camera") };
        var goggles = (NightVision)b.Player.weapons[3]!;

        b.Player.SwitchWeapon(3);
        Assert.True(goggles.enabled);
        Assert.All(cameras, c => Assert.True(c.IsApplied));
        // Goggles are worn, not held: the rifle stays in hand.
        Assert.Equal(WiredBattle.RIFLE, b.WeaponName);

        b.Player.SwitchWeapon(3);   // within half a second: refused
        Assert.All(cameras, c => Assert.True(c.Enabled));

        // The 0.6 s wait clears the half-second limit, so the same call now toggles the goggles
        // off.
        b.Host.RunFor(0.6f);
        b.Player.SwitchWeapon(3);
        Assert.False(goggles.enabled);
        Assert.All(cameras, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void GogglesLostWhileOnTakeTheGrainWithThem()
    {
        using var b = new WiredBattle(gear2: WiredBattle.NIGHT_VISION);
        var camera = NoisyCamera("First Person Camera");
        b.Player.SwitchWeapon(3);
        Assert.True(camera.Enabled);

        b.Player.Die(Vector3.Zero);
        // The grain is read after one frame, so switching it off during that frame is soon enough.
        b.Host.Step();

        Assert.False(camera.Enabled);
    }

    [Fact]
    public void ABotsGogglesLeaveThePlayersViewAlone()
    {
        using var f = new SoldierFixture();
        var camera = NoisyCamera("First Person Camera");
        var (bot, _, _) = Armed(f, Entry(WiredBattle.RIFLE), Vector3.Zero);
        bot.SpawnWeapon(Entry(WiredBattle.NIGHT_VISION), 3);

        bot.SwitchWeapon(3);

        Assert.False(((NightVision)bot.weapons[3]!).enabled);
        Assert.False(camera.Enabled);
    }
}
