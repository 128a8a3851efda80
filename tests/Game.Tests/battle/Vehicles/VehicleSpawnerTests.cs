/*
 * Covers when a spawner brings a vehicle and when it must not. Offline, replacements show up as a
 * pending SpawnVehicle call, so the rule test reads and cancels that call around each event
 * instead of waiting for a new vehicle. Online, and for a vehicleManager, time alone brings
 * nothing; a vehicle appears only through SyncSpawn, which gives it the server's number.
 */
namespace Game.Tests.Battle.Vehicles;

public sealed class VehicleSpawnerTests
{
    private const string SpawnCall = nameof(VehicleSpawner.SpawnVehicle);

    [Theory]
    // rule; whether a first driver, the death of the undriven vehicle, the death of the driven one plan a replacement
    [InlineData(VehicleSpawner.RespawnType.AfterDestroyed, false, true, true)]
    [InlineData(VehicleSpawner.RespawnType.AfterMoved, true, true, false)]
    [InlineData(VehicleSpawner.RespawnType.Never, false, false, false)]
    public void EachRespawnRulePlansReplacementsOnItsOwnEvents(VehicleSpawner.RespawnType rule, bool onFirstDriver, bool onUndrivenDeath,
        bool onDrivenDeath)
    {
        using var f = new VehicleFixture();
        var spawner = VehicleContent.PlaceSpawner(VehicleContent.JEEP, Vector3.Zero, Quaternion.Identity, rule)!;
        f.Host.Step();
        var first = spawner.lastSpawnedVehicle!;
        // The start's second attempt comes due at 16 s and waits on the spot the jeep still holds.
        f.Host.RunFor(spawner.spawnTime + 1f);
        // The attempt waiting for the spot does not count as a pending call, so a call seen from
        // here on was planned by the event just before it.
        Assert.False(spawner.IsCallPending(SpawnCall));

        var (driver, _) = f.Seated(first, 0);
        Assert.Equal(onFirstDriver, spawner.IsCallPending(SpawnCall));
        Assert.True(spawner.lastSpawnedVehicleHasBeenUsed);
        // Clears the call that AfterMoved planned for the first driver; otherwise the check after
        // LeaveSeat could not show that leaving the seat plans nothing.
        spawner.CancelCall(SpawnCall);
        driver.LeaveSeat(true);
        Assert.False(spawner.IsCallPending(SpawnCall));

        // This jeep has been driven. AfterMoved answered that with the first driver, so the death
        // plans nothing more; AfterDestroyed plans its replacement only now.
        first.Die();
        Assert.Equal(onDrivenDeath, spawner.IsCallPending(SpawnCall));

        // A vehicle of the spawner that nobody drove.
        spawner.CancelCall(SpawnCall);
        // Made straight from the prefab and 30 m away, so the spawner's records are set by hand
        // below. The used flag has to go back to false, since the first jeep's driver set it and
        // AfterMoved replaces a destroyed vehicle only if it was never driven.
        var undriven = World.Instantiate(spawner.prefab!, new Vector3(30f, 0f, 0f), Quaternion.Identity).GetComponent<Vehicle>()!;
        undriven.SetSpawner(spawner);
        spawner.lastSpawnedVehicle = undriven;
        spawner.lastSpawnedVehicleHasBeenUsed = false;
        undriven.Die();
        Assert.Equal(onUndrivenDeath, spawner.IsCallPending(SpawnCall));
    }

    [Fact]
    public void AMatchWithoutVehiclesSpawnsNothing()
    {
        using var f = new VehicleFixture();
        new SceneObject("Settings").AddComponent<GameManager>().noVehicles = true;
        VehicleContent.PlaceSpawner(VehicleContent.JEEP, Vector3.Zero, Quaternion.Identity);

        // Long enough for the start's second attempt, due at 16 s, to have come and gone as well.
        f.Host.RunFor(40f);

        Assert.Empty(World.FindAll<Car>());
        Assert.Empty(f.Registry.vehicles);
    }

    [Fact]
    public void OnlineTheSpawnerOnlyAnswersTheServersOrdersWithAVehicleUnderTheServersNumber()
    {
        using var f = new VehicleFixture();
        Game.Tests.Battle.Weapons.WeaponTestKit.GoOnline();
        var spawner = VehicleContent.PlaceSpawner(VehicleContent.TANK, new Vector3(10f, 0f, 0f), Quaternion.Identity)!;
        f.Host.RunFor(20f);
        Assert.Empty(World.FindAll<Tank>());

        var sync = spawner.SyncSpawn(42)!;
        f.Host.Step();

        var tank = sync.GetComponent<Tank>()!;
        Assert.Equal(42, sync.id);
        Assert.Same(sync, tank.sync);
        Assert.Same(spawner, tank.spawner);
        // An ordered vehicle knows its spawner, but the spawner does not record it as its last
        // one, and the registry does not list it either.
        Assert.Null(spawner.lastSpawnedVehicle);
        // Height is left out of the comparison, so only the horizontal place counts.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), tank.Transform.Position with { Y = 0f }) < 0.01f);
        Assert.DoesNotContain(tank, f.Registry.vehicles);
    }

    /// <summary>The managed spot hides its marker and takes its radius from the template, but only the server's orders bring vehicles.</summary>
    [Fact]
    public void AVehicleManagerNeverSpawnsOnItsOwnButAnswersTheServersOrders()
    {
        using var f = new VehicleFixture();
        var template = Resources.Load(VehicleContent.JEEP)!;
        // The prefab is assigned while the template is built, so the instantiated copy already has
        // it when it takes its radius from it.
        var holder = Templates.Build(() =>
        {
            var marker = new SceneObject("Jeep Manager");
            marker.AddComponent<MeshRenderer>();
            marker.AddComponent<vehicleManager>().prefab = template;
            return marker;
        });
        var manager = World.Instantiate(holder, new Vector3(10f, 0f, 0f), Quaternion.Identity).GetComponent<vehicleManager>()!;

        // No step has run yet: the marker is hidden and the radius set by the time Instantiate
        // returns.
        Assert.False(manager.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(template.GetComponent<Vehicle>()!.avoidanceSize.Length(), manager.collisionCheckRadius, 4);
        f.Host.RunFor(manager.spawnTime + 5f);
        Assert.Empty(World.FindAll<Car>());
        Assert.False(manager.IsCallPending(SpawnCall));

        var sync = manager.SyncSpawn(9)!;
        f.Host.Step();
        Assert.Equal(9, sync.id);
        Assert.Same(manager, sync.GetComponent<Car>()!.spawner);
        Assert.Single(World.FindAll<Car>());
    }
}
