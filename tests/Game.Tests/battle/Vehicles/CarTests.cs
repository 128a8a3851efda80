/*
 * Drives cars through a ScriptedController in a VehicleFixture and checks steering, throttle,
 * brakes, engine pitch and the turning test. Most tests spawn a car, seat a soldier in seat 0 and
 * set the driver's carInput, whose X steers and whose Y is the throttle. The Host then steps the
 * simulation, and results are read from the car and its wheel colliders. Tests that depend on
 * speed or rest let the car settle on the ground before anyone boards.
 */
namespace Game.Tests.Battle.Vehicles;

public sealed class CarTests
{
    /// <summary>
    /// Picks wheels by their steer flag, not by position, so the checks hold for vehicles with
    /// different wheel layouts.
    /// </summary>
    private static IEnumerable<WheelCollider> Steered(Car car) => car.wheels.Where(w => w.steer).Select(w => w.collider!);

    private static IEnumerable<WheelCollider> Driven(Car car) => car.wheels.Where(w => w.motor).Select(w => w.collider!);

    [Theory]
    [InlineData(VehicleContent.JEEP)]
    [InlineData(VehicleContent.QUAD_BIKE)]
    public void SteeringReachesFullLockInAFifthOfASecond(string path)
    {
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(path, Vector3.Zero);
        var (_, driver) = f.Seated(car, 0);
        f.Host.Step();
        driver.carInput = new Vector2(1f, 0f);

        // At 30 frames a second a fifth of a second is six frames. After five the wheels must
        // still be short of full lock, and the sixth must bring them there, which pins the rate
        // from both sides.
        f.Host.Step(5);
        Assert.True(car.steerAngle < car.maxSteer);
        f.Host.Step();

        Assert.Equal(car.maxSteer, car.steerAngle, 3);
        Assert.All(Steered(car), w => Assert.Equal(car.maxSteer, w.SteerAngle, 3));
        Assert.All(car.wheels.Where(w => !w.steer), w => Assert.Equal(0f, w.collider!.SteerAngle));
    }

    [Fact]
    public void ReverseThrottleWhileRollingForwardBrakesAndDrivesBackUntilTheCarStops()
    {
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        f.Settle(1f);
        var (_, driver) = f.Seated(car, 0);
        driver.carInput = new Vector2(0f, 1f);
        f.Host.RunFor(3f);
        // A precondition for the braking checks: the driven wheels must turn faster than the
        // threshold before the throttle is reversed.
        Assert.All(Driven(car), w => Assert.True(w.Rpm > Car.MIN_BRAKE_RPM));

        driver.carInput = new Vector2(0f, -1f);
        f.Host.Step();

        // Brake and reverse motor torque act together in the very first frame, so the car slows by
        // both.
        Assert.All(Driven(car), w =>
        {
            Assert.Equal(Car.BRAKE_TORQUE, w.BrakeTorque);
            Assert.Equal(-car.maxTorque, w.MotorTorque);
        });
        f.Host.RunUntil(() => car.LocalVelocity().Z < 0f, 10f);
        // Waiting is limited to ten seconds, so this check fails the test if the car has not begun
        // to roll backwards by then.
        Assert.True(car.LocalVelocity().Z < 0f);
        // Another second of reversing takes the wheels well past the change of direction before
        // the brakes are expected to be off.
        f.Host.RunFor(1f);
        Assert.All(Driven(car), w => Assert.Equal(0f, w.BrakeTorque));
    }

    /// <summary>A driver who lets go of the throttle leaves the wheels unbraked: the car rolls on, slowed only by its wheels and air.</summary>
    [Theory]
    [InlineData(VehicleContent.JEEP)]
    [InlineData(VehicleContent.QUAD_BIKE)]
    public void ACarWhoseDriverLetsGoOfTheThrottleRollsOnFreelyAndSlowlyLosesSpeed(string path)
    {
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(path, Vector3.Zero);
        f.Settle(1f);
        var (_, driver) = f.Seated(car, 0);
        driver.carInput = new Vector2(0f, 1f);
        f.Host.RunFor(3f);
        float speed = car.LocalVelocity().Z;
        Assert.True(speed > 4f, $"only {speed} m/s after 3 s of full throttle");

        driver.carInput = Vector2.Zero;
        var released = car.Transform.Position;
        f.Host.Step();
        Assert.All(Driven(car), w =>
        {
            Assert.Equal(0f, w.BrakeTorque);
            Assert.Equal(0f, w.MotorTorque);
        });

        f.Host.RunFor(3f);
        float after = car.LocalVelocity().Z;
        // The upper bound demands some loss of speed and the lower one rules out braking. From 10
        // m/s the car must still do between 7.5 and 9.9 m/s three seconds later.
        Assert.InRange(after, 0.75f * speed, 0.99f * speed);
        // Guards the whole stretch, not just its end: from 10 m/s the car must cover more than 25
        // m in about three seconds.
        Assert.True(Vector3.Distance(released, car.Transform.Position) > 2.5f * speed, "the car stopped rolling");
    }

