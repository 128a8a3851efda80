namespace Game.Tests.Battle.Vehicles;

public sealed class BoatTests
{
    /// <summary>A boat on a sea whose surface lies 1 m above the ground, held where its samplers sit in water or not.</summary>
    private static (Boat Boat, Game.Tests.Battle.ScriptedController Driver) Afloat(VehicleFixture f, bool water, float heightAboveSurface = 0f)
    {
        if (water)
        {
            var sea = new SceneObject("Sea");
            sea.Transform.Position = new Vector3(0f, 20f, 0f);
            sea.AddComponent<WaterLevel>();
        }
        var boat = f.Spawn<Boat>(VehicleContent.BOAT, new Vector3(0f, 20f + heightAboveSurface, 0f));
        var (_, driver) = f.Seated(boat, 0);
        f.Host.Step();
        return (boat, driver);
    }

    [Fact]
    public void ABoatFloatsOnTheLevelsWaterAndDrivesAlongItsHeading()
    {
        using var f = new VehicleFixture();
        var (boat, driver) = Afloat(f, water: true);
        f.Host.RunFor(5f);
        // Floating with its samplers under the surface, the hull clear of the ground.
        Assert.True(boat.inWater);
        Assert.InRange(boat.Transform.Position.Y, 19.5f, 20.25f);
        Assert.True(boat.Velocity().Length() < 0.5f);

        driver.boatInput = new Vector2(0f, 1f);
        f.Host.RunFor(3f);
        Assert.True(boat.LocalVelocity().Z > 5f);
        Assert.InRange(boat.Transform.Position.Y, 19f, 20.5f);
    }

    [Theory]
    // throttle; thrust acceleration share
    [InlineData(1f, 1f)]
    [InlineData(-1f, -0.15f)]
    public void ReverseThrottleGivesFifteenPercentOfTheThrust(float throttle, float share)
    {
        using var f = new VehicleFixture();
        var (boat, driver) = Afloat(f, water: true);
        f.Host.RunFor(5f);
        var before = boat.Velocity();
        driver.boatInput = new Vector2(0f, throttle);

        f.Host.Step();

        float gained = (boat.Velocity() - before).Z;
        // One step of thrust less a little drag.
        Assert.InRange(gained / (boat.speed * share / 30f), 0.8f, 1.05f);
    }

    /// <summary>
    /// With a driver the engine idles at 0.7 out of water; afloat its pitch is 1 + clamp01(|turn| x 0.5 + |thrust|),
    /// reverse thrust being 0.15 of the throttle.
    /// </summary>
    [Theory]
    // afloat, turn and throttle; the engine pitch it settles at
    [InlineData(false, 0f, 1f, 0.7f)]
    [InlineData(true, 0f, 0f, 1f)]
    [InlineData(true, 0f, 1f, 2f)]
    [InlineData(true, 0f, -1f, 1.15f)]
    [InlineData(true, 1f, 0f, 1.5f)]
    [InlineData(true, 0.4f, 0.2f, 1.4f)]
    public void TheEnginePitchFollowsTurnAndThrust(bool afloat, float turn, float throttle, float pitch)
    {
        using var f = new VehicleFixture();
        var (boat, driver) = Afloat(f, water: afloat);
        f.Host.RunFor(5f);
        Assert.Equal(afloat, boat.inWater);
        driver.boatInput = new Vector2(turn, throttle);

        // At most 1 a second from where it stood.
        f.Host.RunFor(2f);

        Assert.Equal(pitch, boat.audioPitch, 3);
        Assert.Equal(pitch, boat.audio!.Pitch, 3);
    }

    [Fact]
    public void OnlyTwoSamplersInWaterGiveBuoyancyButNoThrustAndWithoutWaterThereIsNeither()
    {
        using var f = new VehicleFixture();
        var (boat, driver) = Afloat(f, water: true);
        // Nose up: the stern's two samplers under the surface, the bow's above it.
        boat.rigidbody!.Rotation = Mathx.Euler(-30f, 0f, 0f);
        boat.rigidbody.Position = new Vector3(0f, 20.5f, 0f);
        boat.rigidbody.Velocity = Vector3.Zero;
        driver.boatInput = new Vector2(0f, 1f);
        f.Host.Step();
        Assert.False(boat.inWater);
        // Half the buoyancy of all four against gravity, and no push along the heading.
        Assert.InRange(boat.Velocity().Y * 30f, -9.81f + boat.floatAcceleration / 2f - 0.5f, -9.81f + boat.floatAcceleration / 2f + 0.5f);
        Assert.InRange(boat.Velocity().Z, -0.05f, 0.05f);

        using var dry = new VehicleFixture();
        var (landed, landedDriver) = Afloat(dry, water: false);
        landedDriver.boatInput = new Vector2(0f, 1f);
        dry.Host.RunFor(2f);
        Assert.False(landed.inWater);
        Assert.True(landed.Velocity().Y < -5f);
    }
}
