namespace Game.Tests.Battle.Vehicles;

public sealed class VehicleCrashTests
{
    /// <summary>A jeep with a driver at full throttle towards +z from the origin.</summary>
    private static (Car Jeep, Game.Tests.Battle.ScriptedController Driver) Speeding(VehicleFixture f)
    {
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var (_, driver) = f.Seated(jeep, 0);
        driver.carInput = new Vector2(0f, 1f);
        return (jeep, driver);
    }

    [Theory]
    // throttle share: a fast jeep runs the soldier over, a crawling one cannot
    [InlineData(1f, true)]
    [InlineData(0.08f, false)]
    public void AJeepAtSpeedRunsOverASoldierInItsWayAndASlowOneDoesNot(float throttle, bool rammed)
    {
        using var f = new VehicleFixture();
        var (jeep, driver) = Speeding(f);
        driver.carInput = new Vector2(0f, throttle);
        var (victim, victimDriver) = f.Soldiers.SpawnSoldier(new Vector3(0f, 0f, 30f), team: 1);

        f.Host.RunUntil(() => jeep.Transform.Position.Z > 31f || victimDriver.damage.Count > 0, 20f);

        if (!rammed)
        {
            Assert.True(jeep.Velocity().Length() < Vehicle.RAM_MIN_SPEED);
            Assert.Empty(victimDriver.damage);
            return;
        }
        // The first blow: each body part the jeep's front meets is struck on its own.
        int hits = victimDriver.damage.Count;
        Assert.True(hits > 1, $"{hits} body part struck");
        Assert.All(victimDriver.damage, hit =>
        {
            Assert.Equal(Hitbox.RAM_HEALTH_DAMAGE, hit.Damage);
            Assert.Equal(Hitbox.RAM_BALANCE_DAMAGE, hit.Balance);
        });
        Assert.Equal(Actor.MAX_HEALTH - hits * Hitbox.RAM_HEALTH_DAMAGE, victim.health, 3);
        Assert.True(victim.balance < 0f);
        Assert.Equal(jeep.maxHealth, jeep.health);
    }

    /// <summary>
    /// A vehicle that dies at speed just short of a soldier in its way rams him no more: its wreck
    /// may carry on into him, but only a living vehicle runs soldiers over.
    /// </summary>
    [Theory]
    [InlineData(VehicleContent.JEEP)]
    [InlineData(VehicleContent.TANK)]
    public void AWreckRunsNobodyOver(string kind)
    {
        using var f = new VehicleFixture();
        var vehicle = f.Spawn<Vehicle>(kind, Vector3.Zero);
        var (_, driver) = f.Seated(vehicle, 0);
        driver.carInput = new Vector2(0f, 1f);
        f.Host.RunUntil(() => vehicle.Velocity().Length() > 8f, 20f);
        var front = vehicle.Transform.TransformPoint(vehicle.ramOffset + new Vector3(0f, 0f, vehicle.ramSize.Z));
        var (_, victimDriver) = f.Soldiers.SpawnSoldier(new Vector3(0f, 0f, front.Z + 1.5f), team: 1);

        vehicle.Die();
        f.Host.RunFor(3f);

        Assert.Empty(victimDriver.damage);
    }

    [Theory]
    // what the jeep strikes; whether it costs the jeep health
    [InlineData(0, true)]
    [InlineData(Hitbox.LAYER, false)]
    [InlineData(Hitbox.RAGDOLL_LAYER, false)]
    public void StrikingAWallAtSpeedCostsHealthAndStrikingASoldierOrABodyNever(int layer, bool damaged)
    {
        using var f = new VehicleFixture();
        var (jeep, _) = Speeding(f);
        var wall = new SceneObject("Obstacle") { Layer = layer };
        wall.Transform.Position = new Vector3(0f, 1f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);

        f.Host.RunUntil(() => jeep.Transform.Position.Z > 36f, 20f);
        float speed = jeep.Velocity().Length();
        f.Host.RunFor(1f);

        Assert.True(speed > 10f);
        Assert.Equal(damaged, jeep.health < jeep.maxHealth);
        if (damaged)
        {
            Assert.Equal(1, jeep.impactAudio!.PlayCount);
            Assert.Equal(new Vector3(0f, 0f, 39.5f).Z, jeep.impactAudio.Transform.Position.Z, 0);
        }
    }

    [Theory]
    // whether this machine controls the vehicle
    [InlineData(true)]
    [InlineData(false)]
    public void OnlineTheControllingMachineReportsACrashAndTheHealthWaitsForTheServer(bool control)
    {
        using var f = new VehicleFixture();
        var tcp = Game.Tests.Battle.Weapons.WeaponTestKit.GoOnline();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var twin = jeep.Owner.AddComponent<SyncableVehicle>();
        twin.id = 9;
        // Every synced vehicle starts driven by the network; the server's seat list hands it over.
        f.Host.Step();
        twin.SetHasControll(control);
        var (_, driver) = f.Seated(jeep, 0);
        driver.carInput = new Vector2(0f, 1f);
        var wall = new SceneObject("Wall") { Layer = 0 };
        wall.Transform.Position = new Vector3(0f, 1f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);

        f.Host.RunUntil(() => jeep.Transform.Position.Z > 36f, 20f);
        f.Host.RunFor(1f);

        var reports = Game.Tests.Battle.Weapons.WeaponTestKit.SentOfType(tcp, CustomMsgType.vehicle_opt)
            .Where(b => b[3] == SyncableVehicle.DamageOperation).ToList();
        Assert.Equal(jeep.maxHealth, jeep.health);
        if (!control)
        {
            Assert.Empty(reports);
            return;
        }
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(9, BitConverter.ToInt16(r, 4)));
        Assert.True(BitConverter.ToInt16(reports[0], 6) > 0);
        Assert.Equal(0, jeep.impactAudio!.PlayCount);
    }
}
