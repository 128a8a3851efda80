/*
 * Checks how rigid bodies fall, rest, collide, spin, take forces and carry colliders, and how the
 * simulation reports and contains motion that stops being finite. A test makes a Host, builds
 * objects with PhysicsScene, and advances time by Step, 1/30 s a call, or by RunFor and RunUntil
 * in seconds, before reading poses and velocities back. Tests that expect errors call LogGuard
 * before making the Host and open a LogCapture after it, so that the logged lines can be counted
 * and compared. Several run twice with the creation order swapped, because the outcome must not
 * depend on it.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// Builds the collider without a body; the caller adds that. A name other than box or capsule
    /// gives a sphere.
    /// </summary>
    private static Collider Dropped(string shape, Vector3 position, Quaternion rotation)
    {
        Collider c = shape switch
        {
            "box" => Box(position, new Vector3(1f, 0.6f, 1.4f)),
            "capsule" => Capsule(position, 0.3f, 1.8f),
            _ => Sphere(position, 0.4f),
        };
        c.Transform.Rotation = rotation;
        return c;
    }

    public static TheoryData<string, string, float, float, float> DropCases => new()
    {
        // shape, ground, height, pitch, roll (degrees)
        { "box", "flat", 3f, 0f, 0f },
        { "box", "flat", 5f, 30f, 20f },
        { "box", "bowl", 4f, 10f, 45f },
        { "capsule", "flat", 3f, 0f, 0f },
        { "capsule", "flat", 4f, 70f, 10f },
        { "capsule", "bowl", 4f, 20f, 0f },
        { "sphere", "bowl", 2f, 0f, 0f },
        { "sphere", "flat", 3f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void ADroppedBodyComesToRestOnTheTerrain(string shape, string ground, float height, float pitch, float roll)
    {
        using var host = new Host();
        var terrain = ground == "flat"
            ? FlatTerrain()
            // A shallow bowl with ripples: round bodies roll to its bottom and settle there.
            : Terrain(60f, 61, (x, z) => 0.03f * (x * x + z * z) + 0.1f * MathF.Sin(x) * MathF.Cos(z));
        var c = Dropped(shape, new Vector3(1.3f, height, -0.7f), Angles.ToQuaternion(pitch, 0f, roll));
        var body = Body(c, 20f);
        // Waits for sleep, not just for low speed, because the check after it relies on a sleeping
        // body no longer moving.
        bool rested = host.RunUntil(() => body.IsSleeping, 6f);
        Assert.True(rested, $"still moving at {body.Velocity} after 6 s, at {body.Position}");
        // Resting on the surface: neither sunk in nor floating.
        var bounds = c.Bounds;
        float below = terrain.SampleHeight(c.Transform.Position);
        // The height is sampled under the centre, while the lowest point of a tilted body on a
        // slope lies to one side, so the band has to be wide. The next check lets the centre stand
        // 1.2 above ground, enough for an upright capsule, whose centre is at 0.9.
        Assert.InRange(bounds.Min.Y, below - 0.45f, below + 0.45f);
        Assert.InRange(c.Transform.Position.Y, below - 0.1f, below + 1.2f);
        var p = c.Transform.Position;
        // Dropped at x = 1.3, the body may roll or topple a few metres but must not run away
        // across the terrain.
        Assert.InRange(p.X, -3f, 5f);
        // It stays put once asleep.
        host.Step(30);
        // Exact equality on purpose: a sleeping body may not drift even by rounding over another
        // second of steps.
        Assert.Equal(p, c.Transform.Position);
    }

    [Fact]
    public void ABoxStackedOnABoxRestsOnIt()
    {
        using var host = new Host();
        FlatTerrain();
        var lower = Body(Box(new Vector3(0f, 0.5f, 0f), Vector3.One), 10f);
        // The lower box's top is at y = 1 and this one's underside starts at 1.3, so it falls 0.3
        // and comes to rest with its centre at 1.5. Its sideways offset keeps its centre of mass
        // over the lower box.
        var upper = Body(Box(new Vector3(0.2f, 1.8f, 0.1f), Vector3.One, name: "upper"), 10f);
        Assert.True(host.RunUntil(() => lower.IsSleeping && upper.IsSleeping, 6f));
        Assert.Equal(1.5f, upper.Position.Y, 1);
        Assert.Equal(0.5f, lower.Position.Y, 1);
    }

    /// <summary>
    /// Force is divided by mass and spread over the 1/30 s step: 4 / 2 / 30 = 0.067. Acceleration
    /// leaves out the mass, Impulse the step, and VelocityChange both.
    /// </summary>
    [Theory]
    // mode, expected velocity change after one step, for a 2 kg body and an input of 4 along x
    [InlineData(ForceMode.Force, 4f / 2f / 30f)]
    [InlineData(ForceMode.Acceleration, 4f / 30f)]
    [InlineData(ForceMode.Impulse, 4f / 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void ForceModesScaleByMassAndStepAsNamed(ForceMode mode, float expected)
    {
        using var host = new Host();
        var body = Body(Sphere(new Vector3(0f, 10f, 0f), 0.5f), 2f);
        // Without gravity the y velocity has to stay at zero, so the x velocity is the push alone.
        body.UseGravity = false;
        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        host.Step();
        Assert.Equal(expected, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Fact]
    public void AForceOffTheCentreSpinsTheBodyAndRelativeTorqueTurnsAboutItsOwnAxes()
    {
        using var host = new Host();
        var a = Body(Box(new Vector3(0f, 10f, 0f), Vector3.One), 1f);
        a.UseGravity = false;
        // Angular drag would eat into the spin within the step and blur the exact figures below.
        a.AngularDrag = 0f;
        a.AddForceAtPosition(new Vector3(0f, 0f, 1f), a.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        host.Step();
        Assert.Equal(1f, a.Velocity.Z, 3);
        // Impulse 1 at arm 0.5 about -y: angular impulse 0.5 over inertia 1/6.
        Assert.Equal(-3f, a.AngularVelocity.Y, 2);

        var b = Body(Box(new Vector3(5f, 10f, 0f), Vector3.One, name: "b"), 1f);
        b.UseGravity = false;
        b.AngularDrag = 0f;
        b.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // VelocityChange skips the inertia, so the result is exactly 1 rad/s and shows nothing but
        // the change of axes. A torque taken in world axes would come out along y instead.
        b.AddRelativeTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        host.Step();
        // The body's own up now points along -x.
        PhysicsScene.AssertNear(new Vector3(-1f, 0f, 0f), b.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void DragGravityKinematicAndMaxAngularVelocity()
    {
        using var host = new Host();
        var falling = Body(Sphere(new Vector3(0f, 100f, 0f), 0.5f));
        host.Step(30);
        // Thirty steps make one second, so free fall reaches g itself.
        Assert.Equal(-9.81f, falling.Velocity.Y, 1);
        falling.Drag = 5f;
        // With a drag of 5 the speed approaches its limit with a time constant of about 0.2 s, so
        // two seconds are plenty to settle near 1.96 m/s.
        host.Step(60);
        // Terminal speed with drag d: g / d.
        Assert.InRange(falling.Velocity.Y, -9.81f / 5f * 1.2f, -9.81f / 5f * 0.8f);

        var pinned = Body(Sphere(new Vector3(5f, 100f, 0f), 0.5f, name: "pinned"));
        pinned.IsKinematic = true;
        pinned.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        host.Step(10);
        // A kinematic body takes neither gravity nor the pushed velocity, so its height does not
        // change.
        Assert.Equal(100f, pinned.Position.Y, 4);

        var spinner = Body(Box(new Vector3(10f, 100f, 0f), Vector3.One, name: "spinner"));
        spinner.UseGravity = false;
        spinner.MaxAngularVelocity = 1.5f;
        // Asks for 50 rad/s, and the body must come out of the step at its own limit of 1.5.
        spinner.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(1.5f, spinner.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void CentreOfMassFollowsTheCollidersUntilSetAndCanBeReset()
    {
        using var host = new Host();
        var root = new SceneObject("vehicle");
        var hull = new SceneObject("hull");
        // The box sits on a child one metre up and the body goes on the root, so the centre of
        // mass has to be gathered from below and expressed in the body's frame.
        hull.Transform.SetParent(root.Transform, false);
        hull.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var body = root.AddComponent<RigidBody>();
        PhysicsScene.AssertNear(new Vector3(0f, 1f, 0f), body.CenterOfMass);
        // Setting a value replaces the derived one, 1 - 0.5 = 0.5 here, until the reset works it
        // out from the colliders again. No step is needed for either to show.
        body.CenterOfMass -= new Vector3(0f, 0.5f, 0f);
        PhysicsScene.AssertNear(new Vector3(0f, 0.5f, 0f), body.CenterOfMass);
        body.ResetCenterOfMass();
        PhysicsScene.AssertNear(new Vector3(0f, 1f, 0f), body.CenterOfMass);
    }

    [Fact]
    public void ATeleportedSleepingBodyWakesAndFallsAgain()
    {
        using var host = new Host();
        FlatTerrain();
        var body = Body(Box(new Vector3(0f, 0.5f, 0f), Vector3.One));
        Assert.True(host.RunUntil(() => body.IsSleeping, 4f));
        // The move goes through the transform, not the body, so the simulation has to notice it by
        // itself and wake the body.
        body.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step(5);
        Assert.False(body.IsSleeping);
        Assert.True(body.Position.Y < 5f);
    }

    /// <summary>
    /// Run with the bodies added in both orders, as a parent's movement must not drag the child
    /// body along whichever of them was made first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyBelowAnotherMovesByItsOwnPhysicsNotItsParents(bool childFirst)
    {
        using var host = new Host();
        FlatTerrain();
        var parent = new SceneObject("hull");
        var child = new SceneObject("tower");
        child.Transform.SetParent(parent.Transform, false);
        parent.Transform.Position = new Vector3(0f, 1f, 0f);
        child.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        parent.AddComponent<BoxCollider>();
        child.AddComponent<BoxCollider>();
        RigidBody pb, cb;
        if (childFirst) { cb = child.AddComponent<RigidBody>(); pb = parent.AddComponent<RigidBody>(); }
        else { pb = parent.AddComponent<RigidBody>(); cb = child.AddComponent<RigidBody>(); }
        // The parent is pushed sideways; the child is left alone and only falls.
        pb.Velocity = new Vector3(0f, 0f, 4f);
        host.RunFor(2f);
        // The parent goes off along z. A child carried by the transform hierarchy would go with
        // it, so staying at z = 0 shows that the child follows its own body.
        Assert.Equal(0f, cb.Position.Z, 1);
        Assert.True(pb.Position.Z > 1f);
        // The child's world position must still match its body after the parent transform has
        // moved, which means its local position has to absorb the parent's motion.
        PhysicsScene.AssertNear(cb.Position, child.Transform.Position, 1e-4f);
        Assert.True(host.RunUntil(() => cb.IsSleeping, 3f));
    }

    [Fact]
    public void CollidersMoveWithTheNearestEnabledBodyAbove()
    {
        using var host = new Host();
        // A chain of root, limb and hand, each with a box. A collider belongs to the first enabled
        // body found from its own object upwards, and the checks read that at once, without a
        // step.
        var root = new SceneObject("root");
        var limb = new SceneObject("limb");
        limb.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(limb.Transform, false);
        var rootBox = root.AddComponent<BoxCollider>();
        var limbBox = limb.AddComponent<BoxCollider>();
        var handBox = hand.AddComponent<BoxCollider>();
        var elsewhere = Box(new Vector3(20f, 0f, 0f), Vector3.One);
        Assert.Null(handBox.AttachedBody);

        // The body on the limb claims the limb and the hand below it, but not the root above.
        var limbBody = limb.AddComponent<RigidBody>();
        Assert.Null(rootBox.AttachedBody);
        Assert.Same(limbBody, limbBox.AttachedBody);
        Assert.Same(limbBody, handBox.AttachedBody);

        // A body added higher up takes only what has no nearer one, so the hand stays with the
        // limb.
        var rootBody = root.AddComponent<RigidBody>();
        Assert.Same(rootBody, rootBox.AttachedBody);
        Assert.Same(limbBody, handBox.AttachedBody);

        // Switching the limb's body off hands its two colliders on to the root's body, and
        // switching it on takes them back.
        limbBody.Enabled = false;
        Assert.Same(rootBody, limbBox.AttachedBody);
        Assert.Same(rootBody, handBox.AttachedBody);
        limbBody.Enabled = true;
        Assert.Same(limbBody, handBox.AttachedBody);
        Assert.Same(rootBody, rootBox.AttachedBody);

        rootBody.Enabled = false;
        limbBody.Enabled = false;
        Assert.Null(handBox.AttachedBody);
        Assert.Null(rootBox.AttachedBody);
        // The box outside the chain must be untouched by all this switching.
        Assert.Null(elsewhere.AttachedBody);
    }

    [Fact]
    public void TheSameRunGivesTheSameResult()
    {
        // Builds a whole scene in a Host of its own, so the two runs share no objects. Six mixed
        // shapes are dropped over rippled ground close enough together to collide.
        Vector3 Run()
        {
            using var host = new Host();
            Terrain(40f, 41, (x, z) => 0.3f * MathF.Sin(x) * MathF.Cos(z * 0.7f));
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 6; i++)
            {
                var c = i % 2 == 0 ? (Collider)Box(new Vector3(i * 0.5f, 2f + i, 0f), new Vector3(0.8f)) : Capsule(new Vector3(i * 0.5f, 2f + i, 0.3f), 0.3f, 1.5f);
                c.Transform.Rotation = Angles.ToQuaternion(i * 17f, i * 31f, i * 7f);
                bodies.Add(Body(c));
            }
            host.Step(90);
            // Weighting each position by its index makes the sum change if two bodies swap places,
            // which a plain sum would hide.
            return bodies.Aggregate(Vector3.Zero, (acc, b) => acc + b.Position * (1 + bodies.IndexOf(b)));
        }
        // Compared exactly, without a tolerance: a difference in the last bit counts as a
        // different result.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The error names the RigidBody when the crate has one and the collider when it does not,
    /// since that is the component whose pose went wrong.
    /// </summary>
    [Theory]
    // a crate with or without a body of its own, carried by a truck, put at a non-finite place by code
    [InlineData(true, "RigidBody")]
    [InlineData(false, "BoxCollider")]
    public void SomethingPlacedAtANonFinitePoseIsNamedOnce(bool withBody, string named)
    {
        LogGuard.Require("was placed by code at a non-finite pose");
        using var host = new Host();
        using var log = new LogCapture();
        var truck = new SceneObject("truck");
        var crate = Box(new Vector3(0f, 5f, 0f), Vector3.One, name: "crate");
        crate.Transform.SetParent(truck.Transform);
        if (withBody) Body(crate).UseGravity = false;
        host.Step();
        crate.Transform.Position = new Vector3(float.NaN, 5f, 0f);
        // The bad pose stays in place for ten steps but may be logged just once. The message gives
        // the path from the root object, truck/crate.
        host.Step(10);
        var line = Assert.Single(log.Texts(LogLevel.Error));
        Assert.StartsWith($"Physics: {named} of truck/crate was placed by code at a non-finite pose: position <NaN,", line);
    }

    [Theory]
    // the struck body's spin cap (rad/s): a helicopter's, and the default
    [InlineData(1.5f)]
    [InlineData(7f)]
    public void ABodyStruckOffCentreTurnsNoFasterThanItsCapAfterAnyStep(float cap)
    {
        using var host = new Host();
        // The ball flies along z at x = 1.8, close to the end of a bar that reaches x = 2, so the
        // blow has a long arm and a strong turning effect.
        var ball = Sphere(new Vector3(1.8f, 10f, -1f), 0.2f, name: "ball");
        var ballBody = Body(ball, 30f);
        ballBody.UseGravity = false;
        ballBody.Velocity = new Vector3(0f, 0f, 15f);
        var bar = Box(new Vector3(0f, 10f, 0f), new Vector3(4f, 0.3f, 0.3f), name: "bar");
        var body = Body(bar, 10f);
        body.UseGravity = false;
        body.MaxAngularVelocity = cap;
        float fastest = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            // The spin is read after every step and the highest kept, because a cap applied a step
            // too late would show for one frame only.
            fastest = MathF.Max(fastest, body.AngularVelocity.Length());
        }
        // It was struck, and turned by it, but no faster than it may.
        Assert.True(body.Velocity.Z > 1f, $"the bar moves at {body.Velocity}");
        // Guards the check below: without a real spin, staying under the cap would prove nothing.
        Assert.True(fastest > 0.5f * cap, $"the bar turned at {fastest} rad/s only");
        Assert.True(fastest <= cap + 1e-3f, $"the bar turned at {fastest} rad/s");
    }

    [Fact]
    public void ABodySwitchedOffAndOnAgainComesBackWithoutItsOldMotion()
    {
        using var host = new Host();
        var crate = Box(new Vector3(0f, 10f, 0f), Vector3.One, name: "crate");
        var body = Body(crate);
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 5f, 0f);
        host.Step();
        // Switching off and on again without a step between must already clear the motion, so the
        // velocities are read straight away.
        crate.Owner.SetActive(false);
        crate.Owner.SetActive(true);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        var placed = body.Position;
        host.Step(5);
        // With gravity off and no velocity left, the body must not move at all, hence the exact
        // comparison.
        Assert.Equal(placed, body.Position);

        // What is given to it while it is off it keeps.
        crate.Owner.SetActive(false);
        // The clearing happens on the way out of the world, not on the way back in, so a velocity
        // set in between survives.
        body.Velocity = new Vector3(0f, 0f, 2f);
        crate.Owner.SetActive(true);
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity);
    }

    [Fact]
    public void ABodyTheSimulationDrivesToANonFinitePoseIsNamedOnce()
    {
        LogGuard.Require("was moved by the simulation to a non-finite pose");
        using var host = new Host();
        using var log = new LogCapture();
        var truck = new SceneObject("truck");
        var crate = new SceneObject("crate");
        crate.Transform.SetParent(truck.Transform);
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = crate.AddComponent<RigidBody>();
        body.UseGravity = false;
        host.Step();
        // Its place and its speed are finite numbers; the place a step later is more than a float holds.
        body.Position = new Vector3(float.MaxValue, 5f, 0f);
        body.Velocity = new Vector3(float.MaxValue, 0f, 0f);
        // One step adds MaxValue / 30 to MaxValue, which overflows to infinity in the position
        // while the velocity stays finite. The report is therefore about the pose, and the
        // velocity in it is the one that was set. It says frame 2 because one step ran before, and
        // nine further steps add no second line.
        host.Step(10);
        var line = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal("Physics: RigidBody of truck/crate was moved by the simulation to a non-finite pose: position <Infinity, 5, 0>, "
            + "rotation {X:0 Y:0 Z:0 W:1}, velocity <3.4028235E+38, 0, 0>, spin <0, 0, 0>, frame 2.", line);
    }

    [Theory]
    // which of the two was made first (and so comes first in the step)
    [InlineData(true)]
    [InlineData(false)]
    public void AFastBallStrikesABarItMeetsWhicheverWasMadeFirst(bool barFirst)
    {
        using var host = new Host();
        RigidBody MakeBar()
        {
            // The bar's near face is at z = -0.15. The ball's centre goes from -1 to -0.5 and then
            // to 0 in two steps, from clear of the bar to its middle, so contact has to be caught
            // on the way.
            var bar = Body(Box(new Vector3(0f, 10f, 0f), new Vector3(4f, 0.3f, 0.3f), name: "bar"), 10f);
            bar.UseGravity = false;
            return bar;
        }
        RigidBody MakeBall()
        {
            // Half a metre a step against a bar 0.3 m thick.
            var ball = Body(Sphere(new Vector3(0f, 10f, -1f), 0.2f, name: "ball"), 30f);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(0f, 0f, 15f);
            return ball;
        }
        RigidBody bar, ball;
        if (barFirst) { bar = MakeBar(); ball = MakeBall(); }
        else { ball = MakeBall(); bar = MakeBar(); }
        host.Step(10);
        // The ball carries 30 x 15 = 450 kg m/s. Shared with the 10 kg bar that makes 11.25 m/s,
        // so 5 is well within a real hit and far beyond a graze.
        Assert.True(bar.Velocity.Z > 5f, $"the bar moves at {bar.Velocity}");
        // The ball must stay on the side it came from; a fast bar alone would not show that.
        Assert.True(ball.Position.Z < bar.Position.Z, $"the ball passed through to {ball.Position}");
    }

    /// <summary>Within `reach` of where it stood, turned no further than a rotation dot of `facing`, and still.</summary>
    private static void AssertStillWhereItWas(RigidBody body, (Vector3 Position, Quaternion Rotation) was, float reach, float facing)
    {
        AssertNear(was.Position, body.Position, reach);
        // The dot of two rotations is the cosine of half the angle between them, so 0.9999 allows
        // a turn of about 1.6 degrees and 0.999 about 5.
        Assert.True(Quaternion.Dot(was.Rotation, body.Rotation) > facing, $"{body.Owner.Name} turned to {body.Rotation}");
        Assert.True(body.Velocity.Length() < 0.1f && body.AngularVelocity.Length() < 0.1f, $"{body.Owner.Name} moves at {body.Velocity}, spins at {body.AngularVelocity}");
    }

    public static readonly TheoryData<string> RunawayPushes = new()
    {
        "two pushes of the largest float",
        "a torque of the largest float",
    };

    [Theory]
    [MemberData(nameof(RunawayPushes))]
    public void ABodyWhoseMotionStopsBeingFiniteIsStoppedAndNamedAndItsNeighboursAreUntouched(string push)
    {
        LogGuard.Require("was stopped by the simulation");
        using var host = new Host();
        using var log = new LogCapture();
        // The ground reaches 1000 m each way, so the crate at 999 still stands on it.
        FlatTerrain(2000f);
        var runaway = Body(Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "runaway"));
        // One crate touching it, others ahead on its way (up to 1000 m), all resting on the ground.
        var neighbours = new List<RigidBody>();
        foreach (float x in new[] { 1f, 10f, 100f, 999f })
            neighbours.Add(Body(Box(new Vector3(x, 0.5f, 0f), Vector3.One, name: $"crate {x}")));
        // Awake, as bodies are in a battle: a sleeping one is met like the ground.
        foreach (var b in neighbours.Append(runaway)) b.SleepThreshold = 0f;
        // The boxes settle first, so the poses recorded next are resting ones and a later
        // difference comes from the runaway.
        host.RunFor(1.5f);
        var poses = neighbours.Select(n => (n.Position, n.Rotation)).ToList();
        var stoppedAt = runaway.Position;

        if (push == "a torque of the largest float") runaway.AddTorque(new Vector3(0f, float.MaxValue, 0f));
        else
        {
            // One such push leaves a finite velocity. The two together add up to infinity, so the
            // overflow arises inside the simulation and not in the arguments.
            runaway.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
            runaway.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        }
        host.Step(5);

        // The crate at x = 1 shares a face with the runaway, and infinity or NaN passed on through
        // that contact would show here first.
        for (int i = 0; i < neighbours.Count; i++) AssertStillWhereItWas(neighbours[i], poses[i], 1e-3f, 0.9999f);
        // Stopped where it stood, resting on the ground again.
        AssertNear(stoppedAt, runaway.Position, 1e-2f);
        Assert.True(runaway.Velocity.Length() < 0.01f && runaway.AngularVelocity.Length() < 0.01f, $"the runaway moves at {runaway.Velocity}, spins at {runaway.AngularVelocity}");
        // One line for the body, although five steps are run after the push.
        var line = Assert.Single(log.Texts(LogLevel.Error));
        Assert.StartsWith("Physics: RigidBody of runaway was stopped by the simulation: its motion was not finite: position <", line);
    }

    public static readonly TheoryData<string> MotionsTheSolveMakesInfinite = new()
    {
        "a joint between two bodies flying apart",
        "a contact between two bodies flying together",
    };

    /// <summary>
    /// Both cases end in the same opposite velocities. The arrangement decides whether a joint or a
    /// contact ties the two bodies together when they are solved.
    /// </summary>
    [Theory]
    [MemberData(nameof(MotionsTheSolveMakesInfinite))]
    public void BodiesWhoseMotionTheSolveMakesInfiniteAreStoppedWhereTheyStand(string how)
    {
        LogGuard.Require("was stopped by the simulation");
        using var host = new Host();
        using var log = new LogCapture();
        FlatTerrain(2000f);
        // Each flies at a finite speed; only what the solve makes of the two together is beyond a float.
        var a = Body(Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "a"));
        bool jointed = how.StartsWith("a joint", StringComparison.Ordinal);
        // Jointed, b stands on top of a. Otherwise it stands beside a along z, face to face, so
        // the velocities set below drive the two into each other.
        var b = Body(Box(jointed ? new Vector3(0f, 1.5f, 0f) : new Vector3(0f, 0.5f, 1f), Vector3.One, name: "b"));
        if (jointed) b.Owner.AddComponent<ConfigurableJoint>().ConnectedBody = a;
        // One crate touching a, others off the pair's way; all awake, as bodies are in a battle.
        var touching = Body(Box(new Vector3(1f, 0.5f, 0f), Vector3.One, name: "crate 1"));
        var apart = new[] { 10f, 100f, 999f }.Select(x => Body(Box(new Vector3(x, 0.5f, 0f), Vector3.One, name: $"crate {x}"))).ToList();
        var all = apart.Append(a).Append(b).Append(touching).ToList();
        foreach (var body in all) body.SleepThreshold = 0f;
        host.RunFor(1.5f);
        var poses = all.Select(body => (body.Position, body.Rotation)).ToList();

        // Each speed is below the float limit of about 3.4e38, but the difference between them,
        // 6e38, is not.
        a.Velocity = new Vector3(0f, 0f, 3e38f);
        b.Velocity = new Vector3(0f, 0f, -3e38f);
        host.Step(3);

        // The pair, the crate touching it and the distant ones must all be where they settled. The
        // bounds are looser than in the single-body case.
        for (int i = 0; i < all.Count; i++) AssertStillWhereItWas(all[i], poses[i], 1e-2f, 0.999f);
        var lines = log.Texts(LogLevel.Error).ToList();
        // The number of lines is left open, since the crate touching a may be stopped as well.
        // Both a and b must be named, and the distant crates must not be.
        Assert.All(lines, line => Assert.Contains(" was stopped by the simulation: its motion was not finite", line));
        Assert.Contains(lines, line => line.StartsWith("Physics: RigidBody of a ", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("Physics: RigidBody of b ", StringComparison.Ordinal));
        // The space after the name matters: without it, "crate 10" would also match a line about
        // "crate 100".
        Assert.DoesNotContain(lines, line => apart.Any(c => line.Contains(c.Owner.Name + " ", StringComparison.Ordinal)));
    }

    [Fact]
    public void NoMoreThanThreeNonFinitePosesAreReportedYetEveryStoppedBodyIsNamed()
    {
        LogGuard.ExpectAny();
        using var host = new Host();
        using var log = new LogCapture();
        // Four crates without bodies, one more than the number of poses that get reported, set 3 m
        // apart so that they do not touch.
        var crates = Enumerable.Range(0, 4).Select(i => Box(new Vector3(i * 3f, 5f, 0f), Vector3.One, name: $"crate {i}")).ToList();
        var runaway = Body(Box(new Vector3(0f, 50f, 0f), Vector3.One, name: "runaway"));
        runaway.UseGravity = false;
        host.Step();
        foreach (var c in crates) c.Transform.Position = new Vector3(float.NaN, 5f, 0f);
        host.Step(3);
        // The pose reports have reached their limit by now, so this shows that a stopped body is
        // logged outside that count.
        runaway.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        runaway.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        host.Step(3);

        var lines = log.Texts(LogLevel.Error).ToList();
        // Three poses and one stopped body. The fourth crate has no line of its own; the notice
        // that closes the third line stands in for it.
        Assert.Equal(4, lines.Count);
        for (int i = 0; i < 3; i++)
            Assert.StartsWith($"Physics: BoxCollider of crate {i} was placed by code at a non-finite pose: position <NaN, 5, 0>", lines[i]);
        Assert.DoesNotContain("Further", lines[1]);
        Assert.EndsWith(", frame 2. Further non-finite poses are not reported.", lines[2]);
        Assert.StartsWith("Physics: RigidBody of runaway was stopped by the simulation", lines[3]);
    }

    [Fact]
    public void PendingPushesAreDroppedWhenABodyLeavesTheWorld()
    {
        using var host = new Host();
        var crate = Box(new Vector3(0f, 10f, 0f), Vector3.One, name: "crate");
        var body = Body(crate);
        body.UseGravity = false;
        host.Step();
        // Four pushes of different kinds are queued with no step to apply them, so a kind left in
        // the queue would show as motion after the body returns.
        body.AddForce(new Vector3(50f, 0f, 0f));
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        body.AddForceAtPosition(new Vector3(0f, 2f, 0f), new Vector3(0.5f, 10f, 0f), ForceMode.Impulse);
        crate.Owner.SetActive(false);
        crate.Owner.SetActive(true);
        var placed = body.Position;
        host.Step(3);
        // Exact zeros and an unchanged position: not even a trace of the queued pushes may come
        // through.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(placed, body.Position);
    }

    [Fact]
    public void AOneGramBallOfOneCentimetreTurnsUnderATwist()
    {
        using var host = new Host();
        // A solid ball's inertia is 2/5 m r², here 0.4 x 0.001 x 0.0001 = 4e-8. Anything that
        // treats so small a value as zero would leave the ball unable to turn.
        var ball = Body(Sphere(new Vector3(0f, 10f, 0f), 0.01f, name: "ball"), 0.001f);
        ball.UseGravity = false;
        host.Step();
        // 4e-8 kg m² about each axis: this turns it at 2.5 rad/s within a step.
        ball.AddTorque(new Vector3(0f, 1e-7f, 0f), ForceMode.Impulse);
        host.Step();
        Assert.Equal(2.5f, ball.AngularVelocity.Y, 0.05f);
        host.Step(10);
        // Ten steps at about 2.5 rad/s turn it some 0.8 radians, for a dot near 0.91, so 0.99
        // separates turning from standing still.
        Assert.True(Quaternion.Dot(Quaternion.Identity, ball.Rotation) < 0.99f, $"still facing {ball.Rotation}");
    }

    [Theory]
    // whether the mesh's body was made before the box that falls onto it
    [InlineData(true)]
    [InlineData(false)]
    public void AMeshColliderOnARigidBodyIsRefusedWithAnErrorWhicheverWasMadeFirst(bool meshFirst)
    {
        LogGuard.Require("MeshCollider of raft moves with the RigidBody of raft");
        using var host = new Host();
        using var log = new LogCapture();
        RigidBody MakeRaft()
        {
            var raft = MeshFloor(0f, 2f);
            raft.Owner.Name = "raft";
            // The mesh is built at y = 0 and lifted before the body is added, so the body starts
            // at y = 10. Gravity stays off to keep it there.
            raft.Transform.Position = new Vector3(0f, 10f, 0f);
            var body = raft.Owner.AddComponent<RigidBody>();
            body.UseGravity = false;
            return body;
        }
        RigidBody MakeBox() => Body(Box(new Vector3(0f, 11f, 0f), Vector3.One, name: "box"));
        RigidBody raft, box;
        if (meshFirst) { raft = MakeRaft(); box = MakeBox(); }
        else { box = MakeBox(); raft = MakeRaft(); }
        host.RunFor(1f);
        // No contact either way: the box falls through, the raft stays where it was.
        Assert.True(box.Position.Y < 8f, $"the box rests at {box.Position}");
        AssertNear(new Vector3(0f, 10f, 0f), raft.Position);
        // Attached to its body again and again, the mesh is still refused only once.
        var mesh = raft.Owner.GetComponent<MeshCollider>()!;
        // Three ways to detach and attach the mesh: through its body, through the collider itself
        // and through the whole object. A step in each state gives the refusal a chance to be
        // logged again.
        foreach (var again in new Action<bool>[] { on => raft.Enabled = on, on => mesh.Enabled = on, on => raft.Owner.SetActive(on) })
        {
            again(false);
            host.Step();
            again(true);
            host.Step();
        }
        // Refused for contacts, the mesh still counts as attached to the body.
        Assert.Same(raft, mesh.AttachedBody);
        var line = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Equal("Physics: MeshCollider of raft moves with the RigidBody of raft: a mesh collider is level geometry that stands still, "
            + "so it makes no contacts there (queries still see it).", line);
        // The ray comes down from y = 20 and must stop at the raft, showing that queries see the
        // mesh even though contacts leave it out.
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 30f));
        Assert.Equal(10f, hit.Point.Y, 1e-3f);
    }
}
