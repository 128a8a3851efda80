using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class WheelTests
{
    /// <summary>A 1200 kg car: a box hull with four wheels at its corners, facing +z.</summary>
    private static (RigidBody Body, WheelCollider[] Wheels) Car(Vector3 at)
    {
        var root = new SceneObject("car");
        root.Transform.Position = at;
        var hull = new SceneObject("hull");
        hull.Transform.SetParent(root.Transform, false);
        hull.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4f);
        var wheels = new WheelCollider[4];
        int k = 0;
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var w = new SceneObject("wheel");
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.3f;
            wc.Suspension = new JointSpring(40000f, 4000f);
            wheels[k++] = wc;
        }
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.CenterOfMass -= new Vector3(0f, 0.4f, 0f);
        return (body, wheels);
    }

    [Fact]
    public void ACarRestsOnItsSuspension()
    {
        using var host = new Host();
        FlatTerrain(200f);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        foreach (var w in wheels) w.BrakeTorque = 120f;
        host.RunFor(3f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Weight shared by four springs of 40000 N/m: about 7 cm of compression, hull clear of the ground.
        Assert.InRange(body.Position.Y, 0.05f, 0.3f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(wheels[0].TryGetGroundHit(out var hit));
        Assert.InRange(hit.Force, 1200f * 9.81f / 4f * 0.7f, 1200f * 9.81f / 4f * 1.3f);
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.3f, 0.4f);
    }

    [Theory]
    // motor torque per wheel, seconds of driving
    [InlineData(300f, 3f)]
    [InlineData(800f, 2f)]
    public void MotorTorqueDrivesTheCarAndBrakesStopIt(float torque, float seconds)
    {
        using var host = new Host();
        FlatTerrain(400f);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = torque;
        host.RunFor(seconds);
        float speed = body.Velocity.Z;
        // Four wheels of radius 0.35 push with about 4 × torque / radius.
        float expected = 4f * torque / 0.35f / 1200f * seconds;
        Assert.InRange(speed, expected * 0.6f, expected * 1.1f);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.1f);
        // Rolling without slipping: rpm matches the ground speed.
        Assert.Equal(speed / (2f * MathF.PI * 0.35f) * 60f, wheels[0].Rpm, speed * 2f);
        float z = body.Position.Z;
        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; }
        host.RunFor(3f);
        Assert.True(body.Velocity.Length() < 0.1f, $"still at {body.Velocity}");
        Assert.True(body.Position.Z > z);
        Assert.InRange(wheels[0].Rpm, -0.5f, 0.5f);
    }

    [Theory]
    // damping rate of every wheel
    [InlineData(0f)]
    [InlineData(WheelCollider.DefaultDampingRate)]
    [InlineData(2f)]
    public void DampingSpinsAFreeWheelDownAtItsRate(float damping)
    {
        using var host = new Host();
        var (body, wheels) = Car(new Vector3(0f, 20f, 0f));
        body.UseGravity = false;
        // Drifting, so that the body stays awake.
        body.Velocity = new Vector3(0f, 0f, 0.5f);
        foreach (var w in wheels) { w.DampingRate = damping; w.MotorTorque = 20f; }
        host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = 0f;
        host.Step();
        Assert.False(wheels[0].IsGrounded);
        float before = wheels[0].Rpm;
        Assert.True(before > 50f, $"spun up to only {before} rpm");

        host.RunFor(2f);

        // Spin decays as exp(-rate / inertia × t); the wheel's inertia is half its mass times its radius squared.
        float inertia = 0.5f * wheels[0].WheelMass * 0.35f * 0.35f;
        float expected = before * MathF.Exp(-damping / inertia * 2f);
        Assert.Equal(expected, wheels[0].Rpm, before * 0.02f);
    }

    [Theory]
    // damping rate of every wheel
    [InlineData(0f)]
    [InlineData(WheelCollider.DefaultDampingRate)]
    [InlineData(2f)]
    public void ACarLetGoOnTheFlatRollsOnUnlessItsWheelsAreDamped(float damping)
    {
        using var host = new Host();
        FlatTerrain(600f);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        foreach (var w in wheels) w.DampingRate = damping;
        host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = 400f;
        host.RunFor(2f);
        foreach (var w in wheels) w.MotorTorque = 0f;
        host.Step();
        float before = body.Velocity.Z;
        Assert.True(before > 4f, $"only {before} m/s");

        host.RunFor(5f);

        // Each rolling wheel resists with rate × speed / radius²; the spinning wheels add to the car's mass.
        float radius = 0.35f, inertia = 0.5f * wheels[0].WheelMass * radius * radius;
        float mass = 1200f + 4f * inertia / (radius * radius);
        float expectedLoss = before * (1f - MathF.Exp(-4f * damping / (radius * radius) / mass * 5f));
        float loss = before - body.Velocity.Z;
        Assert.InRange(loss, expectedLoss * 0.85f - before * 0.002f, expectedLoss * 1.15f + before * 0.002f);
    }

    [Theory]
    // brake torque per wheel, slope in degrees, whether the car stays put; holding 10 degrees takes about 180 N·m a wheel
    [InlineData(1000f, 10f, true)]
    [InlineData(300f, 10f, true)]
    [InlineData(1000f, 3f, true)]
    [InlineData(60f, 10f, false)]
    [InlineData(0f, 3f, false)]
    public void BrakesHoldACarOnASlopeWhenTheirTorqueSuffices(float brake, float slope, bool holds)
    {
        using var host = new Host();
        float rise = MathF.Tan(slope * Angles.Deg2Rad);
        Terrain(400f, 21, (_, z) => -z * rise);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope * Angles.Deg2Rad);
        foreach (var w in wheels) w.BrakeTorque = brake;
        host.RunFor(2f);
        var start = body.Position;

        host.RunFor(5f);

        float moved = Vector3.Distance(start, body.Position);
        if (holds) Assert.True(moved < 0.02f, $"crept {moved} m");
        else Assert.True(moved > 1f, $"held within {moved} m");
    }

    [Theory]
    // forward stiffness, whether the tyres grip (ground speed keeps up with the wheel)
    [InlineData(1f, true)]
    [InlineData(0.05f, false)]
    public void ForwardStiffnessLimitsTheGrip(float stiffness, bool grips)
    {
        using var host = new Host();
        FlatTerrain(400f);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        host.RunFor(1f);
        foreach (var w in wheels)
        {
            var f = w.ForwardFriction;
            f.Stiffness = stiffness;
            w.ForwardFriction = f;
            w.MotorTorque = 600f;
        }
        host.RunFor(2f);
        float surface = wheels[0].Rpm / 60f * 2f * MathF.PI * 0.35f;
        Assert.True(wheels[0].TryGetGroundHit(out var hit));
        if (grips)
        {
            Assert.Equal(body.Velocity.Z, surface, 0);
            Assert.True(MathF.Abs(hit.ForwardSlip) < 0.5f);
        }
        else
        {
            // The wheels spin far faster than the car moves: most of the torque is lost to slip.
            Assert.True(surface > body.Velocity.Z * 3f, $"wheel surface {surface}, car {body.Velocity.Z}");
            Assert.True(hit.ForwardSlip > 1f);
            Assert.InRange(body.Velocity.Z, 0.2f, 1.5f);
        }
    }

    /// <summary>
    /// A car rolling along a side slope, its wheels free: gravity pushes it across them with
    /// tan(slope) of their grip. Gripping fully at once, the wheels hold its line; gripping fully
    /// only at a slip, they give way by the share of the grip asked of them, in proportion to the
    /// speed, so the car crabs downhill at share x slip x speed. Standing, they hold either way;
    /// asked more than their grip, they slide either way.
    /// </summary>
    [Theory]
    // the slip at full grip, the car's speed along the slope, the slope, the least and most speed across it after 3 s
    [InlineData(0f, 10f, 10f, -0.02f, 0.02f)]
    [InlineData(0.35f, 10f, 10f, 0.55f, 0.68f)]
    [InlineData(0.35f, 5f, 10f, 0.27f, 0.34f)]
    [InlineData(0.2f, 10f, 10f, 0.31f, 0.39f)]
    [InlineData(0.35f, 0f, 10f, -0.02f, 0.02f)]
    [InlineData(0f, 10f, 50f, 3f, 100f)]
    [InlineData(0.35f, 10f, 50f, 3f, 100f)]
    public void ARollingWheelGivesWaySidewaysByTheShareOfItsGripAskedUpToItsSlip(float slip, float speed, float slope,
        float least, float most)
    {
        using var host = new Host();
        float rise = MathF.Tan(slope * Angles.Deg2Rad);
        Terrain(600f, 31, (x, _) => x * rise);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slope * Angles.Deg2Rad);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, -150f));
        body.Transform.Rotation = tilt;
        foreach (var w in wheels)
        {
            w.DampingRate = 0f;
            w.SidewaysFullGripSlip = slip;
        }
        Assert.All(wheels, w => Assert.Equal(slip, w.SidewaysFullGripSlip));
        // Standing still on its wheels first, then sent along the slope.
        host.RunFor(0.5f);
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, speed), tilt);
        body.AngularVelocity = Vector3.Zero;

        host.RunFor(3f);

        float across = -Vector3.Dot(body.Velocity, Vector3.Normalize(new Vector3(1f, rise, 0f)));
        Assert.InRange(across, least, most);
        // Gripping, the wheels roll on at the speed they were given.
        if (most < 3f) Assert.InRange(body.Velocity.Z, speed * 0.95f - 0.05f, speed * 1.02f + 0.05f);
    }

    /// <summary>Rocks its body back and forth along its heading every step, as a vehicle jolted where it stands.</summary>
    private sealed class Rocker : Behaviour
    {
        public RigidBody? Body;
        public float Speed;
        private int steps;

        protected override void OnPhysicsStep()
        {
            if (Body is null) return;
            float sign = (steps++ & 1) == 0 ? 1f : -1f;
            Body.Velocity += Body.Transform.Forward * (sign * Speed);
        }
    }

    /// <summary>
    /// A braked car on a side slope, rocked back and forth along its heading where it stands: its
    /// wheels do not turn, so they hold sideways as a standing wheel does, whatever slip they are
    /// given; only a wheel that rolls gives way.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    public void AWheelThatDoesNotTurnHoldsSidewaysHoweverItsCarIsRockedAlong(float slip)
    {
        using var host = new Host();
        const float slope = 25f;
        float rise = MathF.Tan(slope * Angles.Deg2Rad);
        Terrain(400f, 21, (x, _) => x * rise);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slope * Angles.Deg2Rad);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        body.Transform.Rotation = tilt;
        foreach (var w in wheels)
        {
            w.BrakeTorque = 5000f;
            w.SidewaysFullGripSlip = slip;
        }
        host.RunFor(1f);
        var start = body.Position;
        var rocker = body.Owner.AddComponent<Rocker>();
        rocker.Body = body;
        rocker.Speed = 0.3f;

        host.RunFor(3f);

        float across = -Vector3.Dot(body.Position - start, Vector3.Normalize(new Vector3(1f, rise, 0f)));
        Assert.InRange(across, -0.02f, 0.02f);
    }

    [Fact]
    public void SteeringTurnsTheCar()
    {
        using var host = new Host();
        FlatTerrain(400f);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        host.RunFor(0.5f);
        foreach (var w in wheels) w.MotorTorque = 300f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 25f;
        host.RunFor(2f);
        // Positive steering turns right: towards +x, heading rotated clockwise seen from above.
        Assert.True(body.Position.X > 1f, $"at {body.Position}");
        Assert.True(body.Transform.Forward.X > 0.2f);
        wheels[0].GetWorldPose(out _, out var rot);
        // The steered wheel points to the right of the hull.
        Assert.True(Vector3.Cross(body.Transform.Right, Vector3.Transform(Vector3.UnitX, rot)).Y > 0.3f);
    }

    [Fact]
    public void ASwitchedOffWheelNoLongerCarriesTheCar()
    {
        using var host = new Host();
        FlatTerrain(200f);
        var (body, wheels) = Car(new Vector3(0f, 0.3f, 0f));
        host.RunFor(1f);
        foreach (var w in wheels) w.Owner.SetActive(false);
        host.RunFor(2f);
        // The hull now lies on the ground.
        Assert.InRange(body.Position.Y, -0.25f, -0.1f);
    }

    [Fact]
    public void ANegativeDampingRateIsTakenAsNoneAndTheSpinNeverGrows()
    {
        using var host = new Host();
        var (body, wheels) = Car(new Vector3(0f, 20f, 0f));
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 0.5f);
        foreach (var w in wheels) { w.DampingRate = -2f; w.MotorTorque = 20f; }
        Assert.All(wheels, w => Assert.Equal(0f, w.DampingRate));
        host.RunFor(1f);
        foreach (var w in wheels) w.MotorTorque = 0f;
        host.Step();
        float before = wheels[0].Rpm;
        Assert.True(before > 50f, $"spun up to only {before} rpm");
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            Assert.True(wheels[0].Rpm <= before, $"frame {frame}: the spin grew from {before} to {wheels[0].Rpm} rpm");
        }
        Assert.Equal(before, wheels[0].Rpm, before * 1e-3f);
    }
}
