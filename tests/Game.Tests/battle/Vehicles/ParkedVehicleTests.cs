namespace Game.Tests.Battle.Vehicles;

/// <summary>
/// Vehicles without a driver on the steepest ground the vehicle mesh lets a vehicle stand on:
/// a parked one stands still whichever way it faces, and one its driver leaves at speed stops.
/// </summary>
public sealed class ParkedVehicleTests
{
    private static readonly float Steepest = NavigationSettings.Vehicle.MaxSlopeDegrees;

    /// <summary>Tilts the fixture's ground so that it falls towards +z; answers the tilt.</summary>
    private static Quaternion Tilt(VehicleFixture f, float degrees)
    {
        var tilt = Mathx.Euler(degrees, 0f, 0f);
        f.Soldiers.Ground.Transform.Rotation = tilt;
        return tilt;
    }

    /// <summary>A vehicle standing on the tilted ground above a point of the flat map, turned by a heading on it.</summary>
    private static Vehicle OnSlope(string path, Quaternion tilt, float x, float z, float heading)
    {
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // The ground's top face passes through its centre (0, -0.5, 0) raised half its thickness along its up.
        var face = new Vector3(0f, -0.5f, 0f) + up * 0.5f;
        float y = face.Y - (up.X * (x - face.X) + up.Z * (z - face.Z)) / up.Y;
        var at = new Vector3(x, y, z) + up * 0.05f;
        return World.Instantiate(Resources.Load(path)!, at, tilt * Mathx.Euler(0f, heading, 0f)).GetComponent<Vehicle>()!;
    }

    [Theory]
    // the vehicle; its heading on the slope: 0 facing down it, 180 up it, 90 across it
    [InlineData(VehicleContent.JEEP, 0f)]
    [InlineData(VehicleContent.JEEP, 180f)]
    [InlineData(VehicleContent.JEEP, 90f)]
    [InlineData(VehicleContent.QUAD_BIKE, 0f)]
    [InlineData(VehicleContent.QUAD_BIKE, 180f)]
    [InlineData(VehicleContent.QUAD_BIKE, 90f)]
    [InlineData(VehicleContent.TANK, 0f)]
    [InlineData(VehicleContent.TANK, 180f)]
    [InlineData(VehicleContent.TANK, 90f)]
    public void AParkedVehicleStandsStillOnTheSteepestGroundItsMeshAllows(string path, float heading)
    {
        using var f = new VehicleFixture();
        var vehicle = OnSlope(path, Tilt(f, Steepest), 0f, 0f, heading);
        f.Settle(2f);
        var start = vehicle.Transform.Position;

        f.Host.RunFor(10f);

        float moved = Vector3.Distance(start, vehicle.Transform.Position);
        Assert.True(moved < 0.05f, $"it moved {moved} m down the slope");
    }

    /// <summary>
    /// A wreck on the steepest ground the vehicle mesh allows stands where it died until it is
    /// removed, whichever way it faces: a car's on its hull, its wheels gone, a tank's on its
    /// tracks, also one killed while it was driven. (A tank's hull settles by a few centimetres as
    /// its tower comes loose and slides off.) A tank's wreck on the design's brake of 100 rolled
    /// 24 m down 30 degrees in 4 s, at up to 10 m/s.
    /// </summary>
    [Theory]
    // the vehicle; its heading on the slope: 0 facing down it, 180 up it, 90 across it; whether it was driven when it died
    [InlineData(VehicleContent.JEEP, 0f, false)]
    [InlineData(VehicleContent.JEEP, 90f, false)]
    [InlineData(VehicleContent.QUAD_BIKE, 0f, false)]
    [InlineData(VehicleContent.QUAD_BIKE, 90f, false)]
    [InlineData(VehicleContent.TANK, 0f, false)]
    [InlineData(VehicleContent.TANK, 180f, false)]
    [InlineData(VehicleContent.TANK, 90f, false)]
    [InlineData(VehicleContent.TANK, 0f, true)]
    [InlineData(VehicleContent.TANK, 90f, true)]
    public void AWreckStandsWhereItDiedOnTheSteepestGroundItsMeshAllows(string path, float heading, bool driven)
    {
        using var f = new VehicleFixture();
        var vehicle = OnSlope(path, Tilt(f, Steepest), 0f, 0f, heading);
        f.Settle(2f);
        if (driven)
        {
            f.Seated(vehicle, 0);
            f.Host.Step(2);
        }
        var before = vehicle.Transform.Position;

        vehicle.Die();
        // A car's hull drops onto the ground as its wheels go.
        f.Host.RunFor(1f);
        var start = vehicle.Transform.Position;
        float fastest = 0f;
        for (int frame = 0; frame < (int)((Vehicle.CLEANUP_TIME - 1.1f) * 30f); frame++)
        {
            f.Host.Step();
            fastest = MathF.Max(fastest, vehicle.Velocity().Length());
        }

        Assert.True(vehicle.Exists());
        float dropped = Vector3.Distance(before, start);
        Assert.True(dropped < 1f, $"it moved {dropped} m as it died");
        float moved = Vector3.Distance(start, vehicle.Transform.Position);
        Assert.True(moved < 0.15f, $"the wreck moved {moved} m");
        Assert.True(fastest < 0.3f, $"the wreck moved at {fastest} m/s");
    }

    /// <summary>
    /// A jeep driven down a slope at 15 m/s whose driver gets out brakes to a stop on its parking
    /// brake and then stays where it stopped.
    /// </summary>
    [Theory]
    [InlineData(10f, 40f)]
    [InlineData(20f, 50f)]
    [InlineData(30f, 80f)]
    public void AJeepItsDriverLeavesAtSpeedOnASlopeStopsAndStaysThere(float slope, float within)
    {
        using var f = new VehicleFixture();
        var jeep = OnSlope(VehicleContent.JEEP, Tilt(f, slope), 0f, -300f, 0f);
        f.Settle(1f);
        var (driver, controller) = f.Seated(jeep, 0);
        controller.carInput = new Vector2(0f, 0.3f);
        f.Host.RunUntil(() => jeep.LocalVelocity().Z >= 15f, 20f);
        Assert.True(jeep.LocalVelocity().Z >= 15f);
        var left = jeep.Transform.Position;

        driver.LeaveSeat(false);
        f.Host.RunUntil(() => jeep.Velocity().Length() < 0.05f, 15f);
        var stopped = jeep.Transform.Position;
        f.Host.RunFor(5f);

        float rolled = Vector3.Distance(left, stopped);
        Assert.True(rolled < within, $"it rolled {rolled} m before it stopped");
        Assert.True(Vector3.Distance(stopped, jeep.Transform.Position) < 0.05f, "it rolled on after it stopped");
    }
}
