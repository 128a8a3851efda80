/*
 * Checks how a tank loses health and when its crew hears the heavy-damage sound, once for an
 * offline rocket hit and once for a health value received from the server. Both tests seat the
 * local player in the tank first. They differ in what is measured against 900: offline it is the
 * damage dealt, online it is the health reported.
 */
using Game.Tests.Battle.Weapons;

namespace Game.Tests.Battle.Vehicles;

public sealed class VehicleDamageTests
{
    [Theory]
    // the rocket's damage; the health it leaves; whether the crew feels the heavy-damage jolt
    [InlineData(70f, 930f, false)]
    [InlineData(900f, 100f, false)]
    [InlineData(900.5f, 99.5f, true)]
    public void ARocketTakesItsDamageOffTheTankAndOnlyAHitAboveNineHundredJolts(float damage, float left, bool jolt)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        f.Seated(tank, 0, player: true);
        var (shooter, _) = f.Soldiers.SpawnSoldier(new Vector3(0f, 0f, -40f), team: 1);
        f.Host.Step();
        Assert.True(tank.claimedByPlayer);
        Assert.Equal(1000f, tank.health);

        var rocket = WeaponTestKit.Shot<Rocket>(ProjectileTemplates.ROCKET, new Vector3(0f, 1.4f, -30f), Vector3.UnitZ, shooter);
        // The row's damage is set before the step in which the rocket hits. The limit is strict:
        // 900 leaves 100 without a jolt, 900.5 leaves 99.5 with one.
        rocket.configuration.damage = damage;
        f.Host.Step();

        Assert.Equal(left, tank.health, 3);
        Assert.Equal(jolt ? 1 : 0, tank.heavyDamageAudio!.PlayCount);
        Assert.False(tank.burning);
    }

    [Theory]
    // the tank's maximum health, health before, the server's health; health after, jolt, burning
    [InlineData(1000, 1000, 950, 950f, true, false)]
    [InlineData(1000, 950, 901, 901f, true, false)]
    [InlineData(1000, 950, 900, 900f, false, false)]
    [InlineData(1000, 1000, 50, 50f, false, false)]
    [InlineData(1000, 100, 800, 800f, false, false)]
    [InlineData(1000, 1000, 1500, 1000f, true, false)]
    [InlineData(800, 800, 950, 800f, true, false)]
    [InlineData(1000, 300, -40, 0f, false, true)]
    public void OnlineTheServersHealthIsClampedAndJoltsWhenTheReportedHealthIsAboveNineHundred(int max, int before, int received, float after,
        bool jolt, bool burning)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        f.Seated(tank, 0, player: true);
        WeaponTestKit.GoOnline();
        tank.maxHealth = max;
        tank.health = before;

        // The jolt follows the received number before clamping, not the loss: 1000 to 50 stays
        // silent, while 950 against a maximum of 800 jolts and leaves 800. A received -40 becomes
        // 0 and sets the tank burning.
        tank.DamageNet(received);

        Assert.Equal(after, tank.health);
        Assert.Equal(jolt ? 1 : 0, tank.heavyDamageAudio!.PlayCount);
        Assert.Equal(burning, tank.burning);
    }
}
