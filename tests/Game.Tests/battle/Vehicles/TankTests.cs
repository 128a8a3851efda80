/*
 * Checks how a tank answers its crew: the torque and brakes of its two wheel rows, its engine
 * pitch, its hold on a slope, the turning of its turret, and its end once it is abandoned. Each
 * test spawns a tank in a fixture and seats soldiers by number: 0 drives, 1 aims the turret, and 2
 * serves for a mere passenger. Inputs are set on the controller that comes with the soldier and
 * take effect in the host's next steps. The wheel checks cover both rows, since a tank steers by
 * the difference between them.
 */
namespace Game.Tests.Battle.Vehicles;

public sealed class TankTests
{
    /// <summary>
    /// Reads the heading the joint is told to reach, about its Z axis, and not where the tower's
    /// body has got to; the body follows later.
    /// </summary>
    private static float TowerHeading(TankTurret turret) => Mathx.EulerAngles(turret.towerJoint!.TargetRotation).Z;

    /// <summary>
    /// The left row gets throttle plus turn and the right row throttle minus turn, each held within
    /// ±1 and times 7000. For (-0.5, 0.25) that is -0.25 and 0.75, so -1750 and 5250; for (1, 1)
    /// the left sum of 2 is cut to 1 and the right is 0. No input at all brings a light brake of 3
    /// and the idle pitch.
    /// </summary>
    [Theory]
    // input x (turn), y (throttle); left and right torque, brake, forward stiffness, engine pitch target
    [InlineData(0f, 1f, 7000f, 7000f, 0f, 3f, 1f)]
    [InlineData(1f, 0f, 7000f, -7000f, 0f, 3f, 1f)]
    [InlineData(1f, 1f, 7000f, 0f, 0f, 3f, 1f)]
    [InlineData(-0.5f, 0.25f, -1750f, 5250f, 0f, 3f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 3f, 1f, 0.7f)]
    public void DriverInputSetsTheTorqueOfEachRow(float x, float y, float left, float right, float brake, float stiffness, float pitch)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (_, driver) = f.Seated(tank, 0);
        f.Host.Step();
        driver.carInput = new Vector2(x, y);

        f.Host.Step();

