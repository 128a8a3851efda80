/*
 * Runs rockets, tank shells, grenades, a bomb and missiles through a simulated world and checks
 * what their explosions hurt, show, report and leave behind. Apart from the template check, a test
 * builds a SoldierFixture, places its targets, creates the projectile with Shot or
 * Projectile.Spawn and then advances the host by frames or seconds. The projectile acts when the
 * host steps, so anything set between creating it and stepping still counts. Results are read from
 * the drivers' damage lists, health, particle play counts, pending calls and, after GoOnline, the
 * messages sent.
 */
using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class ExplosiveTests
{
    /// <summary>
    /// The vehicle loses the rocket's own configured damage, while the soldiers take the blast's
    /// damage scaled by distance. The two amounts come from different settings, so they are checked
    /// separately.
    /// </summary>
    [Fact]
    public void ARocketDamagesTheStruckVehicleAndHurtsSoldiersAroundLessWithDistance()
    {
        using var f = new SoldierFixture();
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        var vehicle = BuildVehicle(new Vector3(0f, 1f, 0f));
        var (near, nearDriver) = f.SpawnSoldier(new Vector3(2f, 0f, -3.5f), team: 1);
        var (far, farDriver) = f.SpawnSoldier(new Vector3(-4f, 0f, -5f), team: 1);
        f.Host.Step();
        var rocket = Shot<Rocket>(ProjectileTemplates.ROCKET, new Vector3(0f, 1f, -20f), Vector3.UnitZ, shooter);
        var blast = rocket.explosionConfiguration;

        f.Host.Step();

        Assert.Equal(vehicle.maxHealth - rocket.configuration.damage, vehicle.health, 3);
        // The rocket flies along +z at height 1 towards a vehicle centred on z = 0 and meets its
        // face at z = -2.5. Seen from above, the near soldier is about 2.2 from this point (2
        // across, 1 along) and the far one about 4.7 (4 across, 2.5 along).
        var hitPoint = new Vector3(0f, 1f, -2.5f);
        foreach (var (soldier, driver) in new[] { (near, nearDriver), (far, farDriver) })
        {
            var damage = Assert.Single(driver.damage).Damage;
            float distance = Vector3.Distance(soldier.CenterPosition(), hitPoint);
            // The distance is divided by the blast's range and held to 0..1 before the falloff
            // curve is read, so beyond the range the curve's end value applies. Working from the
            // live configuration lets the test follow a retuned rocket.
            Assert.Equal(blast.damage * blast.damageFalloff.Evaluate(Math.Clamp(distance / blast.damageRange, 0f, 1f)), damage, 1);
        }
        Assert.True(nearDriver.damage[0].Damage > farDriver.damage[0].Damage);
    }

    [Theory]
    [InlineData(300f, 300)]
    [InlineData(40000f, short.MaxValue)]   // beyond the 16-bit field: stops there instead of wrapping negative
    public void TheLocalPlayersRocketOnlineReportsItsDamageInTheSixteenBitField(float damage, int reported)
    {
        using var f = new SoldierFixture();
        var tcp = GoOnline();
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        f.MakeLocalPlayer(shooter);
        BuildVehicle(new Vector3(0f, 1f, 0f));
        f.Host.Step();
        var rocket = Shot<Rocket>(ProjectileTemplates.ROCKET, new Vector3(0f, 1f, -20f), Vector3.UnitZ, shooter);
        // Overwritten before the host steps, because the hit and its report both happen within
        // that step.
        rocket.configuration.damage = damage;

        f.Host.Step();

        // One hit must give exactly one report. The damage is a little-endian short at bytes 16
        // and 17; wrapped to 16 bits, 40000 would read 40000 - 65536 = -25536, so the second case
        // expects 32767.
        var report = Assert.Single(SentOfType(tcp, CustomMsgType.explode_custom));
        // Header (3 bytes), kind, the point's three floats, then the damage.
        Assert.Equal(reported, System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(report.AsSpan(3 + 1 + 12)));
    }

    /// <summary>
    /// A pooled shell keeps its state between uses, so the component and renderers must be on again
    /// after the second spawn. The loop fires twice and makes the same checks in both rounds.
    /// </summary>
    [Fact]
    public void ATankShellFromThePoolExplodesAgainAsAFreshOneWould()
    {
        using var f = new SoldierFixture();
        VehicleContent.Install();
        var template = Resources.Load(VehicleWeapons.TANK_SHELL)!;
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        var (target, targetDriver) = f.SpawnSoldier(new Vector3(3f, 0f, 0f), team: 1);
        f.Host.Step();

        ExplodingProjectile? first = null;
        for (int shot = 0; shot < 2; shot++)
        {
            // Restored each round so that the first blast's harm does not carry over into the
            // second.
            target.health = 1000f;
            // From (0, 5, -1) along (0, -5, 1) the path comes down to height 0 at the origin, 3 to
            // the side of the target, so both rounds aim at the same spot.
            var copy = Projectile.Spawn(template, new Vector3(0f, 5f, -1f), Mathx.LookRotation(new Vector3(0f, -5f, 1f)));
            var shell = copy.GetComponent<ExplodingProjectile>()!;
            shell.source = shooter;
            // The first round records the shell; in the second, a newly built copy instead of the
            // pooled one would fail the Same check.
            first ??= shell;
            Assert.Same(first, shell);
            Assert.True(shell.Enabled);
            Assert.All(shell.renderers, r => Assert.True(r.Enabled));

            f.Host.Step();
            // The damage list and the play count run on across both rounds, hence shot + 1: a
            // blast adds exactly one hit and one play.
            Assert.Equal(shot + 1, targetDriver.damage.Count);
            Assert.Equal(shot + 1, shell.impactParticles!.PlayCount);
            Assert.False(shell.Enabled);
            // Back in the pool once its smoke and clean-up have run.
            f.Host.RunFor(shell.smokeTime + ExplodingProjectile.CLEANUP_TIME + 0.2f);
            Assert.False(copy.ActiveSelf);
        }
        // The same blast at the same place hurts the same the second time.
        Assert.Equal(targetDriver.damage[0].Damage, targetDriver.damage[1].Damage);
    }

    /// <summary>
    /// Clearing away is a chain of delayed calls: StopSmoke runs once smokeTime has passed, after
    /// which Cleanup is pending for a further CLEANUP_TIME. The object has to stay active through
    /// both waits.
    /// </summary>
    [Theory]
    [InlineData(ProjectileTemplates.ROCKET)]
    [InlineData(VehicleWeapons.TANK_SHELL)]
    public void AnExplosionStaysForItsSmokeAndIsClearedTenSecondsAfterIt(string path)
    {
        using var f = new SoldierFixture();
        VehicleContent.Install();
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        f.Host.Step();
        var copy = Projectile.Spawn(Resources.Load(path)!, new Vector3(0f, 5f, -1f), Mathx.LookRotation(new Vector3(0f, -5f, 1f)));
        var explosive = copy.GetComponent<ExplodingProjectile>()!;
        explosive.source = shooter;

        f.Host.Step(2);
        Assert.True(explosive.exploded);
        Assert.True(copy.ActiveSelf);
        Assert.True(explosive.IsCallPending(nameof(ExplodingProjectile.StopSmoke)));

        f.Host.RunFor(explosive.smokeTime);
        Assert.True(copy.ActiveSelf);
        Assert.False(explosive.IsCallPending(nameof(ExplodingProjectile.StopSmoke)));
        Assert.True(explosive.IsCallPending(nameof(ExplodingProjectile.Cleanup)));

        f.Host.RunFor(ExplodingProjectile.CLEANUP_TIME + 0.1f);
        // Passes whether the copy was destroyed or only switched off; Exists is asked first so
        // that ActiveSelf is not read from a destroyed object.
        Assert.False(copy.Exists() && copy.ActiveSelf);
    }

    /// <summary>
    /// The shot has the same line and the bystander the same place as in the test where a rocket
    /// hurts the near soldier. Only the firer's seat in the struck vehicle differs, so unhurt
    /// people and an unplayed effect show that no blast took place.
    /// </summary>
    [Fact]
    public void ARocketThatStrikesItsFirersOwnVehicleDoesNothing()
    {
        using var f = new SoldierFixture();
        var vehicle = BuildVehicle(new Vector3(0f, 1f, 0f));
        var (shooter, shooterDriver) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        var (bystander, bystanderDriver) = f.SpawnSoldier(new Vector3(2f, 0f, -3.5f), team: 1);
        // Asserted because a refused seat would leave the firer outside and turn this into an
        // ordinary hit.
        Assert.True(shooter.EnterSeat(vehicle.seats[1]));
        f.Host.Step();
        var rocket = Shot<Rocket>(ProjectileTemplates.ROCKET, new Vector3(0f, 1f, -20f), Vector3.UnitZ, shooter);

        f.Host.Step();

        Assert.Equal(vehicle.maxHealth, vehicle.health);
        Assert.Empty(bystanderDriver.damage);
        Assert.Empty(shooterDriver.damage);
        Assert.Equal(0, rocket.impactParticles!.PlayCount);
    }

    /// <summary>
    /// The thrower is the local player in both cases, so the connection alone decides the outcome:
    /// offline the blast hurts the victim here, online it sends a report and leaves the victim's
    /// damage list empty.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGrenadeFliesAtEighteenAndAfterItsFuseExplodesOfflineOrOnlyReportsOnline(bool online)
    {
        using var f = new SoldierFixture();
        var tcp = online ? GoOnline() : null;
        var (thrower, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        f.MakeLocalPlayer(thrower);
        var (victim, victimDriver) = f.SpawnSoldier(new Vector3(2f, 0f, 0f), team: 1);
        // Thrown straight down from height 0.5, which keeps the grenade from flying away from the
        // victim 2 to the side and makes the expected direction simply Y = -1.
        var grenade = Shot<GrenadeProjectile>(ProjectileTemplates.FRAG_GRENADE, new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, thrower);
        float fuse = grenade.configuration.lifetime;

        f.Host.Step();
        Assert.Equal(GrenadeProjectile.THROW_SPEED, grenade.configuration.speed);
        Assert.Equal(GrenadeProjectile.THROW_SPEED, grenade.velocity.Length(), 3);
        Assert.Equal(-1f, Vector3.Normalize(grenade.velocity).Y, 3);

        // The two runs bracket the fuse: the first ends just under 0.2 s before it, when nothing
        // may have happened yet, and the second about 0.2 s after it.
        f.Host.RunFor(fuse - 0.2f);
        Assert.Empty(victimDriver.damage);
        Assert.True(grenade.Enabled);

        f.Host.RunFor(0.4f);
        Assert.False(grenade.Enabled);
        if (online)
        {
            Assert.Empty(victimDriver.damage);
            var report = Assert.Single(SentOfType(tcp!, CustomMsgType.grendade_explode));
            // Three header bytes and the point's three floats make 15 bytes, so this message has
            // no room for a damage value.
            Assert.Equal(3 + 3 * sizeof(float), report.Length);
        }
        else
        {
            Assert.Single(victimDriver.damage);
            Assert.True(victim.health < 100f);
        }
    }

    /// <summary>
    /// A bomb explodes on its first frame where it stands, unrotated and under its owner's control,
    /// without casting its projectile ray; its smoke stays 8 s and the object goes 10 s later.
    /// </summary>
    [Fact]
    public void ABombExplodesWhereItStandsOnItsFirstFrameAndClearsAwayAfterItsSmoke()
    {
        using var f = new SoldierFixture();
        var (owner, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        var (victim, victimDriver) = f.SpawnSoldier(new Vector3(1f, 0f, 0f), team: 1);
        // A vehicle just ahead of the bomb: a projectile ray would strike it, the explosion does not reach its health.
        var vehicle = BuildVehicle(new Vector3(0f, 1f, 3.6f));
        f.Host.Step();
        // Aimed diagonally on purpose: the bomb starts out rotated, so the identity rotation
        // checked below must come from the explosion's frame.
        var bomb = Shot<ExplodingProjectile>(ProjectileTemplates.STAB_MINE, new Vector3(0f, 1f, 0f), Vector3.UnitZ + Vector3.UnitX, owner);
        Assert.NotNull(bomb.GetComponent<RightNowBomb>());

        f.Host.Step();

        Assert.True(bomb.exploded);
        Assert.False(bomb.Enabled);
        Assert.Equal(Quaternion.Identity, bomb.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 1f, 0f), bomb.Transform.Position);
        Assert.Equal(1, bomb.impactParticles!.PlayCount);
        Assert.All(bomb.renderers, r => Assert.False(r.Enabled));
        var hit = Assert.Single(victimDriver.damage);
        Assert.True(hit.Damage > 0f);
        Assert.Equal(vehicle.maxHealth, vehicle.health);

        // With 8 s of smoke and 10 s until clean-up, the checks fall at about 7.8, 8.2 and 18.2 s,
        // on either side of StopSmoke and then past Cleanup.
        f.Host.RunFor(bomb.smokeTime - 0.2f);
        Assert.True(bomb.Owner.ActiveSelf);
        Assert.True(bomb.IsCallPending(nameof(ExplodingProjectile.StopSmoke)));
        f.Host.RunFor(0.4f);
        Assert.True(bomb.IsCallPending(nameof(ExplodingProjectile.Cleanup)));
        f.Host.RunFor(ExplodingProjectile.CLEANUP_TIME);
        Assert.False(bomb.Owner.Exists() && bomb.Owner.ActiveSelf);
        // Still a single hit after the whole wait, so neither the smoke nor the clean-up hurts the
        // victim again.
        Assert.Single(victimDriver.damage);
    }

    /// <summary>A bomb sets off the exploding projectile beside it, so every template with one carries both.</summary>
    [Fact]
    public void EveryTemplateWithABombCarriesTheProjectileItSetsOff()
    {
        using var f = new SoldierFixture();
        var templates = new Dictionary<string, SceneObject>();
        // The callback stands in for the usual registration and builds each template as it is
        // announced, so a newly registered one is covered without touching this test.
        ProjectileTemplates.Register((path, build) => templates[path] = Templates.Build(build));

        var bombs = templates.Where(t => t.Value.GetComponent<RightNowBomb>() != null).ToList();

        // The exact list also keeps the check after it from passing on an empty set. A new
        // template with a bomb has to be added here.
        Assert.Equal(new[] { ProjectileTemplates.STAB_MINE }, bombs.Select(t => t.Key));
        Assert.All(bombs, t => Assert.NotNull(t.Value.GetComponent<ExplodingProjectile>()));
    }

    /// <summary>A missile strikes along forward x 10 + 0.9 x its firer's velocity.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(10f, 0f, 27f, 1f)]
    [InlineData(-20f, 0f, -54f, 1f)]
    [InlineData(0f, 5f, 0f, 14.5f)]
    public void AMissileStrikesAlongItsLaunchDirectionBentByItsFirersMotion(float firerX, float firerY, float struckX, float struckY)
    {
        using var f = new SoldierFixture();
        var (firer, driver) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        driver.velocity = new Vector3(firerX, firerY, 0f);
        f.Host.Step();
        Assert.Equal(driver.velocity, firer.Velocity());
        // A wide, tall wall 30 m ahead of the launch point.
        Box("Wall", new Vector3(0f, 0f, 30.5f), new Vector3(200f, 200f, 1f));
        f.Host.Step();
        var missile = Shot<JavelinMissile>(ProjectileTemplates.MISSILE, new Vector3(0f, 1f, 0f), Vector3.UnitZ, firer);

        f.Host.Step();

        Assert.True(missile.exploded);
        // The wall's near face is at 30.5 - 0.5 = 30, and forward speed 10 covers that in 3 units
        // of time. A firer moving at 10 across gives 0.9 x 10 x 3 = 27 sideways; one rising at 5
        // gives 1 + 0.9 x 5 x 3 = 14.5 in height, the 1 being the launch height.
        Assert.Equal(new Vector3(0f, 0f, 10f) + 0.9f * driver.velocity, missile.velocity);
        var struck = missile.Transform.Position;
        Assert.Equal(30f, struck.Z, 2);
        Assert.Equal(struckX, struck.X, 2);
        Assert.Equal(struckY, struck.Y, 2);
        Assert.False(missile.light!.Enabled);
    }

    /// <summary>The missile leaves the tube with its light and trail out; without a firer it explodes nowhere.</summary>
    [Fact]
    public void AMissileLeavesTheTubeDarkAndWithoutAFirerExplodesNowhere()
    {
        using var f = new SoldierFixture();
        Box("Wall", new Vector3(0f, 0f, 30.5f), new Vector3(200f, 200f, 1f));
        f.Host.Step();
        var missile = Shot<JavelinMissile>(ProjectileTemplates.MISSILE, new Vector3(0f, 1f, 0f), Vector3.UnitZ, null);
        Assert.True(missile.light!.Enabled);
        var trail = missile.trailParticles!;
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(trail.Transform, false);
        var sparksEffect = sparks.AddComponent<ParticleSystem>();
        sparksEffect.Loop = true;
        sparksEffect.Play(false);
        // Both effects must be emitting beforehand, or finding them out later would prove nothing.
        Assert.True(trail.IsEmitting && sparksEffect.IsEmitting);
        // Read in the frame itself: the spent missile's removal at its end stops every effect anyway.
        var probe = new SceneObject("Trail Probe").AddComponent<EmittingProbe>();
        probe.effects = new[] { trail, sparksEffect };

        f.Host.Step();

        // The wall stands in the line of flight, so it is the missing firer, not a lack of
        // anything to hit, that prevents the explosion.
        Assert.False(missile.exploded);
        Assert.Equal(0, missile.impactParticles!.PlayCount);
        Assert.False(missile.light.Enabled);
        // The trail goes out with its child effects.
        Assert.Equal(new[] { false, false }, probe.emitting);
    }

    /// <summary>Whether each effect emits, read after the frame's updates.</summary>
    private sealed class EmittingProbe : Behaviour
    {
        public ParticleSystem[] effects = Array.Empty<ParticleSystem>();
        /// <summary>
        /// Null until the first late frame; the ??= below then keeps that first reading, so later
        /// frames cannot overwrite it.
        /// </summary>
        public bool[]? emitting;

        protected override void OnLateFrame() => emitting ??= effects.Select(e => e.IsEmitting).ToArray();
    }
}
