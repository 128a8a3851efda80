using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class ResupplyTests
{
    private const string NATIVE_AD_LOG = "显示原生";

    [Fact]
    public void AMedipackHealsSoldiersStrictlyInRangeEveryThreeSecondsAndBurnsLifeForEach()
    {
        using var f = new SoldierFixture();
        var (inside, _) = f.SpawnSoldier(new Vector3(5.5f, 0f, 0f));
        var (outside, _) = f.SpawnSoldier(new Vector3(6.5f, 0f, 0f), team: 1);
        inside.health = 50f;
        outside.health = 50f;
        var pack = Shot<Medipack>(ProjectileTemplates.MEDIPACK, new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, null);
        f.Host.Step();
        float life = pack.expireTime;

        f.Host.RunFor(ResupplyPack.RESUPPLY_RATE - 0.1f);
        Assert.Equal(50f, inside.health);

        var expected = new[] { (80f, life - 5f), (100f, life - 10f), (100f, life - 10f) };
        foreach (var (health, expiry) in expected)
        {
            f.Host.RunFor(ResupplyPack.RESUPPLY_RATE);
            Assert.Equal(health, inside.health);
            Assert.Equal(expiry, pack.expireTime, 3);
            Assert.Equal(50f, outside.health);
        }

        f.Host.RunFor(life - 10f - Clock.Time + 0.1f);
        Assert.False(pack.Exists());
    }

    /// <summary>
    /// A pack thrown onto a table comes to rest on it; a round fired at it passes through, leaves
    /// it where it lies and strikes the soldier standing behind it.
    /// </summary>
    [Theory]
    [InlineData(ProjectileTemplates.MEDIPACK, ProjectileTemplates.RIFLE_BULLET)]
    [InlineData(ProjectileTemplates.MEDIPACK, ProjectileTemplates.SNIPER_BULLET)]
    [InlineData(ProjectileTemplates.AMMO_BAG, ProjectileTemplates.RIFLE_BULLET)]
    [InlineData(ProjectileTemplates.AMMO_BAG, ProjectileTemplates.SNIPER_BULLET)]
    public void ShotsPassThroughAPackLyingThereAndStrikeWhatStandsBehindIt(string packPath, string bulletPath)
    {
        using var f = new SoldierFixture();
        var (shooter, _) = f.SpawnSoldier(new Vector3(0f, 0f, -10f));
        var (behind, hits) = f.SpawnSoldier(new Vector3(0f, 0f, 4f), team: 1);
        Box("Table", new Vector3(0f, 0.5f, 1f), new Vector3(1.5f, 1f, 1.5f));
        // Thrown down onto the table, it lands and stays on it.
        var pack = Shot<ResupplyPack>(packPath, new Vector3(0f, 1.5f, 1f), -Vector3.UnitY, null);
        f.Host.RunFor(2f);
        var lying = pack.Transform.Position;
        Assert.InRange(lying.Y, 1f, 1.2f);
        Assert.InRange(lying.Z, 0.25f, 1.75f);
        Assert.True(pack.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f, "the pack is still moving");

        Shot<Projectile>(bulletPath, new Vector3(lying.X, lying.Y, -1f), Vector3.UnitZ, shooter);
        f.Host.RunFor(1f);

        Assert.True(Vector3.Distance(lying, pack.Transform.Position) < 0.01f, $"the pack moved from {lying} to {pack.Transform.Position}");
        Assert.Single(hits.damage);
    }

    /// <summary>
    /// Online a thrown pack stops where it lands on the level (layer 0) or on a scene object's
    /// layer (18); on any other layer it is left to the physics.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(18, true)]
    [InlineData(17, false)]
    [InlineData(19, false)]
    public void OnlineAPackComesToRestOnTheLevelOrASceneObject(int layer, bool rests)
    {
        using var f = new SoldierFixture();
        BattleServer.isnetwork = true;
        var platform = new SceneObject("Platform") { Layer = layer };
        platform.Transform.Position = new Vector3(20f, 0.5f, 0f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var pack = Shot<Medipack>(ProjectileTemplates.MEDIPACK, new Vector3(20f, 3f, 0f), -Vector3.UnitY, null);
        var body = pack.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);

        f.Host.RunFor(2f);

        Assert.True(pack.Exists());
        Assert.Equal(rests, body.IsKinematic);
        Assert.True(pack.Transform.Position.Y > 0.9f, $"the pack fell through to {pack.Transform.Position}");
    }

    /// <summary>
    /// Offline a medic pack heals and an ammunition bag re-arms, each only that, 3 s after the
    /// throw; online neither does anything where it lies: the battle server decides resupplies.
    /// </summary>
    [Theory]
    // the pack, online; health (from 50) and whether the rifle gained spare cartridges (from none) at the first pulse
    [InlineData(ProjectileTemplates.MEDIPACK, false, 80f, false)]
    [InlineData(ProjectileTemplates.AMMO_BAG, false, 50f, true)]
    [InlineData(ProjectileTemplates.MEDIPACK, true, 50f, false)]
    [InlineData(ProjectileTemplates.AMMO_BAG, true, 50f, false)]
    public void OfflineAMedicPackOnlyHealsAndAnAmmoBagOnlyReArmsAndOnlineNeitherActs(string pack, bool online, float health,
        bool rearmed)
    {
        using var f = new SoldierFixture();
        var (soldier, _, rifle) = Armed(f, Entry("M1"), Vector3.Zero, team: 1);
        soldier.health = 50f;
        soldier.spareAmmo[rifle.slot] = 0;
        BattleServer.isnetwork = online;
        Shot<ResupplyPack>(pack, new Vector3(2f, 0.1f, 0f), -Vector3.UnitY, null);
        f.Host.Step();

        f.Host.RunFor(2.9f);
        Assert.Equal((50f, 0), (soldier.health, soldier.spareAmmo[rifle.slot]));
        f.Host.RunFor(0.3f);

        Assert.Equal(health, soldier.health);
        Assert.Equal(rearmed ? Math.Min(rifle.configuration.spareAmmo, rifle.configuration.resupplyNumber) : 0,
            soldier.spareAmmo[rifle.slot]);
    }

    [Theory]
    [InlineData(50f, 80f)]
    [InlineData(95f, Actor.MAX_HEALTH)]
    [InlineData(Actor.MAX_HEALTH, Actor.MAX_HEALTH)]
    [InlineData(150f, 150f)]
    [InlineData(Actor.ARMOURED_HEALTH, Actor.ARMOURED_HEALTH)]
    public void AHealthResupplyHealsUpToAHundredButNeverTakesBodyArmourAway(float before, float after)
    {
        using var f = new SoldierFixture();
        var (actor, _) = f.SpawnSoldier(Vector3.Zero);
        actor.health = before;

        Assert.Equal(after != before, actor.ResupplyHealth());
        Assert.Equal(after, actor.health);
    }

    [Fact]
    public void AWeaponWithInfiniteSpareAmmunitionNeverCallsForResupply()
    {
        using var f = new SoldierFixture();
        var (actor, _, rifle) = Armed(f, Entry("M1", c => c.spareAmmo = -2), Vector3.Zero);

        rifle.ammo = 0;
        rifle.AmmoChanged();
        Assert.False(actor.needsResupply);
        actor.ResupplyAmmo();
        Assert.False(actor.needsResupply);

        f.Host.RunFor(rifle.configuration.reloadTime + 0.1f);
        Assert.Equal(rifle.configuration.ammo, rifle.ammo);
    }

    [Fact]
    public void AServerHealthResupplyDoesNotBringADeadSoldierBack()
    {
        using var f = new SoldierFixture();
        var (actor, _) = f.SpawnSoldier(Vector3.Zero);
        actor.Die(Vector3.Zero);
        float health = actor.health;

        actor.SyncResupplyHealth(80);

        Assert.True(actor.dead);
        Assert.Equal(health, actor.health);
    }

    [Theory]
    // who empties the magazine, spare cartridges, whether a reload runs, whether its frames ask for native ads
    [InlineData(true, 60, true, true)]
    [InlineData(true, 0, false, false)]
    [InlineData(false, 60, true, false)]
    public void APlayersReloadAsksForANativeAdOnEveryFrameOfIt(bool player, int spare, bool reloads, bool ads)
    {
        using var f = new SoldierFixture();
        var (actor, driver, rifle) = Armed(f, Entry("M1"), Vector3.Zero, player);
        actor.spareAmmo[rifle.slot] = spare;
        // A bot reloads when its controller asks; the player's emptied magazine asks by itself.
        driver.reload = !player;
        using var log = new LogCapture();

        rifle.ammo = 0;
        int frames = 0;
        for (; frames < 300 && rifle.ammo == 0; frames++) f.Host.Step();
        driver.reload = false;
        int asked = log.Texts(LogLevel.Info).Count(t => t == NATIVE_AD_LOG);

        Assert.Equal(reloads, rifle.ammo > 0);
        if (reloads) Assert.True(frames > 1, "the reload took a single frame");
        Assert.Equal(ads ? frames : 0, asked);
        // A full magazine asks for nothing more.
        f.Host.Step(5);
        Assert.Equal(asked, log.Texts(LogLevel.Info).Count(t => t == NATIVE_AD_LOG));
    }
}
