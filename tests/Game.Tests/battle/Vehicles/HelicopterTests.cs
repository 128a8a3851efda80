/*
 * Checks a helicopter's rotor, engine sound, damage when upside down, lift and airborne test in a
 * VehicleFixture. Seating a soldier in seat 0 makes him the pilot, which starts the rotor, and his
 * leaving lets it run down. Tests step the Host and then read the helicopter's own state, its
 * renderers or its rigid body. Where a starting rotation is needed or several helicopters fly at
 * once, they are instantiated straight from the loaded template.
 */
using Game.Tests.Battle.Weapons;

namespace Game.Tests.Battle.Vehicles;

public sealed class HelicopterTests
{
    /// <summary>
    /// One simulation step at 30 frames a second, used as tolerance because a moment can only be
    /// observed on a whole frame.
    /// </summary>
    private const float Frame = 1f / 30f;

    [Fact]
    public void WithAPilotTheRotorSpinsUpInAboutThreeAndAThirdSecondsAndDownAgainAfterHeLeaves()
    {
        using var f = new VehicleFixture();
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        f.Settle(1f);
        var (pilot, _) = f.Seated(helicopter, 0);
        float boarded = Clock.Time;
        // The rotor carries the solid mesh itself and its first child the blurred one. Exactly one
        // of the two is expected to show at the speeds checked here.
        var blurred = helicopter.rotor!.Transform.GetChild(0).Owner.GetComponent<MeshRenderer>()!;
        var solid = helicopter.rotor.GetComponent<MeshRenderer>()!;

        f.Host.RunUntil(() => helicopter.rotorSpeed > Helicopter.BLUR_ROTOR_SPEED, 5f);
        // At a gain of 0.3 a second the rotor needs 0.8 / 0.3, about 2.67 s, to reach the blur
        // speed, and 1 / 0.3, about 3.33 s, to reach full speed.
        Assert.InRange(Clock.Time - boarded, 0.8f / 0.3f - Frame, 0.8f / 0.3f + 2 * Frame);
        // One more frame is run before looking at the meshes, so that they can follow the speed
        // just reached.
        f.Host.Step();
        Assert.True(blurred.Enabled);
        Assert.False(solid.Enabled);

        f.Host.RunUntil(() => helicopter.rotorSpeed >= 1f, 5f);
        Assert.InRange(Clock.Time - boarded, 1f / Helicopter.ROTOR_SPEED_GAIN - Frame, 1f / Helicopter.ROTOR_SPEED_GAIN + 2 * Frame);

        pilot.LeaveSeat(false);
        float left = Clock.Time;
        f.Host.RunUntil(() => helicopter.rotorSpeed <= 0f, 5f);
        // The rotor loses speed at the rate it gained it, so the same bounds serve for stopping
        // from full speed.
        Assert.InRange(Clock.Time - left, 1f / Helicopter.ROTOR_SPEED_GAIN - Frame, 1f / Helicopter.ROTOR_SPEED_GAIN + 2 * Frame);
        f.Host.Step();
        Assert.True(solid.Enabled);
        Assert.False(blurred.Enabled);
    }

    /// <summary>The engine sounds at the rotor's speed: its pitch is the speed and its volume half of it.</summary>
    [Fact]
    public void TheEngineSoundsAtTheRotorsSpeedAtHalfItsVolume()
    {
        using var f = new VehicleFixture();
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, Vector3.Zero);
        f.Settle(1f);
        f.Seated(helicopter, 0);
        var audio = helicopter.audio!;

        f.Host.RunFor(1f);
        // After one second the rotor is at about 0.3, which makes the volume about 0.15. Five
        // seconds in all exceed the 3.33 s of spin-up, so the later values are exact.
        Assert.InRange(audio.Pitch, 0.25f, 0.35f);
        Assert.Equal(audio.Pitch * 0.5f, audio.Volume, 5);

