using Game.Tests.Fixtures;
using static Game.Tests.Battle.Weapons.WeaponTestKit;

namespace Game.Tests.Battle.Weapons;

public sealed class MeleeTests
{
    private const string KNIFE = "小刀knife 3";
    private const string WRENCH = "WRENCH";
    private const string SUPER_WRENCH = "超级扳手";

    private static bool AllGold(SceneObject root, Material gold) =>
        root.GetComponentsInChildren<Renderer>(true).Where(r => r is MeshRenderer or SkinnedMeshRenderer)
            .All(r => r.SharedMaterials.All(m => ReferenceEquals(m, gold)));

    /// <summary>A body part of the victim standing alone in front of the blade, its near face that far from the muzzle.</summary>
    private static void BodyAhead(Weapon blade, Actor victim, float distance, int layer = Hitbox.LAYER, bool withHitbox = true)
    {
        var muzzle = blade.MuzzlePosition();
        var part = Box("Body Part", muzzle + Vector3.UnitZ * (distance + 0.1f), new Vector3(0.4f, 0.4f, 0.2f), layer);
        if (withHitbox) part.AddComponent<Hitbox>().parent = victim;
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.5f, false)]
    public void AKnifeStrikesABodyWithinReachASwingAfterTheShot(float distance, bool struck)
    {
        using var f = new SoldierFixture();
        var (_, _, knife) = Armed(f, Entry(KNIFE), Vector3.Zero);
        // The victim's own body stands far off; only the part placed ahead can be struck.
        var (victim, victimDriver) = f.SpawnSoldier(new Vector3(50f, 0f, 0f), team: 1);
        BodyAhead(knife, victim, distance);
        var melee = (MeleeWeapon)knife;

        Pull(knife);
        f.Host.RunFor(melee.swingTime - 0.05f);
        Assert.Empty(victimDriver.damage);
        f.Host.RunFor(0.1f);

        if (!struck)
        {
            Assert.Empty(victimDriver.damage);
            return;
        }
        var hit = Assert.Single(victimDriver.damage);
        Assert.Equal(melee.damage, hit.Damage);
        Assert.Equal(melee.balanceDamage, hit.Balance);
    }

    /// <summary>The hit mark and its sound are the local player's: a bot's blow that lands shows nothing.</summary>
    [Theory]
    [InlineData(KNIFE, true)]
    [InlineData(KNIFE, false)]
    [InlineData(WRENCH, true)]
    [InlineData(WRENCH, false)]
    public void OnlyThePlayersBlowFlashesTheHitMark(string weapon, bool player)
    {
        using var f = new SoldierFixture();
        var (striker, _, blade) = Armed(f, Entry(weapon), Vector3.Zero, player: player);
        Assert.Equal(!player, striker.aiControlled);
        var (victim, victimDriver) = f.SpawnSoldier(new Vector3(50f, 0f, 0f), team: 1);
        BodyAhead(blade, victim, 1f);

        Pull(blade);
        // Just past the swing: the mark, if shown, is still up.
        f.Host.RunFor(((MeleeWeapon)blade).swingTime + 0.05f);

        Assert.Single(victimDriver.damage);
        Assert.Equal(player, !f.Hud.hitmarkerAction.Done());
    }

    [Fact]
    public void ASweepThatMeetsABodyWithoutAHitboxOnlyMakesTheHitSound()
    {
        using var f = new SoldierFixture();
        var (_, _, knife) = Armed(f, Entry(KNIFE), Vector3.Zero);
        var (victim, victimDriver) = f.SpawnSoldier(new Vector3(50f, 0f, 0f), team: 1);
        BodyAhead(knife, victim, 1f, Hitbox.RAGDOLL_LAYER, withHitbox: false);
        using var log = new LogCapture();

        Pull(knife);
        f.Host.RunFor(0.3f);

        Assert.Empty(log.Errors);
        Assert.Empty(victimDriver.damage);
        Assert.Equal(1, knife.audio!.OneShotCount);
    }

    [Fact]
    public void ThreeWrenchRepairsPutOutABurningVehicle()
    {
        using var f = new SoldierFixture();
        var (_, _, wrench) = Armed(f, Entry(WRENCH), Vector3.Zero);
        var vehicle = BuildVehicle(wrench.MuzzlePosition() + new Vector3(0f, 0f, 3.5f));
        vehicle.Damage(vehicle.maxHealth, null);
        Assert.True(vehicle.burning);
        var repair = ((Wrench)wrench).repairHealth;

        for (int blow = 1; blow <= 3; blow++)
        {
            Assert.True(vehicle.burning);
            Pull(wrench);
            wrench.StopFire();
            f.Host.RunFor(wrench.configuration.cooldown + 0.1f);
            Assert.Equal(blow * repair, vehicle.health, 3);
        }

        Assert.False(vehicle.burning);
    }

    /// <summary>
    /// A loose crate struck by the super wrench is lifted 0.1, pushed away and, a physics step later,
    /// gold; a crate held in place (kinematic) is neither moved nor gilded.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSuperWrenchLiftsPushesAndGildsALooseCrateOnly(bool kinematic)
    {
        using var f = new SoldierFixture();
        var (_, _, weapon) = Armed(f, Entry(SUPER_WRENCH), Vector3.Zero, player: true);
        var wrench = (SuperWrench)weapon;
        var muzzle = wrench.MuzzlePosition();
        // Stacked crates as tall as the wrench is high, standing on the ground.
        var crate = Box("Crate", new Vector3(muzzle.X, 1f, muzzle.Z + 1.2f), new Vector3(0.6f, 2f, 0.6f), layer: 0);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 20f;
        body.IsKinematic = kinematic;
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(crate.Transform, false);
        lid.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Wood");
        crate.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Wood");
        var stranger = Box("Other Crate", new Vector3(20f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        stranger.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Wood");
        f.Host.RunFor(0.5f);
        var rest = body.Position;
        float drag = body.Drag;

        Pull(wrench);
        if (kinematic)
        {
            f.Host.RunFor(wrench.swingTime + 0.3f);
            Assert.Equal(rest, body.Position);
            Assert.Equal(drag, body.Drag);
            Assert.False(AllGold(crate, wrench.goldMaterial!));
            return;
        }
        f.Host.RunUntil(() => body.Drag == 0.2f, 1f);

        Assert.Equal(0.2f, body.Drag);
        Assert.Equal(0.2f, body.AngularDrag);
        Assert.InRange(body.Position.Y - rest.Y, 0.07f, 0.13f);
        Assert.Equal(1, wrench.audio!.OneShotCount);
        Assert.Equal(1, wrench.cashParticles!.PlayCount);
        var struckAt = body.Position;

        // (forward + 0.05 up) x force 100 x 0.02: 2 m/s away from the wrench, slowed by the ground.
        f.Host.RunFor(0.1f);
        Assert.InRange(body.Velocity.Z, 1f, 2.05f);
        Assert.True(body.Position.Z - struckAt.Z > 0.1f);
        Assert.True(AllGold(crate, wrench.goldMaterial!));
        Assert.False(AllGold(stranger, wrench.goldMaterial!));
        Assert.False(AllGold(wrench.Owner, wrench.goldMaterial!));
    }

    /// <summary>A soldier struck by the super wrench is hurt as by any wrench and, a physics step after the blow, gold, skin included.</summary>
    [Fact]
    public void TheSuperWrenchGildsAStruckSoldierSkinAndAllAfterTheNextPhysicsStep()
    {
        using var f = new SoldierFixture();
        var (_, _, weapon) = Armed(f, Entry(SUPER_WRENCH), Vector3.Zero, player: true);
        var wrench = (SuperWrench)weapon;
        var (victim, victimDriver) = f.SpawnSoldier(new Vector3(0f, 0f, 1.5f), team: 1);
        f.Host.Step();
        Assert.NotNull(victim.skinnedRenderer);
        Assert.False(AllGold(victim.Owner, wrench.goldMaterial!));

        Pull(wrench);
        f.Host.RunUntil(() => victimDriver.damage.Count > 0, 1f);
        Assert.Single(victimDriver.damage);
        Assert.False(AllGold(victim.Owner, wrench.goldMaterial!));

        f.Host.Step();
        Assert.True(AllGold(victim.Owner, wrench.goldMaterial!));
        Assert.All(victim.skinnedRenderer!.SharedMaterials, m => Assert.Same(wrench.goldMaterial, m));
    }

    /// <summary>A vehicle struck by the super wrench is repaired as by any wrench, and all it belongs to turned gold.</summary>
    [Fact]
    public void TheSuperWrenchRepairsAVehicleAndTurnsItGold()
    {
        using var f = new SoldierFixture();
        var (_, _, weapon) = Armed(f, Entry(SUPER_WRENCH), Vector3.Zero);
        var wrench = (SuperWrench)weapon;
        var vehicle = BuildVehicle(wrench.MuzzlePosition() + new Vector3(0f, 0f, 3.5f));
        vehicle.Owner.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Paint");
        // The whole convoy the vehicle belongs to turns gold, the trailer hitched to it too.
        var convoy = new SceneObject("Convoy");
        vehicle.Transform.SetParent(convoy.Transform, true);
        var trailer = new SceneObject("Trailer");
        trailer.Transform.SetParent(convoy.Transform, false);
        trailer.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Paint");
        vehicle.health = 100f;
        f.Host.Step();

        Pull(wrench);
        f.Host.RunFor(wrench.swingTime + 0.2f);

        Assert.Equal(100f + wrench.repairHealth, vehicle.health, 3);
        Assert.True(AllGold(convoy, wrench.goldMaterial!));
    }

    /// <summary>A shipped jeep, whose body moves freely, is repaired by the super wrench, not flung, and turns gold.</summary>
    [Fact]
    public void TheSuperWrenchRepairsAJeepWhereItStandsAndTurnsItGold()
    {
        using var f = new SoldierFixture();
        VehicleContent.Install();
        var (_, _, weapon) = Armed(f, Entry(SUPER_WRENCH), Vector3.Zero, player: true);
        var wrench = (SuperWrench)weapon;
        var jeep = World.Instantiate(Resources.Load(VehicleContent.JEEP)!, wrench.MuzzlePosition() with { Y = 0f } + new Vector3(0f, 0f, 3f),
            Quaternion.Identity).GetComponent<Vehicle>()!;
        f.Host.RunFor(2f);
        var body = jeep.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        jeep.health = 100f;
        var parked = body.Position;

        Pull(wrench);
        f.Host.RunFor(wrench.swingTime + 0.3f);

        Assert.Equal(100f + wrench.repairHealth, jeep.health, 3);
        Assert.True(Vector3.Distance(parked, body.Position) < 0.05f);
        Assert.True(AllGold(jeep.Owner, wrench.goldMaterial!));
    }
}
