using Game.Tests.Fixtures;

namespace Game.Tests.Battle.Vehicles;

/// <summary>
/// A body that comes to lie inside or against a vehicle is pushed out of it whole: its joints hold
/// while the vehicle's hull presses on some of its parts, and none of them is flung.
/// </summary>
public sealed class WedgedRagdollTests
{
    /// <summary>Faster than anything a fall or a shove gives a body; only a torn ragdoll's parts get there.</summary>
    private const float FLUNG_SPEED = 30f;

    /// <summary>How far apart a joint's two anchors may be a second after the body fell (m); a body lying in the open holds about 2 cm.</summary>
    private const float WHOLE_GAP = 0.05f;

    /// <summary>How far apart a joint's two anchors may be while a moving hull presses the body (m).</summary>
    private const float SHOVED_GAP = 0.2f;

    /// <summary>A dead body is hidden 3 s after it fell; every reading is taken before that.</summary>
    private const float SEEN_FOR = 2.9f;

    private static void Kill(Actor actor) =>
        actor.Damage(200f, 0f, true, actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero, null, 0);

    /// <summary>Steps frame by frame until the body is hidden, reading the widest gap and the fastest part of each frame.</summary>
    private static (List<float> Gaps, List<float> Speeds) Watch(VehicleFixture f, ActiveRaggy ragdoll, System.Action? beforeEachFrame = null)
    {
        var gaps = new List<float>();
        var speeds = new List<float>();
        int frames = (int)MathF.Round(SEEN_FOR * 30f);
        for (int i = 0; i < frames; i++)
        {
            beforeEachFrame?.Invoke();
            f.Host.Step();
            Assert.Equal(ActiveRaggy.State.Ragdoll, ragdoll.state);
            gaps.Add(RagdollMeasures.WidestJointGap(ragdoll));
            speeds.Add(RagdollMeasures.FastestPart(ragdoll));
        }
        return (gaps, speeds);
    }

    private static string Show(IEnumerable<float> values) => string.Join(" ", values.Select(v => v.ToString("F2")));

    [Theory]
    // centre to centre distance of a second jeep parked on the driver's side (m): the driver's exit
    // point lies inside its hull
    [InlineData(2.0f)]
    [InlineData(2.2f)]
    [InlineData(2.4f)]
    public void ADriverKilledBesideAParkedJeepComesOutOfItsHullWhole(float beside)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        f.Spawn<Car>(VehicleContent.JEEP, new Vector3(-beside, 0f, 0f));
        var (driver, _) = f.Seated(jeep, 0);
        f.Settle();

        Kill(driver);
        var ragdoll = driver.ragdoll!;
        var (gaps, speeds) = Watch(f, ragdoll);

        Assert.True(speeds.Max() < FLUNG_SPEED, "fastest part each frame: " + Show(speeds));
        Assert.True(gaps.Skip(30).Max() < WHOLE_GAP, "widest joint gap each frame: " + Show(gaps));
    }

    [Theory]
    // the tank's speed along the jeep's driver side (m/s), and how far its centre passes from the
    // jeep's (m): the driver's exit point lies inside the moving hull, which passes 0.35 m from the jeep
    [InlineData(4f, 3f)]
    [InlineData(6f, 3f)]
    [InlineData(8f, 3f)]
    public void ADriverKilledAsATankPassesIsShovedAlongWhole(float speed, float beside)
    {
        using var f = new VehicleFixture();
        var jeep = f.Spawn<Car>(VehicleContent.JEEP, Vector3.Zero);
        var tank = f.Spawn<Tank>(VehicleContent.TANK, new Vector3(-beside, 0f, -1f));
        var (driver, _) = f.Seated(jeep, 0);
        f.Settle(1f);
        var hull = tank.GetComponent<RigidBody>()!;
        void Drive() => hull.Velocity = new Vector3(0f, hull.Velocity.Y, speed);
        Drive();
        f.Host.Step();

        Kill(driver);
        var (gaps, speeds) = Watch(f, driver.ragdoll!, Drive);

        // Pressed by the passing hull a joint may give a little, never tear; whole once it has passed.
        Assert.True(speeds.Max() < FLUNG_SPEED, "fastest part each frame: " + Show(speeds));
        Assert.True(gaps.Max() < SHOVED_GAP && gaps.TakeLast(15).Max() < WHOLE_GAP, "widest joint gap each frame: " + Show(gaps));
    }
}
