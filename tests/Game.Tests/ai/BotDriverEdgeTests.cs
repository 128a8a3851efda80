using Platform.Navigation;

namespace Game.Tests.AI;

/// <summary>
/// A bot driver keeps his car or tank inside the level's bounds: he slows for the end of a way
/// only where it ends by the edge, and brakes to a halt without a way wherever he is. Each drive is
/// made once with the edge near and once with it far away.
/// </summary>
[Collection("Process")]
public sealed class BotDriverEdgeTests
{
    /// <summary>Where the edge stands from the level's middle, near the drives and far from them.</summary>
    private const float NEAR_EDGE = 150f;

    private const float FAR_EDGE = 1000f;

    /// <summary>Half the width of the narrowest and of the widest shipped level, 360 m and 480 m across.</summary>
    private const float NARROWEST_SHIPPED_HALF = TrenchMazeLayout.SIZE / 2f;

    private const float WIDEST_SHIPPED_HALF = OpenFieldLayout.SIZE / 2f;

    private static void CloseIn(float half)
    {
        var level = new SceneObject("Level Bounds");
        level.Transform.LocalScale = new Vector3(2f * half, 400f, 2f * half);
        level.AddComponent<LevelBounds>();
    }

    private static float Edge(bool near) => near ? NEAR_EDGE : FAR_EDGE;

    /// <summary>A vehicle at a point facing +z and a bot of a squad of his own in its driver's seat.</summary>
    private static (Vehicle Vehicle, AiActorController Driver, Squad Squad) Boarded(VehicleBotsFixture f, string kind, Vector3 at)
    {
        var vehicle = f.Vehicle<Vehicle>(kind, at);
        var driver = f.Bot(0, at + new Vector3(3f, 0f, 0f));
        var squad = VehicleBotsFixture.Squad(driver);
        Assert.True(driver.actor!.EnterSeat(vehicle.seats[0]));
        return (vehicle, driver, squad);
    }

    /// <summary>
    /// A straight way of 210 m that ends 40 m short of the near edge: there the driver slows for
    /// its end and halts at it. On a level of a shipped size (360 m and 480 m across) the same way
    /// ends 70 m and 130 m inside the bounds, and he arrives at full speed, as designed: a car
    /// slowing there would slow for the end of nearly every way on every shipped level.
    /// </summary>
    [Theory]
    // the car; where the edge stands from the level's middle (the way ends 110 m from it)
    [InlineData(VehicleContent.JEEP, NEAR_EDGE)]
    [InlineData(VehicleContent.JEEP, NARROWEST_SHIPPED_HALF)]
    [InlineData(VehicleContent.JEEP, WIDEST_SHIPPED_HALF)]
    [InlineData(VehicleContent.QUAD_BIKE, NEAR_EDGE)]
    [InlineData(VehicleContent.QUAD_BIKE, NARROWEST_SHIPPED_HALF)]
    [InlineData(VehicleContent.QUAD_BIKE, WIDEST_SHIPPED_HALF)]
    public void ACarDriverSlowsForTheEndOfAWayOnlyWhereItEndsByTheEdge(string kind, float edge)
    {
        using var f = new VehicleBotsFixture();
        CloseIn(edge);
        var (vehicle, driver, squad) = Boarded(f, kind, new Vector3(0f, 0f, -100f));
        var end = new Vector3(0f, 0f, NEAR_EDGE - 40f);
        squad.MoveTo(end);
        f.RunUntil(() => driver.hasPath, 5f);
        f.RunUntil(() => !driver.hasPath, 60f);
        Assert.False(driver.hasPath);
        float arrived = vehicle.Velocity().Length();
        var at = vehicle.Transform.Position;

        if (edge != NEAR_EDGE)
        {
            Assert.True(arrived > 12f, $"arrived at only {arrived} m/s, {edge - end.Z} m from the edge");
            return;
        }
        f.Host.RunFor(8f);

        Assert.True(driver.actor!.IsDriver());
        float rolled = Vector3.Distance(vehicle.Transform.Position with { Y = 0f }, at with { Y = 0f });
        Assert.True(arrived < 7f, $"arrived at {arrived} m/s");
        Assert.True(rolled < 8f, $"rolled {rolled} m on");
        Assert.True(vehicle.Velocity().Length() < 0.5f, $"still at {vehicle.Velocity().Length()} m/s");
    }