        f.Host.RunFor(4f);
        Assert.Equal(1f, audio.Pitch);
        Assert.Equal(0.5f, audio.Volume);
    }

    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 0f)]
    public void APilotedHelicopterUpsideDownLosesThirtyHealthASecondOffline(bool online, float lost)
    {
        using var f = new VehicleFixture();
        if (online) WeaponTestKit.GoOnline();
        var template = Resources.Load(VehicleContent.HELICOPTER)!;
        var helicopter = World.Instantiate(template, new Vector3(0f, 3.5f, 0f), Mathx.Euler(0f, 0f, 180f)).GetComponent<Helicopter>()!;
        f.Settle(2f);
        // Confirms that the helicopter came to rest on its back. Had it rolled over while
        // settling, the health check would test nothing.
        Assert.True(helicopter.Transform.Up.Y < -0.9f);
        f.Seated(helicopter, 0);
        f.Host.Step();
        float before = helicopter.health;

        f.Host.RunFor(2f);

        // Two seconds at 30 a second cost 60 health offline, compared as whole numbers. Online the
        // same position must cost nothing.
        Assert.Equal(lost, before - helicopter.health, 0);
    }

    [Fact]
    public void AnUnpilotedHelicopterGetsNoRotorForceAndABurningOneOnlyAShareOfItsLiftAndSpins()
    {
        using var f = new VehicleFixture();
        var template = Resources.Load(VehicleContent.HELICOPTER)!;
        // The three helicopters start at the same height and 50 m apart, so they fall side by side
        // without touching each other or the ground within the measured second.
        var empty = World.Instantiate(template, new Vector3(0f, 100f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        var piloted = World.Instantiate(template, new Vector3(50f, 100f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        var burning = World.Instantiate(template, new Vector3(100f, 100f, 0f), Quaternion.Identity).GetComponent<Helicopter>()!;
        foreach (var h in new[] { piloted, burning })
        {
            f.Seated(h, 0);
            // Sets full rotor speed directly, because the spin-up would take over three seconds of
            // falling.
            h.rotorSpeed = 1f;
        }
        burning.StartBurning();
        f.Host.Step();
        // Velocities are taken after one frame and compared one second later, so each difference
        // is also the mean vertical acceleration in m/s².
        var start = new[] { empty, piloted, burning }.Select(h => h.Velocity().Y).ToArray();

        f.Host.RunFor(1f);

        // Without a pilot only drag slows the fall; the rotor carries the weight less 0.5 m/s² at zero collective; burning, only 30 % of that.
        Assert.InRange(empty.Velocity().Y - start[0], -9.81f, -9f);
        Assert.InRange(piloted.Velocity().Y - start[1], -0.6f, -0.4f);
        // Full lift at zero collective is 9.81 - 0.5 = 9.31, and 30 % of it is about 2.79. The
        // burning helicopter therefore gains about -9.81 + 2.79 = -7.02 m/s.
        Assert.InRange(burning.Velocity().Y - start[2], -7.3f, -6.3f);
        Assert.True(burning.rigidbody!.AngularVelocity.Length() > 0.1f);
        Assert.True(piloted.rigidbody!.AngularVelocity.Length() < 0.01f);
    }

    /// <summary>
    /// At 2.5 m the ground is still within the three metres probed, so the helicopter counts as
    /// grounded although it stands on something. At 6 m the probe finds none.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.5f, false)]
    [InlineData(6f, true)]
    public void AHelicopterIsAirborneOnlyWithNoGroundThreeMetresBelowAndBotsAvoidItParkedOnTheGround(
        float height, bool airborne)
    {
        using var f = new VehicleFixture();
        // Raised on a stand on the vehicles' layer, which the probe does not count as ground.
        if (height > 0f) WeaponTestKit.Box("Stand", new Vector3(0f, height / 2f, 0f), new Vector3(3f, height, 5f), Game.Battle.Vehicle.LAYER);
        var helicopter = f.Spawn<Helicopter>(VehicleContent.HELICOPTER, new Vector3(0f, height, 0f));
        f.Settle(2f);
        Assert.True(helicopter.IsStill());
        // Makes sure the helicopter rests on its stand, so that the height in the row is the
        // height actually probed from.
        Assert.InRange(helicopter.Transform.Position.Y, height - 0.2f, height + 0.2f);
        f.Host.Step();

        Assert.Equal(airborne, helicopter.isAirborne);
        Assert.Equal(!airborne, helicopter.ShouldBeAvoided());
    }
}
