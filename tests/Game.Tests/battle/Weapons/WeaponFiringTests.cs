/*
 * Checks the ordinary firing cycle of a weapon: one shot per press, the cool-down, the reload of
 * an emptied magazine and the sound of firing. The tests call Pull and StopFire on the weapon
 * directly and set lastFired where they need the cool-down at a known point, then let the
 * fixture's host run the time.
 */
using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class WeaponFiringTests
{
    private const string RIFLE = "M1";
    private const string AUTOMATIC_RIFLE = "ak";

    [Fact]
    public void ASemiAutomaticRifleFiresOncePerPressAndWaitsForItsCooldown()
    {
        using var f = new SoldierFixture();
        var (_, _, rifle) = Armed(f, Entry(RIFLE), Vector3.Zero);
        int full = rifle.configuration.ammo;

        // StopFire is not called between the pulls, so the ten frames count as one long press and
        // cost a single cartridge.
        for (int frame = 0; frame < 10; frame++)
        {
            Pull(rifle);
            f.Host.Step();
        }
        Assert.Equal(full - 1, rifle.ammo);

        // Released and pressed again within the cool-down: no shot yet.
        rifle.StopFire();
        // Starts the cool-down afresh, since the ten frames above may have used part of it up.
        rifle.lastFired = Clock.Time;
        Pull(rifle);
        Assert.Equal(full - 1, rifle.ammo);

        rifle.StopFire();
        f.Host.RunFor(rifle.configuration.cooldown + Clock.FixedDeltaTime);
        Pull(rifle);
        Assert.Equal(full - 2, rifle.ammo);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyMagazineReloadsFromTheSpareStockUnlessPutAwayMidway(bool holsterMidway)
    {
        using var f = new SoldierFixture();
        // The reload expected below is never asked for by the test; it depends on this option
        // being on.
        Assert.True(OptionsUi.GetOptions().autoReload);
        var (actor, _, rifle) = Armed(f, Entry(RIFLE), Vector3.Zero);
        var c = rifle.configuration;

        for (int shot = 0; shot < c.ammo; shot++)
        {
            rifle.StopFire();
            // Puts the last shot infinitely far back, so the whole magazine can be emptied without
            // waiting out any cool-down.
            rifle.lastFired = float.NegativeInfinity;
            Pull(rifle);
        }
        Assert.Equal(0, rifle.ammo);
        Assert.True(rifle.reloading);

        if (holsterMidway)
        {
            f.Host.RunFor(c.reloadTime / 2f);
            actor.HolsterActiveWeapon();
        }
        // After the half already run this makes one and a half reload times, so a reload that
        // outlived the holstering would have finished and be seen.
        f.Host.RunFor(c.reloadTime + 0.1f);

        Assert.False(rifle.reloading);
        Assert.Equal(holsterMidway ? 0 : c.ammo, rifle.ammo);
        Assert.Equal(holsterMidway ? c.spareAmmo : c.spareAmmo - c.ammo, actor.GetSpareAmmo(rifle.slot));
    }

    [Fact]
    public void ShotSoundsPlayOnAndTheFireLoopStopsOnlyOnceItsFadeHasRunOut()
    {
        using var f = new SoldierFixture();
        var (_, _, rifle) = Armed(f, Entry(RIFLE), Vector3.Zero);
        var (_, _, automatic) = Armed(f, Entry(AUTOMATIC_RIFLE), new Vector3(5f, 0f, 0f));

        Pull(rifle);
        Pull(automatic);
        f.Host.Step(3);
        Assert.True(rifle.audio!.IsPlaying);
        Assert.True(automatic.audio!.IsPlaying);

        automatic.StopFire();
        f.Host.Step();
        Assert.True(automatic.audio.IsPlaying);
        f.Host.RunFor(Weapon.FIRE_LOOP_FADE_TIME + 0.05f);
        Assert.False(automatic.audio.IsPlaying);
    }
}