    /// <summary>
    /// A driver with no way to follow, rolling at 12 m/s towards the near edge 55 m ahead, brakes
    /// to a halt well inside it and stays there; he does the same with the edge far away, since a
    /// roll from anywhere, down the level's slopes, can reach it.
    /// </summary>
    [Theory]
    // the vehicle; whether the edge is near; how far it rolls at most
    [InlineData(VehicleContent.JEEP, true, 25f)]
    [InlineData(VehicleContent.JEEP, false, 25f)]
    [InlineData(VehicleContent.QUAD_BIKE, true, 25f)]
    [InlineData(VehicleContent.QUAD_BIKE, false, 25f)]
    [InlineData(VehicleContent.TANK, true, 10f)]
    [InlineData(VehicleContent.TANK, false, 10f)]
    public void ADriverWithoutAWayBrakesToAHaltByTheEdgeAndFarFromIt(string kind, bool nearEdge, float distance)
    {
        using var f = new VehicleBotsFixture();
        CloseIn(Edge(nearEdge));
        var (vehicle, driver, _) = Boarded(f, kind, new Vector3(0f, 0f, NEAR_EDGE - 55f));
        f.Host.RunFor(1f);
        Assert.False(driver.hasPath);
        var start = vehicle.Transform.Position;
        vehicle.rigidbody!.Velocity = new Vector3(0f, 0f, 12f);

        f.Host.RunFor(8f);
        var halted = vehicle.Transform.Position;
        f.Host.RunFor(2f);

        float rolled = halted.Z - start.Z;
        Assert.True(rolled < distance, $"rolled {rolled} m");
        float crept = Vector3.Distance(halted, vehicle.Transform.Position);
        Assert.True(crept < 0.05f, $"crept {crept} m in 2 s after it halted");
    }

    /// <summary>
    /// A driver with no way to follow holds his vehicle where it stands on the steepest ground the
    /// vehicle mesh allows and on gentler slopes, facing down the slope or across it: it moves less
    /// than 0.5 m in 10 s.
    /// </summary>
    [Theory]
    // the vehicle; the slope in degrees; its heading on it: 0 facing down, 90 across
    [InlineData(VehicleContent.JEEP, 10f, 0f)]
    [InlineData(VehicleContent.JEEP, 30f, 0f)]
    [InlineData(VehicleContent.JEEP, 30f, 90f)]
    [InlineData(VehicleContent.QUAD_BIKE, 10f, 0f)]
    [InlineData(VehicleContent.QUAD_BIKE, 30f, 0f)]
    [InlineData(VehicleContent.QUAD_BIKE, 30f, 90f)]
    [InlineData(VehicleContent.TANK, 10f, 0f)]
    [InlineData(VehicleContent.TANK, 20f, 0f)]
    [InlineData(VehicleContent.TANK, 30f, 0f)]
    [InlineData(VehicleContent.TANK, 30f, 90f)]
    public void ADriverWithoutAWayHoldsHisVehicleStillOnASlope(string kind, float slope, float heading)
    {
        using var f = new VehicleBotsFixture();
        // No navigation: no order he is given finds him a way.
        NavWorld.Current.ClearGraphs();
        var tilt = Mathx.Euler(slope, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // A slope of its own beside the flat ground, falling towards +z through this point.
        var on = new Vector3(600f, 0f, 0f);
        var hill = new SceneObject("Hill") { Layer = 0 };
        hill.Transform.SetPositionAndRotation(on - up * 0.5f, tilt);
        hill.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 300f);
        var vehicle = World.Instantiate(Resources.Load(kind)!, on + up * 0.05f, tilt * Mathx.Euler(0f, heading, 0f)).GetComponent<Vehicle>()!;
        var driver = f.Bot(0, on + up * 2f + Vector3.Transform(new Vector3(4f, 0f, 0f), tilt));
        VehicleBotsFixture.Squad(driver);
        Assert.True(driver.actor!.EnterSeat(vehicle.seats[0]));
        f.Host.RunFor(2f);
        Assert.False(driver.hasPath);
        var start = vehicle.Transform.Position;

        f.Host.RunFor(10f);

        Assert.True(driver.actor!.IsDriver());
        Assert.False(driver.hasPath);
        float moved = Vector3.Distance(start, vehicle.Transform.Position);
        Assert.True(moved < 0.5f, $"moved {moved} m in 10 s");
    }
}
