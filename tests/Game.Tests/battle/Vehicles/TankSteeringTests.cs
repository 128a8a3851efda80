namespace Game.Tests.Battle.Vehicles;

/// <summary>
/// A driven tank on flat ground under each stick a driver gives: the player's eight-way stick
/// (x turn, y throttle, each 0 or ±1) and the bots' half-way values. The tracks driven against
/// each other skid the hull round; a rolling track gives way sideways, so a tank turns while it
/// drives, forwards and in reverse.
/// </summary>
public sealed class TankSteeringTests
{
    /// <summary>The heading in degrees, growing as the tank turns right.</summary>
    private static float Heading(Vehicle v)
    {
        var f = v.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// The tank's steady turn under a stick: 6 s to settle into it, then its yaw rate (degrees a
    /// second, positive to the right) and speed over 3 s.
    /// </summary>
    private static (float YawRate, float Speed) Turn(float x, float y)
    {
        using var f = new VehicleFixture();
        var tank = f.Spawn<Tank>(VehicleContent.TANK, Vector3.Zero);
        var (_, driver) = f.Seated(tank, 0);
        f.Settle(1f);
        driver.carInput = new Vector2(x, y);
        f.Host.RunFor(6f);

        const int frames = 90;
        float turned = 0f, speed = 0f, heading = Heading(tank);
        for (int frame = 0; frame < frames; frame++)
        {
            f.Host.Step();
            float now = Heading(tank);
            turned += Mathx.DeltaAngle(heading, now);
            heading = now;
            speed += tank.Velocity().Length();
        }
        return (turned / (frames * Clock.FixedDeltaTime), speed / frames);
    }

    /// <summary>
    /// The yaw rate each stick gives, and for the full stick forward or back and to one side the
    /// width of the turn: at most some 20 m across. Turning on the spot is no slower than a track
    /// that grips fully at once made it (58 degrees a second) and no more than twice as fast; a
    /// driven tank kept on the parked tank's side grip turns on the spot not at all.
    /// </summary>
    [Theory]
    // stick x (turn), y (throttle); the least and most yaw rate in degrees a second; the widest turn in metres
    [InlineData(1f, 1f, 15f, 45f, 20f)]
    [InlineData(1f, -1f, 15f, 45f, 20f)]
    [InlineData(-1f, 1f, -45f, -15f, 20f)]
    [InlineData(-1f, -1f, -45f, -15f, 20f)]
    [InlineData(1f, 0.5f, 20f, 55f, float.PositiveInfinity)]
    [InlineData(1f, -0.5f, 20f, 55f, float.PositiveInfinity)]
    [InlineData(1f, 0f, 58f, 116f, float.PositiveInfinity)]
    [InlineData(-1f, 0f, -116f, -58f, float.PositiveInfinity)]
    [InlineData(0.5f, 1f, 5f, 25f, float.PositiveInfinity)]
    [InlineData(0.5f, -1f, 5f, 25f, float.PositiveInfinity)]
    [InlineData(0f, 1f, -0.05f, 0.05f, float.PositiveInfinity)]
    [InlineData(0f, -1f, -0.05f, 0.05f, float.PositiveInfinity)]
    public void EachStickTurnsTheTankAtItsRate(float x, float y, float least, float most, float widest)
    {
        var (rate, speed) = Turn(x, y);

        Assert.InRange(rate, least, most);
        float across = 2f * speed / (MathF.Abs(rate) * Mathx.Deg2Rad);
        Assert.True(across <= widest, $"a turn {across} m across at {speed} m/s");
    }

    /// <summary>
    /// Steering harder never turns slower: from full throttle with full steer down to turning on
    /// the spot, and from straight ahead up to full steer, forwards and in reverse.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeringHarderNeverTurnsSlower(float throttle)
    {
        var towardsTheSpot = new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }.Select(y => Turn(1f, y * throttle).YawRate).ToArray();
        var towardsFullSteer = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }.Select(x => Turn(x, throttle).YawRate).ToArray();

        for (int i = 1; i < towardsTheSpot.Length; i++)
            Assert.True(towardsTheSpot[i] >= towardsTheSpot[i - 1], $"throttle eased to step {i}: {string.Join(", ", towardsTheSpot)}");
        for (int i = 1; i < towardsFullSteer.Length; i++)
            Assert.True(towardsFullSteer[i] > towardsFullSteer[i - 1], $"steer raised to step {i}: {string.Join(", ", towardsFullSteer)}");
    }
}
