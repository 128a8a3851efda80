using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A 1 × 2 × 0.1 door whose hinge runs up its left edge at the origin.</summary>
    private static (RigidBody Body, HingeJoint Hinge) Door()
    {
        var door = Box(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), name: "door");
        var body = Body(door, 20f);
        var hinge = door.Owner.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        return (body, hinge);
    }

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(-f.Z, f.X) * 180f / MathF.PI;
    }

    [Fact]
    public void AJointSwitchedOffAndOnAgainActsLikeANewOne()
    {
        float Swing(bool switchedBefore)
        {
            using var host = new Host();
            var (body, hinge) = Door();
            hinge.Spring = new JointSpring(2000f, 200f, 60f);
            hinge.UseSpring = true;
            if (switchedBefore)
            {
                // Drive it a while so the joint's own state is well away from a new joint's, then start over.
                host.RunFor(0.7f);
                hinge.Enabled = false;
                body.SetPositionAndRotation(new Vector3(0.5f, 1f, 0f), Quaternion.Identity);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                hinge.Enabled = true;
            }
            host.RunFor(0.3f);
            return Yaw(body.Transform.Rotation);
        }

        float fresh = Swing(false);
        Assert.InRange(fresh, 5f, 90f);
        Assert.Equal(fresh, Swing(true), 0.5f);
    }

    [Theory]
    // target, limits (none when min == max), expected angle
    [InlineData(60f, 0f, 0f, 60f)]
    [InlineData(-35f, 0f, 0f, -35f)]
    [InlineData(120f, -30f, 45f, 45f)]
    [InlineData(-90f, -30f, 45f, -30f)]
    public void AHingeSpringTurnsTheBodyToItsTargetWithinTheLimits(float target, float min, float max, float expected)
    {
        using var host = new Host();
        var (body, hinge) = Door();
        hinge.Spring = new JointSpring(2000f, 200f, target);
        hinge.UseSpring = true;
        if (min != max)
        {
            hinge.Limits = new JointLimits(min, max);
            hinge.UseLimits = true;
        }
        host.RunFor(4f);
        Assert.InRange(hinge.Angle, expected - 2.5f, expected + 2.5f);
        Assert.InRange(Yaw(body.Rotation), expected - 2.5f, expected + 2.5f);
        // The hinge edge stays where it was.
        var edge = body.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), edge) < 0.03f, $"edge at {edge}");
        Assert.True(MathF.Abs(body.Transform.Up.Y - 1f) < 0.01f);
    }

    [Theory]
    // target rotation about the joint's z axis, degrees
    [InlineData(40f)]
    [InlineData(-70f)]
    public void AConfigurableDriveTurnsTowardsItsTargetRotation(float degrees)
    {
        using var host = new Host();
        var c = Box(new Vector3(0f, 5f, 0f), new Vector3(0.4f, 1f, 0.4f), name: "limb");
        var body = Body(c, 5f);
        body.UseGravity = false;
        var joint = c.Owner.AddComponent<ConfigurableJoint>();
        joint.SlerpDrive = new JointDrive(700f, 30f, 1e13f);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        joint.TargetRotation = target;
        host.RunFor(3f);
        // With the default frame the body settles at the inverse of the target.
        var expected = Quaternion.Conjugate(target);
        float error = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, body.Rotation)))) * 180f / MathF.PI;
        Assert.True(error < 2f, $"off by {error} degrees");
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), body.Position) < 0.02f);
    }

    [Fact]
    public void LockedAxesHoldATurretUprightWhileItsDriveTurnsIt()
    {
        using var host = new Host();
        var tower = Box(new Vector3(0f, 2f, 0f), new Vector3(2f, 0.8f, 3f), name: "tower");
        var body = Body(tower, 800f);
        body.CenterOfMass = new Vector3(0f, 0f, 1.2f);
        var joint = tower.Owner.AddComponent<ConfigurableJoint>();
        // Joint x along the hull's forward and y along its right, so its z is up.
        joint.Axis = Vector3.UnitZ;
        joint.SecondaryAxis = Vector3.UnitX;
        joint.AngularXMotion = JointMotion.Locked;
        joint.AngularYMotion = JointMotion.Locked;
        joint.SlerpDrive = new JointDrive(50000f, 8000f);
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f);
        host.RunFor(4f);
        Assert.True(body.Transform.Up.Y > 0.995f, $"tilted to {body.Transform.Up}");
        Assert.InRange(MathF.Abs(Yaw(body.Rotation)), 27f, 33f);
    }

    [Theory]
    // a resting turret whose drive target is set again every frame: sleeps unless the target really moves
    [InlineData(0f, true)]
    [InlineData(1e-7f, true)]
    [InlineData(0.5f, false)]
    public void ADriveTargetSetAgainEachFrameWakesItsBodyOnlyWhenItMoves(float degreesPerFrame, bool sleeps)
    {
        using var host = new Host();
        var tower = Box(new Vector3(10f, 2f, 0f), new Vector3(2f, 0.8f, 3f), name: "tower");
        var body = Body(tower, 800f);
        body.UseGravity = false;
        var joint = tower.Owner.AddComponent<ConfigurableJoint>();
        joint.SlerpDrive = new JointDrive(50000f, 8000f);
        var door = Door();
        door.Body.UseGravity = false;
        door.Hinge.Spring = new JointSpring(2000f, 200f, 10f);
        door.Hinge.UseSpring = true;
        host.RunFor(3f);
        float yaw = 0f;
        for (int i = 0; i < 60; i++)
        {
            yaw += degreesPerFrame;
            joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, yaw * MathF.PI / 180f);
            door.Hinge.Spring = new JointSpring(2000f, 200f, 10f + yaw);
            host.Step();
        }
        Assert.Equal(sleeps, body.IsSleeping);
        Assert.Equal(sleeps, door.Body.IsSleeping);
    }

    [Fact]
    public void ABallSocketKeepsAPendulumOnItsAnchorAndRemovingItLetsGo()
    {
        using var host = new Host();
        var bob = Sphere(new Vector3(2f, 10f, 0f), 0.3f, name: "bob");
        var body = Body(bob, 3f);
        var joint = bob.Owner.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(-2f, 0f, 0f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.InRange(Vector3.Distance(new Vector3(0f, 10f, 0f), body.Position), 1.9f, 2.1f);
            lowest = MathF.Min(lowest, body.Position.Y);
        }
        // It swung through the bottom of its arc.
        Assert.InRange(lowest, 7.9f, 8.1f);
        World.Destroy(joint);
        host.RunFor(1f);
        Assert.True(body.Position.Y < 6f);
    }

    [Fact]
    public void TwoBodiesJoinedTogetherMoveAsOneAndDoNotCollide()
    {
        using var host = new Host();
        FlatTerrain();
        var a = Box(new Vector3(0f, 2f, 0f), Vector3.One, name: "a");
        var b = Box(new Vector3(0.9f, 2f, 0f), Vector3.One, name: "b");
        var ba = Body(a, 2f);
        var bb = Body(b, 2f);
        var joint = b.Owner.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = ba;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        host.RunFor(3f);
        Assert.Equal(0.9f, Vector3.Distance(ba.Position, bb.Position), 1);
        Assert.InRange(ba.Position.Y, 0.4f, 0.6f);
        Assert.InRange(bb.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    // drive spring and damper: the dead soldier's limp drive and a living one's muscle tone
    [InlineData(50f, 1f)]
    [InlineData(700f, 3f)]
    public void AJointedChainDroppedOnTheGroundComesToRest(float spring, float damper)
    {
        using var host = new Host();
        FlatTerrain();
        var parts = new List<RigidBody>();
        RigidBody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var limb = Capsule(new Vector3(0f, 2f + i * 0.5f, 0f), 0.12f, 0.5f, layer: 10, name: "limb" + i);
            var body = Body(limb, 6f);
            if (previous is not null)
            {
                var joint = limb.Owner.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0f, -0.25f, 0f);
                joint.SlerpDrive = new JointDrive(spring, damper, 1e13f);
                joint.AngularYMotion = JointMotion.Limited;
                joint.AngularYLimit = 40f;
            }
            parts.Add(body);
            previous = body;
        }
        parts[^1].AddForce(new Vector3(2f, 0f, 1f), ForceMode.VelocityChange);
        Assert.True(host.RunUntil(() => parts.All(p => p.IsSleeping), 8f),
            "still moving: " + string.Join(", ", parts.Select(p => p.Velocity.Length().ToString("F2"))));
        foreach (var p in parts)
        {
            Assert.InRange(p.Position.Y, 0f, 1.5f);
            Assert.True(p.Position.Length() < 4f);
        }
        // The links held together.
        for (int i = 1; i < parts.Count; i++)
            Assert.InRange(Vector3.Distance(parts[i].Position, parts[i - 1].Position), 0.35f, 0.65f);
    }

    [Theory]
    // spin of the whole chain in radians per second, above its parts' cap of 7
    [InlineData(10f)]
    [InlineData(40f)]
    public void AJointedChainFlungIntoASpinFasterThanItsPartsMayTurnStaysInOnePiece(float spin)
    {
        using var host = new Host();
        var parts = new List<RigidBody>();
        var joints = new List<ConfigurableJoint>();
        RigidBody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var limb = Capsule(new Vector3(0f, 50f + i * 0.5f, 0f), 0.08f, 0.5f, layer: 10, name: "limb" + i);
            var body = Body(limb, 5f);
            body.UseGravity = false;
            if (previous is not null)
            {
                var joint = limb.Owner.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0f, -0.25f, 0f);
                joint.SlerpDrive = new JointDrive(50f, 1f, 1e13f);
                joints.Add(joint);
            }
            parts.Add(body);
            previous = body;
        }
        // Turning as one rigid piece about its middle, as a body thrown by a passing vehicle does.
        var middle = new Vector3(0f, 50.75f, 0f);
        var omega = new Vector3(0.3f * spin, 0f, spin);
        foreach (var p in parts)
        {
            p.AngularVelocity = omega;
            p.Velocity = Vector3.Cross(omega, p.Position - middle);
        }

        // Three seconds; the first half second may pull the joints apart while the spin is shared out.
        // No part ever turns faster than its cap after a step.
        float fastestSpin = 0f;
        for (int frame = 0; frame < 15; frame++)
        {
            host.Step();
            fastestSpin = MathF.Max(fastestSpin, parts.Max(p => p.AngularVelocity.Length()));
        }
        float widest = 0f;
        for (int frame = 0; frame < 75; frame++)
        {
            host.Step();
            fastestSpin = MathF.Max(fastestSpin, parts.Max(p => p.AngularVelocity.Length()));
            foreach (var j in joints)
            {
                var here = j.Transform.TransformPoint(j.Anchor);
                var there = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
                widest = MathF.Max(widest, Vector3.Distance(here, there));
            }
        }
        Assert.True(widest < 0.1f, $"the joints gaped {widest} m apart");
        Assert.True(fastestSpin <= parts[0].MaxAngularVelocity + 1e-3f, $"a part turned at {fastestSpin} rad/s");
        foreach (var p in parts)
        {
            Assert.True(Vector3.Distance(middle, p.Position) < 2f, $"{p.Owner.Name} flew to {p.Position}");
            Assert.True(p.Velocity.Length() < spin, $"{p.Owner.Name} moves at {p.Velocity.Length()} m/s");
        }
    }

    /// <summary>
    /// A rig (no body of its own) carrying two links out of gravity, one below the other, the lower
    /// jointed to the upper at its top, the way a ragdoll's bones are: switching the rig off switches both.
    /// </summary>
    private static (SceneObject Rig, RigidBody Upper, RigidBody Lower, ConfigurableJoint Joint) Links(Vector3 at)
    {
        var rig = new SceneObject("rig");
        rig.Transform.Position = at;
        var upper = Capsule(at, 0.1f, 0.5f, layer: 10, name: "upper");
        upper.Transform.SetParent(rig.Transform);
        var lower = Capsule(at - new Vector3(0f, 0.5f, 0f), 0.1f, 0.5f, layer: 10, name: "lower");
        lower.Transform.SetParent(upper.Transform);
        var upperBody = Body(upper, 4f);
        var lowerBody = Body(lower, 2f);
        upperBody.UseGravity = lowerBody.UseGravity = false;
        var joint = lower.Owner.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = upperBody;
        joint.Anchor = new Vector3(0f, 0.25f, 0f);
        joint.SlerpDrive = new JointDrive(200f, 5f, 1e13f);
        return (rig, upperBody, lowerBody, joint);
    }

    [Theory]
    // what is switched off while the lower link is pulled out of its socket
    [InlineData("rig")]
    [InlineData("connected body")]
    public void AJointSwitchedOnAgainJoinsItsBodiesWhereTheyWereFirstJoined(string switchedOff)
    {
        using var host = new Host();
        var (rig, upper, lower, joint) = Links(new Vector3(0f, 20f, 0f));
        host.Step();
        var firstAnchor = joint.ConnectedAnchor;
        for (int round = 0; round < 3; round++)
        {
            if (switchedOff == "rig") rig.SetActive(false);
            else upper.Enabled = false;
            host.Step(3);
            // The anchor worked out for the connected body survives its leaving the world.
            Assert.Equal(firstAnchor, joint.ConnectedAnchor);
            lower.Transform.Position += new Vector3(0.3f, 0f, 0f);
            if (switchedOff == "rig") rig.SetActive(true);
            else upper.Enabled = true;
            Assert.Equal(firstAnchor, joint.ConnectedAnchor);
            host.RunFor(1.5f);
            float between = Vector3.Distance(upper.Position, lower.Position);
            Assert.True(MathF.Abs(between - 0.5f) < 0.01f, $"round {round}: the links' centres stand {between} m apart");
            // Joined to the upper link again, not to the place in the world where it was.
            upper.Velocity = new Vector3(0f, 0f, 2f);
            host.RunFor(0.5f);
            upper.Velocity = lower.Velocity = Vector3.Zero;
            host.RunFor(0.5f);
            between = Vector3.Distance(upper.Position, lower.Position);
            Assert.True(MathF.Abs(between - 0.5f) < 0.02f, $"round {round}: moved, the links' centres stand {between} m apart");
        }
    }

    [Fact]
    public void AJointSwitchedOnAcrossAWideTearClosesItWithoutFlingingItsParts()
    {
        using var host = new Host();
        var (rig, upper, lower, joint) = Links(new Vector3(0f, 20f, 0f));
        host.Step();
        rig.SetActive(false);
        lower.Transform.Position += new Vector3(100f, 0f, 0f);
        rig.SetActive(true);
        float Gap() => Vector3.Distance(lower.Transform.TransformPoint(joint.Anchor), upper.Transform.TransformPoint(joint.ConnectedAnchor));
        Assert.InRange(Gap(), 99f, 101f);
        float fastest = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            fastest = MathF.Max(fastest, MathF.Max(upper.Velocity.Length(), lower.Velocity.Length()));
        }
        // Closing no faster than the joint corrects drift, but closing.
        Assert.True(fastest <= joint.MaxCorrectionVelocity + 0.01f, $"a part flew at {fastest} m/s");
        Assert.InRange(Gap(), 85f, 95f);
    }

    [Fact]
    public void ADoorTurnedAboutALockedAxisTurnsBackAboutItsHinge()
    {
        using var host = new Host();
        var (body, hinge) = Door();
        body.UseGravity = false;
        host.Step();
        // Turned by code through 150 degrees about the hinge point, across an axis the hinge locks.
        var hingePoint = new Vector3(0f, 1f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 150f * MathF.PI / 180f);
        body.SetPositionAndRotation(hingePoint + Vector3.Transform(new Vector3(0.5f, 0f, 0f), turn), turn);
        float widest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            var edge = body.Transform.TransformPoint(hinge.Anchor);
            widest = MathF.Max(widest, Vector3.Distance(hingePoint, edge));
        }
        Assert.True(widest < 0.05f, $"the hinge edge left the hinge by {widest} m");
        Assert.True(body.Transform.Up.Y > 0.99f, $"still tilted: up is {body.Transform.Up}");
    }

    [Theory]
    // how deep a post stands in the door's far lower corner, pressed in from its front
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    public void ADoorPushedOutOfAPostTurnsAboutItsHingeAlone(float depth)
    {
        using var host = new Host();
        var (body, hinge) = Door();
        body.UseGravity = false;
        host.Step();
        // Off the hinge line and below the door's middle: the push out turns it about its hinge and,
        // unheld, about a locked axis as well.
        Box(new Vector3(0.9f, 0.1f, 0.55f - depth), Vector3.One, name: "post");
        float tilt = 0f, gap = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            tilt = MathF.Max(tilt, MathF.Acos(MathF.Min(1f, body.Transform.Up.Y)));
            gap = MathF.Max(gap, Vector3.Distance(new Vector3(0f, 1f, 0f), body.Transform.TransformPoint(hinge.Anchor)));
        }
        Assert.True(hinge.Angle > 1f, $"the door stands at {hinge.Angle} degrees, still in the post");
        Assert.True(tilt < 0.01f, $"the door tilted {tilt} rad off its hinge axis");
        Assert.True(gap < 0.02f, $"the hinge edge left the hinge by {gap} m");
    }

    [Theory]
    // mass of the block the chain is switched on inside: none is level geometry, else a parked vehicle
    [InlineData(0f)]
    [InlineData(1400f)]
    public void AJointedChainSwitchedOnAcrossTheMiddleOfABlockComesOutWhole(float blockMass)
    {
        using var host = new Host();
        FlatTerrain();
        // 0.9 m tall from 0.5 m up: the chain's lower links lie below its middle and its upper ones above.
        var block = Box(new Vector3(0f, 0.95f, 0f), new Vector3(2f, 0.9f, 2f), name: "block");
        if (blockMass > 0f) Body(block, blockMass);
        var parts = new List<RigidBody>();
        var joints = new List<ConfigurableJoint>();
        RigidBody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var limb = Capsule(new Vector3(0f, 0.3f + i * 0.5f, 0f), 0.12f, 0.5f, layer: 10, name: "limb" + i);
            var body = Body(limb, 8f);
            if (previous is not null)
            {
                var joint = limb.Owner.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0f, -0.25f, 0f);
                joint.SlerpDrive = new JointDrive(50f, 1f, 1e13f);
                joints.Add(joint);
            }
            parts.Add(body);
            previous = body;
        }
        float Widest() => joints.Max(j => Vector3.Distance(j.Transform.TransformPoint(j.Anchor),
            j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)));

        var gaps = new List<float>();
        float fastest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            gaps.Add(Widest());
            fastest = MathF.Max(fastest, parts.Max(p => p.Velocity.Length()));
        }
        Assert.True(gaps.Skip(45).Max() < 0.05f, "widest joint gap each frame: " + string.Join(" ", gaps.Select(g => g.ToString("F2"))));
        Assert.True(fastest < 30f, $"a part flew at {fastest} m/s");
    }

    [Theory]
    // the links' depenetration speeds (kept from popping out of walls) and the upper's spin cap
    [InlineData(0f, 0f, 7f)]
    [InlineData(10f, 0f, 7f)]
    [InlineData(10f, 10f, 0f)]
    public void AChainPulledApartAndTwistedClosesWhateverItsBodiesMayNotDo(float upperDepenetration, float lowerDepenetration, float upperSpinCap)
    {
        using var host = new Host();
        var (_, upper, lower, joint) = Links(new Vector3(0f, 20f, 0f));
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        upper.MaxDepenetrationVelocity = upperDepenetration;
        lower.MaxDepenetrationVelocity = lowerDepenetration;
        upper.MaxAngularVelocity = upperSpinCap;
        host.Step();
        // Pulled out of its socket and twisted about its length by code, the joint in place.
        lower.SetPositionAndRotation(lower.Position + new Vector3(0.5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        float Gap() => Vector3.Distance(lower.Transform.TransformPoint(joint.Anchor), upper.Transform.TransformPoint(joint.ConnectedAnchor));
        float Twist() => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(upper.Rotation, lower.Rotation))));
        Assert.InRange(Gap(), 0.49f, 0.51f);
        host.RunFor(2f);
        Assert.True(Gap() < 0.01f, $"the links stand {Gap()} m apart");
        Assert.True(Twist() < 0.02f, $"the locked links are still turned {Twist()} rad apart");
    }

    [Theory]
    // the joint's correction bounds, in m/s and rad/s, one of them below zero
    [InlineData(-1f, 7f)]
    [InlineData(10f, -3f)]
    public void ANegativeCorrectionBoundIsTakenAsNoneAndNeverDrivesTheLinksFurtherApart(float linear, float angular)
    {
        using var host = new Host();
        var (_, upper, lower, joint) = Links(new Vector3(0f, 20f, 0f));
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = JointMotion.Locked;
        joint.MaxCorrectionVelocity = linear;
        joint.MaxCorrectionAngularVelocity = angular;
        Assert.Equal(MathF.Max(0f, linear), joint.MaxCorrectionVelocity);
        Assert.Equal(MathF.Max(0f, angular), joint.MaxCorrectionAngularVelocity);
        host.Step();
        lower.SetPositionAndRotation(lower.Position + new Vector3(0.5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        float Gap() => Vector3.Distance(lower.Transform.TransformPoint(joint.Anchor), upper.Transform.TransformPoint(joint.ConnectedAnchor));
        float Twist() => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(upper.Rotation, lower.Rotation))));
        float gap = Gap(), twist = Twist();
        host.RunFor(1.5f);
        // No correction holds the drift where it is; the other bound still closes its own.
        if (linear < 0f) Assert.True(MathF.Abs(Gap() - gap) < 0.02f, $"the gap went from {gap} m to {Gap()} m");
        else Assert.True(Gap() < 0.01f, $"the links stand {Gap()} m apart");
        if (angular < 0f) Assert.True(MathF.Abs(Twist() - twist) < 0.02f, $"the twist went from {twist} rad to {Twist()} rad");
        else Assert.True(Twist() < 0.02f, $"the locked links are still turned {Twist()} rad apart");
    }

    [Fact]
    public void AFiveThousandTonneBodyHingedToTheWorldStaysOnItsHinge()
    {
        using var host = new Host();
        // Hinged through its centre: 2e-7 m/s per N·s every way, the whole of what holds it up.
        var slab = Box(new Vector3(0f, 20f, 0f), new Vector3(10f, 4f, 10f), name: "slab");
        var body = Body(slab, 5e6f);
        var hinge = slab.Owner.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        float lowest = 20f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            lowest = MathF.Min(lowest, body.Position.Y);
        }
        Assert.True(lowest > 19.95f, $"the slab fell to {lowest} m from its hinge at 20 m");
    }
}
