using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class SpecialWeaponTests
{
    private const string JAVELIN = "远程飞弹";
    private const string FRAG = "FRAG";

    [Fact]
    public void AJavelinLocksOnAMarkedPointAfterTwoSecondsAndHoldsTheLockOneSecondAfterLookingAway()
    {
        using var f = new SoldierFixture();
        var (_, driver, weapon) = Armed(f, Entry(JAVELIN), Vector3.Zero, player: true);
        var javelin = (Javelin)weapon;
        Box("Wall", new Vector3(0f, 2f, 60f), new Vector3(40f, 10f, 1f));

        driver.aiming = true;
        javelin.SetAiming(true);
        Pull(javelin);
        Assert.True(javelin.hasManualTarget);
        f.Host.Step();
        Assert.True(javelin.IsLocking());
        float lockStart = javelin.lockOnAction.end - javelin.lockOnAction.lifetime;

        f.Host.RunUntil(() => Clock.Time >= lockStart + 1.9f, 3f);
        Assert.False(javelin.HasLock());
        f.Host.RunUntil(() => javelin.lockOnAction.TrueDone(), 1f);
        Assert.InRange(Clock.Time - lockStart, 2f, 2f + Clock.FixedDeltaTime);
        Assert.False(javelin.HasLock());
        Assert.True(javelin.HasLock());

        // Looking away: the lock holds for a second, then drops.
        driver.weaponParent!.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        float turned = Clock.Time;
        f.Host.RunUntil(() => Clock.Time >= turned + 0.9f, 2f);
        Assert.True(javelin.HasLock());
        f.Host.RunUntil(() => Clock.Time >= turned + 1.1f, 2f);
        Assert.False(javelin.IsLocking());
    }

    [Theory]
    [InlineData(VehicleContent.TANK, 30f)]
    [InlineData(VehicleContent.TANK, 60f)]
    [InlineData(VehicleContent.TANK, 150f)]
    [InlineData(VehicleContent.HELICOPTER, 30f)]
    [InlineData(VehicleContent.HELICOPTER, 60f)]
    [InlineData(VehicleContent.HELICOPTER, 150f)]
    [InlineData(VehicleContent.JEEP, 60f)]
    [InlineData(VehicleContent.QUAD_BIKE, 60f)]
    [InlineData(VehicleContent.BOAT, 60f)]
    public void AJavelinLocksOnEveryVehicleStandingOnFlatGroundInTwoSeconds(string path, float distance)
    {
        using var f = new SoldierFixture();
        VehicleContent.Install();
        var vehicle = World.Instantiate(Resources.Load(path)!, new Vector3(0f, 0f, distance), Quaternion.Identity).GetComponent<Vehicle>()!;
        f.Host.RunFor(2f);
        var (_, driver, weapon) = Armed(f, Entry(JAVELIN), Vector3.Zero, player: true);
        var javelin = (Javelin)weapon;

        driver.aiming = true;
        javelin.SetAiming(true);
        f.Host.RunFor(javelin.lockOnAction.lifetime + 0.2f);

        Assert.Same(vehicle, javelin.target);
        Assert.True(javelin.HasLock());
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 1)]
    public void AThrowLeavesABotsHandAtOnceAndThePlayersAtItsAnimationsRelease(bool player, int thrownAtOnce, int thrownAfterAnimation)
    {
        using var f = new SoldierFixture();
        var (actor, _, weapon) = Armed(f, Entry(FRAG), Vector3.Zero, player);
        Assert.Equal(player, weapon.animator.Exists());
        int spare = actor.GetSpareAmmo(weapon.slot);

        Pull(weapon);
        Assert.Equal(thrownAtOnce, World.FindAll<GrenadeProjectile>().Length);

        f.Host.RunFor(WeaponAnimation.THROW_LENGTH);
        Assert.Equal(thrownAfterAnimation, World.FindAll<GrenadeProjectile>().Length);
        Assert.True(weapon.reloading);

        f.Host.RunFor(weapon.configuration.reloadTime + 0.1f);
        Assert.Equal(1, weapon.ammo);
        Assert.Equal(spare - 1, actor.GetSpareAmmo(weapon.slot));
    }
}