        Assert.All(tank.wheelCollidersLeft, w => Assert.Equal(left, w.MotorTorque, 2));
        Assert.All(tank.wheelCollidersRight, w => Assert.Equal(right, w.MotorTorque, 2));
        Assert.All(tank.wheelCollidersLeft.Concat(tank.wheelCollidersRight), w =>
        {
            Assert.Equal(brake, w.BrakeTorque);
            Assert.Equal(stiffness, w.ForwardFriction.Stiffness);
        });
        // The engine heads for its pitch at 0.4 a second.
        f.Host.RunFor(3f);
        // At that rate 3 s cover 1.2, more than the whole way from 0 to 1.
        Assert.Equal(pitch, tank.enginePitch, 3);
    }

    /// <summary>
    /// An empty tank is not the same as one with an idle driver: it holds the parking brake instead
    /// of a brake of 3, and its engine pitch falls to 0 instead of staying at 0.7.
    /// </summary>
    [Fact]
    public void WithoutADriverTheTankHoldsItsBrakesAndItsEngineWindsDown()
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (soldier, driver) = f.Seated(tank, 0);
        driver.carInput = new Vector2(0f, 1f);
        f.Host.RunFor(2f);
        soldier.LeaveSeat(false);

        f.Host.RunFor(3f);

        Assert.All(tank.wheelCollidersLeft.Concat(tank.wheelCollidersRight), w =>
        {
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(Tank.PARKING_BRAKE_TORQUE, w.BrakeTorque);
        });
        Assert.Equal(0f, tank.enginePitch);
    }

    /// <summary>A wreck's wheels stop driving and hold the parking brake, whatever its driver asked for.</summary>
    [Fact]
    public void AWreckedTanksWheelsStopDrivingAndHoldTheParkingBrake()
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (_, driver) = f.Seated(tank, 0);
        driver.carInput = new Vector2(0.5f, 1f);
        f.Host.RunFor(1f);
        // Shows that the wheels were driving, so the zero torque below is the wreck's doing.
        Assert.All(tank.wheelCollidersLeft, w => Assert.NotEqual(0f, w.MotorTorque));

        tank.Die();
        f.Host.RunFor(1f);

        Assert.True(tank.dead);
        // Wheels may be gone once the tank is dead, so only those that still exist are read.
        Assert.All(tank.wheelCollidersLeft.Concat(tank.wheelCollidersRight).Where(w => w.Exists()), w =>
        {
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(Tank.PARKING_BRAKE_TORQUE, w.BrakeTorque);
        });
    }

    /// <summary>
    /// A driver who holds the tank still holds it as a parked one, whatever his stick says: the
    /// parking brake and the parked side grip, the engine idling; once he drives on, it drives.
    /// </summary>
    [Fact]
    public void ADriverHoldingTheTankStillHoldsItAsAParkedOneAndDrivesOnWhenHeLetsGo()
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (_, driver) = f.Seated(tank, 0);
        driver.carInput = new Vector2(0f, 1f);
        // The stick stays at full throttle throughout; the flag alone must outweigh it, and
        // clearing the flag alone must set the tank going.
        driver.holdVehicleStill = true;
        f.Host.RunFor(3f);

        Assert.All(tank.wheelCollidersLeft.Concat(tank.wheelCollidersRight), w =>
        {
            Assert.Equal(0f, w.MotorTorque);
            Assert.Equal(Tank.PARKING_BRAKE_TORQUE, w.BrakeTorque);
            Assert.Equal(Tank.PARKED_SIDE_STIFFNESS, w.SidewaysFriction.Stiffness);
        });
        Assert.Equal(Tank.ENGINE_IDLE_PITCH, tank.enginePitch, 3);
        Assert.True(tank.Velocity().Length() < 0.05f);

        driver.holdVehicleStill = false;
        f.Host.RunFor(2f);
        Assert.All(tank.wheelCollidersLeft, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.True(tank.LocalVelocity().Z > 3f, $"at {tank.LocalVelocity().Z} m/s");
    }

    /// <summary>
    /// The idle driver's light brake does not hold 6 degrees, whereas the empty tank's parking
    /// brake does.
    /// </summary>
    [Theory]
    // whether a driver sits in it (giving no input); whether the tank stays where it stopped on a 6 degree slope
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnASlopeAnEmptyTankHoldsWhileOneWithAnIdleDriverRollsDown(bool driver, bool holds)
    {
        using var f = new VehicleFixture();
        f.Soldiers.Ground.Transform.Rotation = Mathx.Euler(6f, 0f, 0f);
        var tank = f.Spawn<Tank>(VehicleContent.TANK, new Vector3(0f, 1f, 0f));
        if (driver) f.Seated(tank, 0);
        // The tank is spawned 1 m up; its drop and settling are over before the start position is
        // taken.
        f.Settle(2f);
        var start = tank.Transform.Position;

        f.Host.RunFor(10f);

        float moved = Vector3.Distance(start, tank.Transform.Position);
        if (holds) Assert.True(moved < 0.05f, $"crept {moved} m");
        else Assert.True(moved > 5f, $"held within {moved} m");
    }

    [Theory]
    // where the gunner looks, relative to the tank's forward
    [InlineData(90f, -30f)]
    [InlineData(-60f, 40f)]
    public void TheTowerTurnsAndTheCannonRisesAtMostFiveAFrameWithinTheHingeAndTheTowerFollows(float yaw, float pitch)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        f.Settle(1f);
        var turret = tank.tankMainTurrent!;
        var (_, gunner) = f.Seated(tank, 1);
        // The tank stands unturned, so yaw and pitch in the world are also relative to its
        // forward.
        gunner.facing = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(pitch, yaw, 0f));
        var limits = turret.cannonJoint!.Limits;

        float heading = TowerHeading(turret);
        float elevation = turret.GetPosition();
        // At five degrees a frame the 90 degree turn needs at least 18 frames; the rest leave the
        // tower's body time to catch up with its joint.
        for (int frame = 0; frame < 150; frame++)
        {
            f.Host.Step();
            float h = TowerHeading(turret);
            float e = turret.GetPosition();
            // DeltaAngle takes the short way round, so a heading that wraps past 180 does not look
            // like a huge jump; the extra 0.001 allows for rounding.
            Assert.InRange(MathF.Abs(Mathx.DeltaAngle(heading, h)), 0f, TankTurret.MAX_TURN_DELTA + 1e-3f);
            Assert.InRange(MathF.Abs(e - elevation), 0f, TankTurret.MAX_TURN_DELTA + 1e-3f);
            Assert.InRange(e, limits.Min, limits.Max);
            heading = h;
            elevation = e;
        }

        // The tower's body has turned to where the gunner looks; the cannon ends at the hinge's limit towards his aim.
        var towerForward = tank.towerRigidbody!.Transform.Forward;
        float towerYaw = MathF.Atan2(towerForward.X, towerForward.Z) * Mathx.Rad2Deg;
        Assert.InRange(Mathx.DeltaAngle(yaw, towerYaw), -6f, 6f);
        // Both looks go at least as far as the hinge does, so the cannon ends at a limit: -30 at
        // the lower one and 40 at the upper.
        Assert.Equal(pitch < 0f ? limits.Min : limits.Max, elevation, 1);
    }

    /// <summary>
    /// The five seconds count from the driver's leaving, but the tank does not die with someone
    /// inside. If the gunner gets out after 8 s, the time is already up and the tank dies within
    /// two steps; if he stays, it lives on.
    /// </summary>
    [Theory]
    // who is inside when the driver leaves; seconds until the last one leaves; whether the tank dies 5 s after the driver left
    [InlineData(false, 0f, true)]
    [InlineData(true, 8f, true)]
    [InlineData(true, 0f, false)]
    public void AnAbandonedTankThatWasDrivenDestroysItselfFiveSecondsAfterItsDriverLeft(bool gunnerStays, float gunnerLeavesAfter, bool dies)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (driverSoldier, _) = f.Seated(tank, 0);
        var gunner = gunnerStays ? f.Seated(tank, 1).Actor : null;
        f.Host.RunFor(1f);
        driverSoldier.LeaveSeat(false);
        float left = Clock.Time;

        if (gunner != null && gunnerLeavesAfter > 0f)
        {
            f.Host.RunFor(gunnerLeavesAfter);
            Assert.False(tank.dead);
            gunner.LeaveSeat(false);
            f.Host.Step(2);
            Assert.True(tank.dead);
            return;
        }

        // The checks at 4.9 s and 5.1 s close in on the moment from both sides.
        f.Host.RunFor(4.9f);
        Assert.False(tank.dead);
        f.Host.RunFor(0.2f);
        Assert.Equal(dies, tank.dead);
        if (dies) Assert.InRange(Clock.Time - left, 5f, 5.2f);
    }

    /// <summary>
    /// Only the passenger's seat is ever taken. Without a driver the tank still counts as new, and
    /// the countdown that would end it after five seconds does not start, even over 30 s.
    /// </summary>
    [Fact]
    public void ATankNobodyHasDrivenStaysForever()
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (passenger, _) = f.Seated(tank, 2);
        f.Host.RunFor(1f);
        passenger.LeaveSeat(false);

        f.Host.RunFor(30f);

        Assert.False(tank.dead);
        Assert.True(tank.isNew);
    }
}
