using Game.Tests.Battle.Vehicles;
using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle;

public sealed class DamageTests
{
    private static Projectile Bullet(float damage, Vector3 from, Vector3 direction)
    {
        var o = new SceneObject("Bullet");
        o.Transform.Position = from;
        o.Transform.Rotation = Mathx.LookRotation(direction);
        var p = o.AddComponent<Projectile>();
        p.configuration.damage = damage;
        p.configuration.balanceDamage = 30f;
        return p;
    }

    private static Hitbox HitboxOf(Actor actor, string bone) =>
        actor.ragdoll!.animatedObject!.Transform.FindDeep(bone)!.Owner.GetComponent<Hitbox>()!;

    private static int LiveBloodDrops() => World.FindAll<BloodParticle>().Length;

    [Theory]
    [InlineData("Head", SoldierTemplate.HEAD_MULTIPLIER, true)]
    [InlineData("Chest", SoldierTemplate.TORSO_MULTIPLIER, false)]
    [InlineData("LeftUpperArm", SoldierTemplate.UPPER_LIMB_MULTIPLIER, false)]
    [InlineData("RightLowerLeg", SoldierTemplate.LOWER_LIMB_MULTIPLIER, false)]
    public void AHitboxScalesTheProjectilesHealthDamageOnly(string bone, float multiplier, bool isHead)
    {
        using var f = new SoldierFixture();
        var (victim, driver) = f.SpawnSoldier(Vector3.Zero, team: 1);
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -10f), team: 0);
        f.Host.Step();
        var hitbox = HitboxOf(victim, bone);
        Assert.Equal(isHead, hitbox.isHead);
        Assert.Equal(Hitbox.LAYER, hitbox.Owner.Layer);

        var bullet = Bullet(30f, new Vector3(0f, 1.5f, -10f), Vector3.UnitZ);
        Assert.True(hitbox.ProjectileHit(bullet, hitbox.Transform.Position, shooter));

        Assert.Equal(100f - 30f * multiplier, victim.health, 3);
        Assert.Equal(70f, victim.balance, 3);
        var report = Assert.Single(driver.damage);
        Assert.Equal(30f * multiplier, report.Damage, 3);
        Assert.Equal(Vector3.UnitZ, report.Direction);
        Assert.Equal(Vector3.UnitZ * bullet.configuration.impactForce, report.Force);
    }

    /// <summary>A hit that takes the last point of health kills; one that leaves the least bit of health does not.</summary>
    [Theory]
    [InlineData(100f, false, true)]
    [InlineData(100f, true, true)]
    [InlineData(99.99f, false, false)]
    [InlineData(99.99f, true, false)]
    [InlineData(100.01f, false, true)]
    public void AHitThatLeavesExactlyNoHealthKills(float damage, bool withKillInfo, bool dies)
    {
        using var f = new SoldierFixture();
        var (victim, driver) = f.SpawnSoldier(Vector3.Zero, team: 1);
        var (firer, _) = f.SpawnSoldier(new Vector3(0f, 0f, -10f), team: 0);
        f.Host.Step();
        Assert.Equal(Actor.MAX_HEALTH, victim.health);

        bool taken = withKillInfo
            ? victim.Damage(damage, 0f, false, victim.CenterPosition(), Vector3.UnitZ, Vector3.Zero, firer, 0, false, KillType.killType.normal)
            : victim.Damage(damage, 0f, false, victim.CenterPosition(), Vector3.UnitZ, Vector3.Zero, firer, 0);

        Assert.True(taken);
        Assert.Equal(dies, victim.dead);
        Assert.Equal(dies ? firer : null, victim.killer);
        Assert.Single(driver.damage);
    }

    /// <summary>
    /// Repeated hits on a soldier on foot or in the tank's closed driver seat: balance stops at -100
    /// however hard the hits; inside, only a piercing hit counts, and it leaves balance alone.
    /// </summary>
    [Theory]
    // seated in the closed seat, piercing, hits of 10 health and this balance damage, how many
    [InlineData(false, false, 150f, 2, true, 80f, -100f, 2)]
    [InlineData(false, false, 1000f, 1, true, 90f, -100f, 1)]
    [InlineData(false, false, 60f, 1, true, 90f, 40f, 1)]
    [InlineData(true, false, 150f, 2, false, 100f, 100f, 0)]
    [InlineData(true, true, 150f, 2, true, 80f, 100f, 2)]
    public void BalanceStopsAtMinusAHundredAndAClosedSeatLetsOnlyPiercingHitsThroughLeavingBalanceAlone(bool enclosed,
        bool piercing, float balanceDamage, int hits, bool taken, float health, float balance, int drops)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, new Vector3(0f, 0f, 20f));
        var (victim, driver) = enclosed ? f.Seated(tank, 0, team: 1) : f.Soldiers.SpawnSoldier(Vector3.Zero, team: 1);
        var (firer, _) = f.Soldiers.SpawnSoldier(new Vector3(-10f, 0f, 0f), team: 0);
        // Blood is shed only where a player can see it.
        f.Soldiers.MakeLocalPlayer(firer);
        f.Host.Step();
        Assert.Equal(enclosed, victim.seat != null && victim.seat.enclosed);
        Assert.Equal((100f, 100f), (victim.health, victim.balance));

        for (int i = 0; i < hits; i++)
        {
            Assert.Equal(taken, victim.Damage(10f, balanceDamage, piercing, victim.CenterPosition(), Vector3.UnitX,
                Vector3.UnitX, firer, 0, false, KillType.killType.normal));
        }

        Assert.Equal((health, balance), (victim.health, victim.balance));
        Assert.Equal(taken ? hits : 0, driver.damage.Count);
        Assert.Equal(drops, LiveBloodDrops());
    }

    /// <summary>
    /// A melee blow, offline or swung by the local player online, at a soldier in the tank's closed
    /// driver seat is refused unless it pierces; a dead soldier refuses every blow. A refused blow
    /// is reported to nobody.
    /// </summary>
    [Theory]
    // seated in the closed seat, dead, piercing, online; whether the blow is taken
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, false, true, false, true)]
    [InlineData(true, false, true, true, true)]
    [InlineData(false, false, false, true, true)]
    [InlineData(false, true, false, false, false)]
    [InlineData(false, true, true, true, false)]
    public void AMeleeBlowIsRefusedInAClosedSeatUnlessItPiercesAndAlwaysByTheDead(bool enclosed, bool dead, bool piercing,
        bool online, bool taken)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, new Vector3(0f, 0f, 20f));
        var (victim, driver) = enclosed ? f.Seated(tank, 0, team: 1) : f.Soldiers.SpawnSoldier(Vector3.Zero, team: 1);
        var (firer, _) = f.Soldiers.SpawnSoldier(new Vector3(-10f, 0f, 0f), team: 0);
        f.Soldiers.MakeLocalPlayer(firer);
        f.Host.Step();
        Assert.Equal(enclosed, victim.seat != null && victim.seat.enclosed);
        if (dead) victim.Die(Vector3.Zero);
        float balance = victim.balance;
        int reportsBefore = driver.damage.Count;
        var tcp = online ? GoOnline() : null;
        if (online)
        {
            BattleServer.isnetwork = true;
            Sync(victim, 7);
        }

        Assert.Equal(taken, victim.DamageNetwork(55f, 150f, piercing, victim.CenterPosition(), Vector3.UnitX,
            Vector3.UnitX * 100f, firer, 0));

        // Health waits for the server online and is the offline path's business otherwise.
        Assert.Equal(dead ? victim.health : 100f, victim.health);
        if (tcp == null) return;
        Assert.Equal(taken ? 1 : 0, SentOfType(tcp, CustomMsgType.send_take_damage).Count);
        Assert.Equal(taken ? reportsBefore + 1 : reportsBefore, driver.damage.Count);
        // Inside armour the balance is untouched even by a blow that gets through.
        Assert.Equal(taken && !enclosed ? MathF.Max(balance - 150f, -100f) : balance, victim.balance);
    }

    /// <summary>Offline a kill zone hits a soldier for 300, piercing and without balance damage: even 200 health is not enough.</summary>
    [Fact]
    public void OfflineAKillZoneKillsEvenASoldierWithTwoHundredHealth()
    {
        using var f = new SoldierFixture();
        var (victim, driver) = f.SpawnSoldier(Vector3.Zero, team: 1);
        f.Host.Step();
        victim.health = 200f;

        var zone = new SceneObject("Kill Zone");
        zone.Transform.Position = victim.Transform.Position + new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<Death>();
        f.Host.Step(5);

        Assert.True(victim.dead);
        var first = Assert.Single(driver.damage);
        Assert.Equal((300f, 0f), (first.Damage, first.Balance));
        Assert.Equal(-100f, victim.health);
        Assert.Equal(100f, victim.balance);
        // Nobody is credited with a fall into a pit.
        Assert.Null(victim.killer);
    }

    [Theory]
    [InlineData(float.NaN, 30f)]
    [InlineData(float.NegativeInfinity, 30f)]
    [InlineData(30f, float.NaN)]
    public void AHitWithNonsenseDamageChangesNothingAndTheSoldierCanStillDie(float healthDamage, float balanceDamage)
    {
        using var f = new SoldierFixture();
        var (victim, _) = f.SpawnSoldier(Vector3.Zero, team: 1);
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -10f), team: 0);
        f.Host.Step();

        Assert.False(victim.Damage(healthDamage, balanceDamage, true, victim.CenterPosition(), Vector3.UnitZ,
            Vector3.UnitZ, shooter, 0));
        Assert.Equal((100f, 100f), (victim.health, victim.balance));

        victim.Damage(100f, 0f, true, victim.CenterPosition(), Vector3.UnitZ, Vector3.UnitZ, shooter, 0);
        Assert.True(victim.dead);
    }

    [Theory]
    [InlineData(25f, 3)]
    [InlineData(0.5f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(299f, 30)]
    [InlineData(100000f, 30)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 30)]
    public void BloodDropsAreOnePerTenDamageAndNeverMoreThanThirty(float damage, int drops)
    {
        Assert.Equal(drops, Actor.BloodDropsFor(damage));
    }

    [Fact]
    public void ShedBloodIsCappedHoweverManyDropsAreAskedFor()
    {
        using var f = new SoldierFixture();
        var (victim, _) = f.SpawnSoldier(Vector3.Zero);
        f.MakeLocalPlayer(victim);
        victim.ShedBloodDrops(5000, victim.CenterPosition(), Vector3.UnitY);
        Assert.Equal(Actor.MAX_BLOOD_DROPS, LiveBloodDrops());
    }
}
