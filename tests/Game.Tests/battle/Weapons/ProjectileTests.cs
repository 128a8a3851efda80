/*
 * Checks ordinary bullets and shotgun pellets: their spread and online numbering, head hits, the
 * firer's own body, piercing of boards, and the push given to a vehicle. Most tests place
 * soldiers, let a frame pass, aim a single Shot at a measured point and step the host, then read
 * the target's damage list, health or body velocity. The shotgun test instead pulls a real
 * weapon's trigger and inspects the projectiles before any further step.
 */
using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class ProjectileTests
{
    private const string SHOTGUN = "Baker霰弹枪";

    /// <summary>
    /// One pull costs one round however many pellets leave the barrel. Online, the actor's
    /// validMask counts up once per pellet, and each pellet and its report carry the value reached:
    /// with 4 pellets, 1, 2, 3 and 4. Offline the counter stays at 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShotgunsPelletsSpreadAndOnlineEachIsReportedWithTheNextMask(bool online)
    {
        using var f = new SoldierFixture();
        var tcp = online ? GoOnline() : null;
        var (actor, _, shotgun) = Armed(f, Entry(SHOTGUN), Vector3.Zero, player: true);
        if (online) Sync(actor, id: 3);
        int pellets = shotgun.configuration.projectilesPerShot;
        // With a single pellet the check for distinct directions would pass without showing any
        // spread.
        Assert.True(pellets > 1);

        Pull(shotgun);

        var shot = World.FindAll<Projectile>();
        Assert.Equal(pellets, shot.Length);
        Assert.Equal(shotgun.configuration.ammo - 1, shotgun.ammo);
        var directions = shot.Select(p => p.Transform.Forward).ToList();
        Assert.Equal(pellets, directions.Distinct().Count());
        // A dot product above 0.99 keeps a pellet within about 8 degrees of straight ahead.
        Assert.All(directions, d => Assert.True(Vector3.Dot(d, Vector3.UnitZ) > 0.99f));

        if (!online)
        {
            Assert.Equal(0, actor.validMask);
            return;
        }
        Assert.Equal(pellets, actor.validMask);
        Assert.Equal(Enumerable.Range(1, pellets), shot.Select(p => p.damageServerMask));
        var reports = SentOfType(tcp!, CustomMsgType.spawn_projectile_validate);
        // The mask is a 32-bit integer right after the three header bytes. Comparing with an
        // ordered range also fixes the order in which the reports are sent.
        Assert.Equal(Enumerable.Range(1, pellets), reports.Select(b => BitConverter.ToInt32(b, 3)));
        Assert.All(reports, b => Assert.Equal(0, b[^1]));
    }

    /// <summary>The head hitbox of a soldier, found by its flag.</summary>
    private static Collider Head(Actor actor) =>
        actor.hitboxColliders.Single(c => c.GetComponent<Hitbox>() is { isHead: true });

    [Fact]
    public void AShotResolvesOnItsFirstFrameAndAHeadHitCountsTheHeadMultiplier()
    {
        using var f = new SoldierFixture();
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -30f));
        var (target, driver) = f.SpawnSoldier(new Vector3(0f, 0f, 10f), team: 1);
        f.Host.Step();
        var head = Head(target).Bounds.Center;
        // Started 5 in front of the centre of the head and level with it, so the straight path
        // meets the head hitbox.
        var bullet = Shot<Projectile>(ProjectileTemplates.RIFLE_BULLET, head - Vector3.UnitZ * 5f, Vector3.UnitZ, shooter);
        float expected = bullet.configuration.damage * SoldierTemplate.HEAD_MULTIPLIER;

        f.Host.Step();

        Assert.False(bullet.Exists());
        var hit = Assert.Single(driver.damage);
        Assert.Equal(expected, hit.Damage, 3);
        // The soldier starts at 100 health and loses the multiplied damage once, matching the one
        // hit his driver was told of.
        Assert.Equal(100f - expected, target.health, 3);
    }

    /// <summary>
    /// The firer's own head lies in the path, 5 ahead of the start. The second frame gives a shot
    /// that had merely been delayed the chance to do harm.
    /// </summary>
    [Fact]
    public void AShotThatFirstMeetsItsFirersOwnHitboxHurtsNobody()
    {
        using var f = new SoldierFixture();
        var (shooter, driver) = f.SpawnSoldier(new Vector3(0f, 0f, 10f));
        f.Host.Step();
        var head = Head(shooter).Bounds.Center;
        Shot<Projectile>(ProjectileTemplates.RIFLE_BULLET, head - Vector3.UnitZ * 5f, Vector3.UnitZ, shooter);

        f.Host.Step(2);

        Assert.Empty(driver.damage);
        Assert.Equal(100f, shooter.health);
    }

    /// <summary>
    /// With one board, a head 1.5 behind its front face is hit and one at 2.5 is not, so the reach
    /// beyond a pierced surface ends somewhere between. With two boards the head is only 1.0
    /// behind, well within that reach, so it must be the second board that stops the shot.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f, true)]
    [InlineData(1, 2.5f, false)]
    [InlineData(2, 1.0f, false)]
    public void AShotPiercesOnePiercableSurfaceAndReachesOnlyWhatLiesJustBehindIt(int boards, float headBehindFirstBoard, bool reached)
    {
        using var f = new SoldierFixture();
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -30f));
        var (target, driver) = f.SpawnSoldier(new Vector3(0f, 0f, 20f), team: 1);
        f.Host.Step();
        var head = Head(target);
        // Distances are measured to the front face of the head, its centre less half its depth, as
        // that is where the shot would enter.
        float headFront = head.Bounds.Center.Z - head.Bounds.Extents.Z;
        float firstBoard = headFront - headBehindFirstBoard;
        for (int i = 0; i < boards; i++)
        {
            // Boards are 0.1 thick; the front face of the first one is the one the shot meets.
            float z = firstBoard + 0.05f + i * 0.5f;
            Box("Board " + i, new Vector3(0f, head.Bounds.Center.Y, z), new Vector3(2f, 2f, 0.1f), tag: Projectile.PIERCABLE_TAG);
        }
        Shot<Projectile>(ProjectileTemplates.RIFLE_BULLET, new Vector3(0f, head.Bounds.Center.Y, firstBoard - 5f), Vector3.UnitZ, shooter);

        f.Host.Step(2);

        Assert.Equal(reached, driver.damage.Count == 1);
    }
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AShotPushesTheVehicleItStrikesUnlessItsFirerSitsInIt(bool firerSeated, bool pushed)
    {
        using var f = new SoldierFixture();
        var vehicle = BuildVehicle(new Vector3(0f, 5f, 0f));
        var body = vehicle.Owner.AddComponent<RigidBody>();
        body.Mass = 3000f;
        // Without gravity the raised vehicle hangs still, so any velocity found later comes from
        // the shot.
        body.UseGravity = false;
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -40f));
        if (firerSeated) Assert.True(shooter.EnterSeat(vehicle.seats[1]));
        f.Host.Step();
        // Off the centre line, so a push would spin the vehicle as well.
        Shot<Projectile>(ProjectileTemplates.RIFLE_BULLET, new Vector3(1f, 5.5f, -20f), Vector3.UnitZ, shooter);

        f.Host.Step(2);

        // The limits are small because one bullet barely moves a mass of 3000; with the firer
        // seated, both speeds have to stay at or under 0.01.
        Assert.Equal(pushed, body.Velocity.Z > 0.01f);
        Assert.Equal(pushed, body.AngularVelocity.Length() > 0.01f);
    }
}
