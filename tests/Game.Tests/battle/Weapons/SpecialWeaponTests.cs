/*
 * Takes weapons that work in timed phases through those phases: a scoped rifle, a lock-on
 * launcher, a thrown item, a shell-fed gun and a bomb on a stick. Each test builds its own
 * SoldierFixture, gets an actor, a driver and a weapon from Armed, acts through the driver or
 * straight on the weapon, then advances the clock with f.Host and reads the state. The main divide
 * is between player and bot: a player's thrown item, shell gun and bomb have an animator whose
 * course times the throw, the shells or the thrust, while a bot's have none and act at once or on
 * a plain timer. Times are therefore checked shortly before and shortly after each expected
 * moment.
 */
using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class SpecialWeaponTests
{
    /// <summary>
    /// These names are handed to Entry to choose the weapon; the casts and type checks in the tests
    /// rely on each one yielding the matching kind of weapon.
    /// </summary>
    private const string JAVELIN = "远程飞弹";
    private const string FRAG = "FRAG";
    private const string SNIPER = "AWP";
    private const string SHOTGUN = "Baker霰弹枪";
    private const string BOMB = "刺雷";

    /// <summary>The black cover of the screen in the last interface pass, if drawn.</summary>
    private static GuiRecord? Blackout(SoldierFixture f) =>
        f.Host.Module<GuiRecorder>().LastFrame.Where(r => r.Kind == GuiRecordKind.Texture && r.Text == "Blackout")
            .Select(r => (GuiRecord?)r).SingleOrDefault();

    /// <summary>
    /// Takes an absolute clock time, not a duration. It stops on the first frame at or past that
    /// time, so callers must allow for up to a frame of overshoot.
    /// </summary>
    private static void RunToTime(SoldierFixture f, float time) => f.Host.RunUntil(() => Clock.Time >= time, 5f);

    /// <summary>At the game's 30 frames a second, and at a finer step that samples either side of 0.15 s closely.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(64)]
    public void AimingAScopedRifleShowsTheRifleThenSwapsToTheScopeUnderABlackFlashAndLettingGoSwapsBackAtOnce(int framesPerSecond)
    {
        // Counted from the aim, 0.15 s falls between frames at both rates: between 0.133 s and
        // 0.167 s at 30 frames a second, and between 0.141 s and 0.156 s at 64.
        using var f = new SoldierFixture(frameSeconds: 1f / framesPerSecond);
        var (_, driver, weapon) = Armed(f, Entry(SNIPER), Vector3.Zero, player: true);
        var rifle = (ScopedWeapon)weapon;
        var scope = rifle.scope!;
        // The swap switches off everything in rifle.renderers, so the scope's own renderer must
        // stay out of that list or it would vanish at the moment it is wanted.
        Assert.DoesNotContain(scope.GetComponent<MeshRenderer>()!, rifle.renderers);
        Assert.NotEmpty(rifle.renderers);
        Assert.False(scope.ActiveSelf);

        driver.aiming = true;
        f.Host.Step();
        Assert.True(rifle.aiming);
        // The action keeps its end and its length, so the difference is the moment the aim began.
        // Every later time in this test is measured from it.
        float aimed = rifle.blackoutAction.end - rifle.blackoutAction.lifetime;

        // The rifle stays in view for the first 0.15 s: up to the last frame before then...
        f.Host.RunUntil(() => Clock.Time + Clock.DeltaTime > aimed + 0.15f, 1f);
        Assert.False(scope.ActiveSelf);
        Assert.All(rifle.renderers, r => Assert.True(r.Enabled));
        Assert.Null(Blackout(f));

        // ...then, from the first frame after, the scope, under full black until three quarters of the 0.3 s.
        f.Host.Step();
        // The upper bound of one frame shows that the previous wait really ended on the last frame
        // before the swap, so the checks on either side are of neighbouring frames.
        Assert.InRange(Clock.Time - aimed, 0.15f, 0.15f + Clock.DeltaTime);
        Assert.True(scope.ActiveSelf);
        Assert.All(rifle.renderers, r => Assert.False(r.Enabled));
        var black = Blackout(f)!.Value;
        Assert.Equal(new Color(0f, 0f, 0f, 1f), black.Color);
        Assert.Equal(new Rect(0f, 0f, Screen.Width, Screen.Height), black.Rect);

        // Fading out over the last quarter.
        RunToTime(f, aimed + 0.26f);
        // The first frame past 0.26 s at 30 frames a second is at about 0.267 s: the ratio is
        // 0.889 and the expected alpha 4 - 3.556 = 0.444. The formula gives 1 at a ratio of 0.75
        // and 0 at 1, so it joins the full black without a jump.
        float r = rifle.blackoutAction.Ratio();
        Assert.InRange(r, 0.75f, 1f);
        Assert.Equal(4f - 4f * r, Blackout(f)!.Value.Color.A, 3);

        // Just past the 0.3 s of the flash: the cover is gone, but the scope has to stay for as
        // long as the aim is held.
        RunToTime(f, aimed + 0.32f);
        Assert.Null(Blackout(f));
        Assert.True(scope.ActiveSelf);

        driver.aiming = false;
        // A single frame is enough here, because going back to the rifle has neither the 0.15 s
        // wait nor the flash.
        f.Host.Step();
        Assert.False(rifle.aiming);
        Assert.False(scope.ActiveSelf);
        Assert.All(rifle.renderers, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// The aim is dropped at 0.1 s, ahead of the swap at 0.15 s. The further 0.4 s passes both the
    /// swap and the end of the 0.3 s flash, so a swap left pending would show up in the final
    /// checks.
    /// </summary>
    [Fact]
    public void LettingGoOfTheAimBeforeTheSwapKeepsTheRifleAndNeverShowsTheScope()
    {
        using var f = new SoldierFixture();
        var (_, _, weapon) = Armed(f, Entry(SNIPER), Vector3.Zero, player: true);
        var rifle = (ScopedWeapon)weapon;

        rifle.SetAiming(true);
        f.Host.RunFor(0.1f);
        rifle.SetAiming(false);
        f.Host.RunFor(0.4f);

        Assert.False(rifle.scope!.ActiveSelf);
        Assert.All(rifle.renderers, r => Assert.True(r.Enabled));
        Assert.Null(Blackout(f));
    }

    /// <summary>
    /// Drawing the weapon has to undo the aim by itself, including the hidden renderers, even when
    /// it was aimed through the scope just before.
    /// </summary>
    [Fact]
    public void DrawingTheScopedRifleAgainBringsBackTheRifleAndHidesTheScope()
    {
        using var f = new SoldierFixture();
        var (_, driver, weapon) = Armed(f, Entry(SNIPER), Vector3.Zero, player: true);
        var rifle = (ScopedWeapon)weapon;
        driver.aiming = true;
        // At 0.25 s the scope is already up while the 0.3 s flash is still running, so the weapon
        // is drawn again in the middle of the transition.
        f.Host.RunFor(0.25f);
        Assert.True(rifle.scope!.ActiveSelf);
        // No frame runs between this and Unholster, so the reset checked next comes from Unholster
        // and not from the weapon noticing the released aim.
        driver.aiming = false;

        rifle.Unholster();

        Assert.False(rifle.aiming);
        Assert.False(rifle.scope.ActiveSelf);
        Assert.All(rifle.renderers, r => Assert.True(r.Enabled));
        // Waits longer than the 0.15 s swap delay, to catch a swap that would bring the scope back
        // late.
        f.Host.RunFor(0.3f);
        Assert.False(rifle.scope.ActiveSelf);
    }

    /// <summary>A bot's rifle has no animation: aiming it neither swaps to the scope nor blacks out anything.</summary>
    [Fact]
    public void ABotAimsItsScopedRifleWithoutScopeOrBlackout()
    {
        using var f = new SoldierFixture();
        var (_, driver, weapon) = Armed(f, Entry(SNIPER), Vector3.Zero);
        var rifle = (ScopedWeapon)weapon;
        Assert.False(rifle.animator.Exists() && rifle.animator.IsActiveAndEnabled);

        driver.aiming = true;
        f.Host.RunFor(0.5f);

        // The bot does count as aiming; only the view change is left out, even though 0.5 s is
        // well past the moment a player's rifle would swap.
        Assert.True(rifle.aiming);
        Assert.False(rifle.showingScope);
        Assert.True(rifle.blackoutAction.TrueDone());
        Assert.Null(Blackout(f));
    }

    /// <summary>
    /// Follows one lock through its whole life: the point is marked, the timer runs for 2 s, the
    /// lock is reported, and it is lost about a second after the launcher turns away.
    /// </summary>
    [Fact]
    public void AJavelinLocksOnAMarkedPointAfterTwoSecondsAndHoldsTheLockOneSecondAfterLookingAway()
    {
        using var f = new SoldierFixture();
        var (_, driver, weapon) = Armed(f, Entry(JAVELIN), Vector3.Zero, player: true);
        var javelin = (Javelin)weapon;
        // There is no vehicle in this scene, so the wall, 60 m straight ahead, gives the launcher
        // a point to mark.
        Box("Wall", new Vector3(0f, 2f, 60f), new Vector3(40f, 10f, 1f));

        driver.aiming = true;
        javelin.SetAiming(true);
        // With the launcher aimed, this pull of the trigger marks the point in view as the manual
        // target, and the lock timer starts from there.
        Pull(javelin);
        Assert.True(javelin.hasManualTarget);
        f.Host.Step();
        Assert.True(javelin.IsLocking());
        float lockStart = javelin.lockOnAction.end - javelin.lockOnAction.lifetime;

        f.Host.RunUntil(() => Clock.Time >= lockStart + 1.9f, 3f);
        Assert.False(javelin.HasLock());
        f.Host.RunUntil(() => javelin.lockOnAction.TrueDone(), 1f);
        Assert.InRange(Clock.Time - lockStart, 2f, 2f + Clock.FixedDeltaTime);
        // The two calls give different answers with no frame between them: the first HasLock after
        // the timer has run out still says no, and the next says yes. Asking therefore changes
        // state, and adding or removing a call here shifts the result.
        Assert.False(javelin.HasLock());
        Assert.True(javelin.HasLock());

        // Looking away: the lock holds for a second, then drops.
        driver.weaponParent!.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        // Turned by 90 degrees the launcher looks along the wall's width and past it. The checks
        // at 0.9 s and 1.1 s lie on either side of the one second of grace.
        float turned = Clock.Time;
        f.Host.RunUntil(() => Clock.Time >= turned + 0.9f, 2f);
        Assert.True(javelin.HasLock());
        f.Host.RunUntil(() => Clock.Time >= turned + 1.1f, 2f);
        Assert.False(javelin.IsLocking());
    }

    /// <summary>
    /// The tank and the helicopter are tried near, at middle range and far; the other vehicles only
    /// at 60 m. All stand straight ahead of the soldier at the origin.
    /// </summary>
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
        // The vehicle content is installed before Resources.Load asks for one of its paths.
        VehicleContent.Install();
        var vehicle = World.Instantiate(Resources.Load(path)!, new Vector3(0f, 0f, distance), Quaternion.Identity).GetComponent<Vehicle>()!;
        // Gives the vehicle time to come to rest on the ground before anyone aims at it.
        f.Host.RunFor(2f);
        var (_, driver, weapon) = Armed(f, Entry(JAVELIN), Vector3.Zero, player: true);
        var javelin = (Javelin)weapon;

        driver.aiming = true;
        javelin.SetAiming(true);
        // The trigger is not pulled, so the launcher must pick the vehicle as its target by
        // itself. The extra 0.2 s leaves room for picking it before the lock timer starts.
        f.Host.RunFor(javelin.lockOnAction.lifetime + 0.2f);

        Assert.Same(vehicle, javelin.target);
        Assert.True(javelin.HasLock());
    }

    /// <summary>
    /// The bot's row expects one grenade straight after the pull and still one later, so it throws
    /// only once. The player's row expects none until the animation has played.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 1)]
    public void AThrowLeavesABotsHandAtOnceAndThePlayersAtItsAnimationsRelease(bool player, int thrownAtOnce, int thrownAfterAnimation)
    {
        using var f = new SoldierFixture();
        var (actor, _, weapon) = Armed(f, Entry(FRAG), Vector3.Zero, player);
        Assert.Equal(player, weapon.animator.Exists());
        // Read before the pull, because the reload that follows the throw takes the next grenade
        // out of this stock.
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

    /// <summary>A bot's shell gun, without animation, takes 0.4 s per missing shell and then fills up from the stock.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(0)]
    public void ABotsShellGunReloadsInFourTenthsOfASecondPerMissingShell(int loaded)
    {
        using var f = new SoldierFixture();
        var (actor, _, gun) = Armed(f, Entry(SHOTGUN), Vector3.Zero);
        Assert.False(gun.animator.Exists());
        Assert.Equal(6, gun.configuration.ammo);
        gun.ammo = loaded;
        int spare = actor.GetSpareAmmo(gun.slot);
        // With 2 loaded, four shells are missing and the reload takes 1.6 s; with 5 it takes 0.4
        // s, and with an empty gun 2.4 s.
        float time = 0.4f * (6 - loaded);

        gun.Reload(false);
        // The reload time depends on how many shells are missing, so it is only meaningful once
        // ammo is set and Reload has been called.
        Assert.Equal(time, gun.configuration.reloadTime, 4);
        f.Host.RunFor(time - 0.1f);
        Assert.True(gun.reloading);
        // A tenth of a second before the end nothing has been added yet: the bot's shells arrive
        // all together, not one by one.
        Assert.Equal(loaded, gun.ammo);
        f.Host.RunFor(0.2f);

        Assert.False(gun.reloading);
        Assert.Equal(6, gun.ammo);
        Assert.Equal(spare - (6 - loaded), actor.GetSpareAmmo(gun.slot));
    }

    /// <summary>
    /// The player's shell gun is loaded by its animation, one shell per cycle, each taken from the
    /// stock; the reload ends a reload time after the magazine is full or the stock has run out.
    /// </summary>
    [Theory]
    [InlineData(3, 36, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(5, 2, 1)]
    public void ThePlayersShellGunTakesOneShellPerCycleUntilFullOrOutOfStock(int loaded, int spare, int shells)
    {
        using var f = new SoldierFixture();
        var (actor, _, gun) = Armed(f, Entry(SHOTGUN), Vector3.Zero, player: true);
        Assert.True(gun.animator.Exists());
        gun.ammo = loaded;
        // Brings the stock down to the row's number by taking off the surplus. The rows cover a
        // magazine filled from plenty, a stock that runs out first, and a magazine that fills with
        // a shell left over.
        actor.RemoveSpareAmmo(actor.GetSpareAmmo(gun.slot) - spare, gun.slot);

        gun.Reload(false);
        Assert.True(gun.reloading);
        // The animation's shells drive this reload, not the reload time.
        Assert.False(gun.IsCallPending("ReloadDone"));

        var inserted = new List<(float Time, int Ammo, int Spare)>();
        int last = gun.ammo;
        // A limit of 10 s, so that a reload that never ends fails the check after the loop instead
        // of hanging the test.
        float end = Clock.Time + 10f;
        while (gun.reloading && Clock.Time < end)
        {
            f.Host.Step();
            if (gun.ammo == last) continue;
            last = gun.ammo;
            inserted.Add((Clock.Time, gun.ammo, actor.GetSpareAmmo(gun.slot)));
        }
        float done = Clock.Time;

        Assert.False(gun.reloading);
        // For 3 loaded and 36 spare this expects (4, 35), (5, 34), (6, 33). Two shells in one
        // frame, or a shell not taken from the stock, would break the sequence.
        Assert.Equal(Enumerable.Range(1, shells).Select(n => (loaded + n, spare - n)), inserted.Select(s => (s.Ammo, s.Spare)));
        for (int n = 1; n < inserted.Count; n++)
            Assert.Equal(WeaponAnimation.SHELL_CYCLE, inserted[n].Time - inserted[n - 1].Time, 1);
        // At least one shell is known to be recorded here, since the sequence above has matched
        // and every row expects one or more.
        Assert.InRange(done - inserted[^1].Time, gun.configuration.reloadTime - 0.05f, gun.configuration.reloadTime + 0.05f);
    }

    /// <summary>
    /// A reload asked for while the shells are going in changes nothing: the magazine is not
    /// overfilled and the reload still ends a reload time after the last shell.
    /// </summary>
    [Fact]
    public void AReloadAskedForAfterTheLastShellNeitherOverfillsNorHoldsUpTheReload()
    {
        using var f = new SoldierFixture();
        var (_, _, gun) = Armed(f, Entry(SHOTGUN), Vector3.Zero, player: true);
        // One shell short of full, so the first shell completes the magazine and the second Reload
        // falls into the wait that follows the last shell.
        gun.ammo = 5;
        gun.Reload(false);
        f.Host.RunUntil(() => gun.ammo == 6, 3f);
        Assert.True(gun.reloading);

        gun.Reload(false);
        f.Host.RunFor(2f);

        Assert.Equal(6, gun.ammo);
        Assert.False(gun.reloading);
    }

    /// <summary>Fire held while shells go in shoots nothing and leaves the reload running to the end.</summary>
    [Fact]
    public void PullingTheTriggerDuringAShellReloadShootsNothingAndTheShellsKeepComing()
    {
        using var f = new SoldierFixture();
        var (actor, driver, gun) = Armed(f, Entry(SHOTGUN), Vector3.Zero, player: true);
        gun.ammo = 3;
        gun.Reload(false);
        f.Host.RunFor(0.8f);
        Assert.Equal(4, gun.ammo);

        // The trigger is held from here to the end of the test, across the second shell, the third
        // and the closing wait.
        driver.fire = true;
        f.Host.RunFor(0.5f);
        Assert.True(gun.reloading);
        Assert.Equal(5, gun.ammo);
        Assert.Empty(World.FindAll<Projectile>());

        f.Host.RunUntil(() => !gun.reloading, 3f);
        Assert.Equal(6, gun.ammo);
    }

    /// <summary>The player's bomb leaves the stick half a second after the thrust begins; a bot's at once.</summary>
    [Theory]
    [InlineData(true, 0, 0, 1)]
    [InlineData(false, 1, 1, 1)]
    public void ABombGoesOffHalfASecondIntoThePlayersThrustAndAtOnceForABot(bool player, int atOnce, int atFourTenths, int atSixTenths)
    {
        using var f = new SoldierFixture();
        var (_, _, weapon) = Armed(f, Entry(BOMB), Vector3.Zero, player);
        Assert.IsType<BombMeleeWeapon>(weapon);
        Assert.Equal(player, weapon.animator.Exists());

        // The counts after the pull, at 0.4 s and at 0.6 s enclose the player's release at half a
        // second; the bot's count is 1 throughout, so it sets off no second bomb.
        Pull(weapon);
        Assert.Equal(atOnce, World.FindAll<RightNowBomb>().Length);
        f.Host.RunFor(0.4f);
        Assert.Equal(atFourTenths, World.FindAll<RightNowBomb>().Length);
        f.Host.RunFor(0.2f);
        Assert.Equal(atSixTenths, World.FindAll<RightNowBomb>().Length);
        Assert.True(World.FindAll<ExplodingProjectile>().Single().exploded);
    }

    /// <summary>A hand of thrown items or a launcher drawn empty, with spare ones left, is loaded at once, without a reload.</summary>
    [Theory]
    [InlineData(BOMB, false)]
    [InlineData(BOMB, true)]
    [InlineData(FRAG, false)]
    [InlineData(JAVELIN, true)]
    public void AnEmptyItemDrawnWithSparesLeftIsLoadedAtOnce(string name, bool player)
    {
        using var f = new SoldierFixture();
        var (actor, _, weapon) = Armed(f, Entry(name), Vector3.Zero, player);
        // Emptied by hand, and no frame is run afterwards, so whatever is loaded at the end was
        // loaded by Unholster.
        weapon.ammo = 0;
        int spare = actor.GetSpareAmmo(weapon.slot);
        Assert.True(spare > 0);
        weapon.Holster();
        // The weapon's object is made active by hand so that Unholster, called directly here,
        // works on an active object.
        weapon.Owner.SetActive(true);

        weapon.Unholster();

        Assert.Equal(weapon.configuration.ammo, weapon.ammo);
        Assert.Equal(spare - weapon.configuration.ammo, actor.GetSpareAmmo(weapon.slot));
        Assert.False(weapon.reloading);
    }

    /// <summary>A bomb put away before the half second is up never leaves the stick.</summary>
    [Fact]
    public void ABombPutAwayDuringTheThrustNeverGoesOff()
    {
        using var f = new SoldierFixture();
        var (_, _, weapon) = Armed(f, Entry(BOMB), Vector3.Zero, player: true);

        Pull(weapon);
        f.Host.RunFor(0.3f);
        weapon.Holster();
        // Brings the total to 0.8 s, well past the half second at which the bomb would have left
        // the stick.
        f.Host.RunFor(0.5f);

        Assert.Empty(World.FindAll<RightNowBomb>());
    }
}
