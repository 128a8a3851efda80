/*
 * Instantiates each vehicle template through VehicleFixture and inspects the result, then hands
 * PlaceSpawner two paths it has to refuse. The template test steps the host once before spawning
 * and once after, so the log capture covers only the vehicle's own creation and first step. Its
 * log must hold nothing at warning level or above, while the refusal test expects errors and no
 * spawner left in the world.
 */
namespace Game.Tests.Battle.Vehicles;

public sealed class VehicleContentTests
{
    [Theory]
    [InlineData(VehicleContent.JEEP, typeof(Car), Seat.Type.Driver)]
    [InlineData(VehicleContent.QUAD_BIKE, typeof(Car), Seat.Type.Driver)]
    [InlineData(VehicleContent.TANK, typeof(Tank), Seat.Type.Driver)]
    [InlineData(VehicleContent.HELICOPTER, typeof(Helicopter), Seat.Type.Pilot)]
    [InlineData(VehicleContent.BOAT, typeof(Boat), Seat.Type.Driver)]
    public void EveryTemplateIsAVehicleOfItsKindWithNumberedSeatsAndWorkingMountedWeapons(string path, Type kind, Seat.Type first)
    {
        using var f = new VehicleFixture();
        // The battle screen's own start-up notes come first; then only the vehicle's would show.
        f.Host.Step();
        using var log = new LogCapture();
        var vehicle = f.Spawn<Vehicle>(path, new Vector3(0f, 0f, 0f));
        f.Host.Step();

        Assert.Equal(kind, vehicle.GetType());
        Assert.Equal(Vehicle.LAYER, vehicle.Owner.Layer);
        Assert.Equal(first, vehicle.seats[0].type);
        Assert.Equal(vehicle.maxHealth, vehicle.health);
        Assert.NotNull(vehicle.blip);
        Assert.Contains(vehicle, f.Registry.vehicles);
        for (int i = 0; i < vehicle.seats.Length; i++)
        {
            var seat = vehicle.seats[i];
            Assert.Equal(i, seat.seatid);
            Assert.Same(vehicle, seat.vehicle);
            Assert.Equal(Seat.LAYER, seat.Owner.Layer);
            // A seat without a mounted weapon has nothing more to check. A mounted weapon needs
            // its audio, and a projectile prefab too unless it is a CarHorn.
            if (!seat.HasMountedWeapon()) continue;
            Assert.NotNull(seat.weapon!.audio);
            Assert.True(seat.weapon is CarHorn || seat.weapon.configuration.projectilePrefab.Exists());
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ASpawnerOfAPathThatHoldsNoVehicleIsRefusedWithAnError()
    {
        LogGuard.Expect("is not a vehicle template");
        using var f = new VehicleFixture();
        using var log = new LogCapture();

        Assert.Null(VehicleContent.PlaceSpawner("Vehicles/Hovercraft", Vector3.Zero, Quaternion.Identity));
        Assert.Null(VehicleContent.PlaceSpawner(ProjectileTemplates.ROCKET, Vector3.Zero, Quaternion.Identity));

        // Each refused path logs one error of its own, so two calls give exactly two.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Empty(World.FindAll<VehicleSpawner>());
    }
}