    /// <summary>A driven car's engine idles at 0.5 and rises with the throttle, 0.6 a unit forwards and 0.2 in reverse.</summary>
    [Theory]
    // throttle from rest; the engine pitch it settles at
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1.1f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(-1f, 0.7f)]
    [InlineData(-0.5f, 0.6f)]
    public void TheEnginePitchFollowsTheThrottle(float throttle, float pitch)
    {
        // The expected pitch is 0.5 + 0.6 x throttle forwards and 0.5 + 0.2 x |throttle| in
        // reverse, so half reverse gives 0.6. The highest value, 1.1, takes 1.1 s to reach, which
        // the two seconds below cover.
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        f.Settle(1f);
        var (_, driver) = f.Seated(car, 0);
        driver.carInput = new Vector2(0f, throttle);

        // From 0 at boarding, at 1 a second.
        f.Host.RunFor(2f);

        Assert.Equal(pitch, car.enginePitch, 3);
        Assert.Equal(pitch, car.audio!.Pitch, 3);
    }

    [Fact]
    public void AParkedCarHoldsItsBrakesAndADriverReleasesThem()
    {
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        // No frame has run since the spawn, so the parking brake must be on from the start.
        // Boarding and leaving are likewise checked without a step in between, and must switch the
        // brakes at once.
        Assert.All(car.wheels, w => Assert.Equal(Car.PARKING_BRAKE_TORQUE, w.collider!.BrakeTorque));

        var (soldier, _) = f.Seated(car, 0);
        Assert.All(car.wheels, w => Assert.Equal(0f, w.collider!.BrakeTorque));
        Assert.True(car.audio!.IsPlaying);

        soldier.LeaveSeat(false);
        Assert.All(car.wheels, w =>
        {
            Assert.Equal(Car.PARKING_BRAKE_TORQUE, w.collider!.BrakeTorque);
            Assert.Equal(0f, w.collider.MotorTorque);
        });
        // The sound is given a second to end after the driver leaves, unlike the brakes, which
        // must respond immediately.
        f.Host.RunFor(1f);
        Assert.False(car.audio.IsPlaying);
    }

    /// <summary>
    /// A driver who holds the car still holds every wheel on the parking brake, a wheel without a
    /// motor too, whatever his stick says; once he drives on, every wheel is released again.
    /// </summary>
    [Fact]
    public void ADriverHoldingTheCarStillHoldsItsParkingBrakesAndReleasesThemToDriveOn()
    {
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        // Takes the motor from one wheel, so the checks on all wheels also cover one that the
        // throttle does not drive.
        car.wheels[2].motor = false;
        var (_, driver) = f.Seated(car, 0);
        // Full throttle and half steering stay set throughout. The hold must override them, and
        // once it ends the same input must move the car without being set again.
        driver.carInput = new Vector2(0.5f, 1f);
        driver.holdVehicleStill = true;
        f.Host.RunFor(1f);

        Assert.All(car.wheels, w =>
        {
            Assert.Equal(Car.PARKING_BRAKE_TORQUE, w.collider!.BrakeTorque);
            Assert.Equal(0f, w.collider.MotorTorque);
        });
        Assert.True(car.Velocity().Length() < 0.05f);

        driver.holdVehicleStill = false;
        f.Host.RunFor(2f);
        Assert.All(car.wheels, w => Assert.Equal(0f, w.collider!.BrakeTorque));
        Assert.True(car.LocalVelocity().Z > 3f, $"at {car.LocalVelocity().Z} m/s");
    }

    /// <summary>
    /// A right turn of radius 5 circles the point (5, 0, 0). The offset (10, 0, 0) lies exactly on
    /// that circle and is refused, while (12, 0, 0) is 7 from the centre and accepted. The first
    /// offset is inside the circle, about 3.6 from the centre, but passes for being near: it is
    /// only 2.97 from the car.
    /// </summary>
    [Theory]
    // offset from the car, its turning radius 5; reachable without reversing
    [InlineData(2.1f, 0f, -2.1f, true)]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(10f, 0f, 0f, false)]
    [InlineData(12f, 0f, 0f, true)]
    public void CanTurnTowardsAPointThatIsNearOrFarEnoughForItsTurn(float x, float y, float z, bool can)
    {
        using var f = new VehicleFixture();
        var car = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        car.turningRadius = 5f;

        Assert.Equal(can, car.CanTurnTowards(new Vector3(x, y, z)));
    }
}
