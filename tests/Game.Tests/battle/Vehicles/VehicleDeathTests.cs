namespace Game.Tests.Battle.Vehicles;

public sealed class VehicleDeathTests
{
    private const float Frame = 1f / 30f;

    private static Tank[] Tanks() => World.FindAll<Tank>();

    private static void RunTo(VehicleFixture f, float time)
    {
        while (Clock.Time < time - 1e-4f) f.Host.Step();
    }

    /// <summary>A vehicle whose template gives it no burn time dies at the first physics step after it caught fire.</summary>
    [Fact]
    public void AVehicleWithoutBurnTimeDiesAtTheNextStepAfterCatchingFire()
    {
        using var f = new VehicleFixture();
        var hull = new SceneObject("Hull") { Layer = Vehicle.LAYER };
        hull.Transform.Position = new Vector3(0f, 1f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 5f);
        var vehicle = hull.AddComponent<Vehicle>();
        f.Host.Step();
        Assert.Equal(0f, vehicle.burnTime);

        vehicle.Damage(vehicle.maxHealth, null);
        Assert.True(vehicle.burning);
        Assert.False(vehicle.dead);
        f.Host.Step();

        Assert.True(vehicle.dead);
    }

    [Fact]
    public void ATankAtNoHealthBurnsDiesHurtingItsCrewExplodesIsRemovedAndItsSpawnerReplacesItOnceTheSpotIsClear()
    {
        using var f = new VehicleFixture();
        var spawner = VehicleContent.PlaceSpawner(VehicleContent.TANK, Vector3.Zero, Quaternion.Identity)!;
        f.Host.Step();
        var tank = Assert.Single(Tanks());
        Assert.Same(tank, spawner.lastSpawnedVehicle);
        var (enclosed, enclosedDriver) = f.Seated(tank, 0);
        var (open, openDriver) = f.Seated(tank, 2);
        Assert.True(tank.seats[0].enclosed);
        Assert.False(tank.seats[2].enclosed);

        // The second attempt planned at the start finds the tank on the spot and waits.
        RunTo(f, 20f);
        Assert.Single(Tanks());

        float burnTime = tank.burnTime;
        tank.Damage(1000f, null);
        Assert.Equal(0f, tank.health);
        Assert.True(tank.burning);
        Assert.False(tank.dead);

        f.Host.RunUntil(() => tank.dead, 10f);
        float died = Clock.Time;
        Assert.InRange(died - 20f, burnTime - Frame, burnTime + 2 * Frame);
        Assert.False(enclosed.IsSeated());
        Assert.False(open.IsSeated());
        Assert.Equal((200f, 200f), (enclosedDriver.damage[^1].Damage, enclosedDriver.damage[^1].Balance));
        Assert.Equal((0f, 200f), (openDriver.damage[^1].Damage, openDriver.damage[^1].Balance));
        Assert.True(enclosed.dead);
        Assert.False(open.dead);
        Assert.All(tank.seats, s => Assert.False(s.Owner.ActiveSelf));
        Assert.False(tank.Enabled);
        Assert.DoesNotContain(tank, f.Registry.vehicles);
        // The crew stepped out next to the spot; they go, so that only what the test places blocks it.
        World.Destroy(enclosed.Owner);
        World.Destroy(open.Owner);

        // Something stands on the spot from the death on.
        var blocker = new SceneObject("Parked Truck") { Layer = Vehicle.LAYER };
        blocker.Transform.Position = new Vector3(1f, 1f, 0f);
        blocker.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);

        f.Host.RunUntil(() => tank.deathParticles!.PlayCount > 0, 1f);
        Assert.InRange(Clock.Time - died, Vehicle.EXPLODE_TIME - Frame, Vehicle.EXPLODE_TIME + Frame);
        Assert.Equal(1, tank.explosionSound!.PlayCount);

        RunTo(f, died + Vehicle.CLEANUP_TIME - 2 * Frame);
        Assert.True(tank.Exists());
        RunTo(f, died + Vehicle.CLEANUP_TIME + 2 * Frame);
        Assert.False(tank.Exists());
        Assert.Empty(Tanks());

        // The replacement is due 16 s after the death but waits for the spot, testing once a minute.
        RunTo(f, died + spawner.spawnTime + 1f);
        Assert.Empty(Tanks());
        RunTo(f, died + 60f);
        World.Destroy(blocker);
        RunTo(f, died + spawner.spawnTime + VehicleSpawner.BLOCKED_RETRY_TIME - 2 * Frame);
        Assert.Empty(Tanks());
        RunTo(f, died + spawner.spawnTime + VehicleSpawner.BLOCKED_RETRY_TIME + 2 * Frame);
        var replacement = Assert.Single(Tanks());
        Assert.Same(replacement, spawner.lastSpawnedVehicle);
        Assert.Same(spawner, replacement.spawner);

        // The start's attempt, still waiting, finds the replacement on the spot.
        RunTo(f, died + 200f);
        Assert.Single(Tanks());
    }
}
