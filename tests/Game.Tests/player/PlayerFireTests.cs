/*
 * Checks when the player's weapon fires and what the crosshair shows. Each test arms the soldier
 * with one catalogue weapon, works the touch canvas, lets time run and counts shots as the
 * ammunition lost since a reading taken beforehand. Covered are the held fire button, open
 * screens, automatic fire at a target ahead, and weapons that fire when the finger lifts.
 */
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Player;

/// <summary>
/// Runs in the shared collection because the clock, the menus and the world are static.
/// </summary>
[Collection("Process")]
public sealed class PlayerFireTests
{
    private const string AUTOMATIC_RIFLE = "ak";
    private const string RIFLE = "M1";

    [Fact]
    public void HoldingTheFireButtonShootsUntilItLetsGo()
    {
        using var f = PlayerFixture.Start(() => [Entry(AUTOMATIC_RIFLE)]);
        var rifle = f.Actor.activeWeapon!;
        int full = rifle.ammo;

        f.Touch.HoldFire();
        f.Host.RunFor(0.5f);
        // Whether the first shot falls at the start or after a cool-down shifts the count, so one
        // either way is allowed: a cool-down of 0.1 s would accept 4 to 6.
        int fired = full - rifle.ammo;
        // One shot per cool-down while held.
        Assert.InRange(fired, (int)(0.5f / rifle.configuration.cooldown) - 1, (int)(0.5f / rifle.configuration.cooldown) + 1);

        f.Touch.ReleaseFire();
        int left = rifle.ammo;
        f.Host.RunFor(0.5f);
        Assert.Equal(left, rifle.ammo);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("loadout")]
    public void NoShotWhileAScreenIsOpen(string screen)
    {
        using var f = PlayerFixture.Start(() => [Entry(AUTOMATIC_RIFLE)]);
        if (screen == "menu")
        {
            // The battle screen's pause menu; time is let run so that only the menu holds the fire back.
            IngameMenuUi.Show();
            Clock.TimeScale = 1f;
        }
        else
        {
            f.AddLoadoutScreen();
            LoadoutUi.Show();
        }
        int full = f.Actor.activeWeapon!.ammo;

        f.Touch.HoldFire();
        f.Host.RunFor(0.5f);

        // The driver is asked directly as well, so the test does not rest on the ammunition count
        // alone.
        Assert.False(f.Driver.Fire());
        Assert.Equal(full, f.Actor.activeWeapon.ammo);
    }

    /// <summary>An offline player with an auto-fire rifle, the switch on, facing a soldier 10 m ahead.</summary>
    private static (PlayerFixture F, Weapon Rifle, Actor Target) AutoFire(int targetTeam, float targetHealth)
    {
        var f = PlayerFixture.Start(() => [Entry(RIFLE, c =>
        {
            c.autoFireSuport = true;
            c.autoFireInterval = 1f;
        })]);
        var target = f.SpawnOther(new Vector3(0f, 0f, 10f), targetTeam);
        f.Host.Step();
        // Set after the spawn, so that the test's value is the one in force; 0 stands for a dead
        // target.
        target.health = targetHealth;
        // Switched on last, when the target is in place. The caller owns the returned fixture and
        // must dispose of it.
        f.Touch.Canvas.IsAutoShot = true;
        return (f, f.Actor.activeWeapon!, target);
    }

    /// <summary>
    /// In 3.5 s with an interval of 1 s three shots fit. The huge health keeps the target alive
    /// through them; a teammate or a target with no health draws none.
    /// </summary>
    [Theory]
    [InlineData(1, 100000f, 3)]
    [InlineData(0, 100000f, 0)]
    [InlineData(1, 0f, 0)]
    public void AutoFireShootsOncePerIntervalAtALivingEnemyOnly(int team, float health, int shots)
    {
        var (f, rifle, _) = AutoFire(team, health);
        using var _f = f;
        int full = rifle.ammo;

        f.Host.RunFor(3.5f);

        Assert.Equal(shots, full - rifle.ammo);
    }

    [Fact]
    public void TheCrosshairNamesAnEnemyAndKeepsItsLookOverEmptySky()
    {
        var (f, _, target) = AutoFire(1, 100000f);
        using var _f = f;
        // Automatic fire is off, since only the look of the crosshair matters here.
        f.Touch.Canvas.IsAutoShot = false;
        var sight = f.Rig.Transform.FindDeep(FpsActorController.FRONT_SIGHT_NAME)!.Owner.GetComponent<Image>()!;
        var label = f.Rig.Transform.FindDeep(FpsActorController.SIGHT_TEXT_NAME)!.Owner.GetComponent<Text>()!;

        f.Host.Step();
        Assert.Equal(Color.Red, sight.Color);
        Assert.Equal(target.id, label.Value);

        // Up at the sky: nothing is hit and the crosshair stays as it was.
        f.Mover.cameraParent!.LocalEulerAngles = new Vector3(-80f, 0f, 0f);
        f.Host.Step(2);
        Assert.Equal(Color.Red, sight.Color);
        Assert.Equal(target.id, label.Value);

        // Down at the ground.
        f.Mover.cameraParent.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        f.Host.Step(2);
        // Unlike the empty sky, the ground is a hit without an enemy, so colour and label are
        // reset.
        Assert.Equal(Color.White, sight.Color);
        Assert.Equal("", label.Value);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AFireOnReleaseWeaponShootsWhenTheFingerLeavesTheLookPadWhileAiming(bool aimHeldAtRelease, int shots)
    {
        using var f = PlayerFixture.Start(() => [Entry(RIFLE, c => c.ConfigFireOnTouchUp = true)]);
        var rifle = f.Actor.activeWeapon!;
        int full = rifle.ammo;
        // Aim is a toggle, so one tap keeps it on without a finger resting there.
        f.Touch.Tap(TouchCanvasTemplate.AIM);

        f.Input.Down(TouchDriver.LOOK_FINGER, f.Touch.LookPadPoint);
        f.Host.RunFor(0.3f);
        // Touching the pad must not fire, not even while aiming; only the lift may.
        Assert.Equal(full, rifle.ammo);
        // A second tap ends the aim while the look finger is still down, so the lift finds the
        // player not aiming and no shot follows.
        if (!aimHeldAtRelease) f.Touch.Tap(TouchCanvasTemplate.AIM);
        f.Input.Up(TouchDriver.LOOK_FINGER, f.Touch.LookPadPoint);
        f.Host.RunFor(0.3f);

        Assert.Equal(shots, full - rifle.ammo);
    }
}
