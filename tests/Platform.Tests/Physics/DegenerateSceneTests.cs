/*
 * Feeds the physics code inputs that invite division by zero, overflow or endless loops, and
 * checks that results stay finite or that rays miss. Scenes supplies a description to the theory,
 * which runs Play on a worker thread with a deadline; Play uses the same text to pick the scene to
 * build, step and check. Failures on the worker are stored and raised again on the test's thread.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

/// <summary>
/// Small scenes at the edge of the geometry: each gives finite numbers or no hit at all, and
/// returns in bounded time.
/// </summary>
public sealed class DegenerateSceneTests
{
    /// <summary>
    /// Each text doubles as a case label in Play, so the two must match exactly; a text without a
    /// case ends in the ArgumentException there and fails the test.
    /// </summary>
    public static readonly TheoryData<string> Scenes = new()
    {
        "a wheel whose steered forward is the ground's normal",
        "a ray through the centre of a sphere of no radius",
        "a ray across a capsule of no radius",
        "a ray at a triangle whose corners lie in a line",
        "a hinge spring aiming far beyond a turn",
        "a joint anchored 1e10 m off its body",
        "a wheel under a motor torque of 3e38",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EachSceneGivesFiniteNumbersOrNoHitAndReturns(string scene)
    {
        Exception? failure = null;
        // A hang would hold the test run, so the scene runs on its own thread with a deadline.
        var worker = new Thread(() =>
        {
            // An exception that escaped a plain thread would bring down the whole process, so it
            // is kept for the test's thread. Failed assertions inside Play travel the same way.
            try { Play(scene); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        // Being a background thread, a scene that never returns cannot keep the process alive
        // after the test has failed.
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)), $"{scene}: still running after 20 s");
        // Read only after Join has succeeded, when the worker is finished and its write to failure
        // is visible. The scene's name is added because the stored exception may not mention it.
        if (failure is not null) throw new Xunit.Sdk.XunitException($"{scene}: {failure}");
    }

    private static void Play(string scene)
    {
        using var host = new Host();
        switch (scene)
        {
            case "a wheel whose steered forward is the ground's normal":
            {
                // The suspension ray grazes the near side of a ball: the ground's normal there points
                // straight back along the wheel.
                Sphere(new Vector3(0f, 0f, 0.5f), 0.5f);
                // The wheel hangs at (0, 1, 0), and the vertical line below it touches the ball at
                // the origin, where the normal is (0, 0, -1). Removing the normal's part from the
                // forward direction +z leaves a zero vector, which turns into NaN if it is
                // normalised.
                var root = new SceneObject("cart");
                root.Transform.Position = new Vector3(0f, 1f, 0f);
                var hull = root.AddComponent<BoxCollider>();
                // Raised to y = 3 in the world, so the hull stays clear of the ball and of the ray
                // under the wheel.
                hull.Center = new Vector3(0f, 2f, 0f);
                hull.Size = new Vector3(0.5f, 0.5f, 0.5f);
                var wheelObject = new SceneObject("wheel");
                wheelObject.Transform.SetParent(root.Transform, false);
                var wheel = wheelObject.AddComponent<WheelCollider>();
                wheel.Radius = 0.5f;
                // Radius and suspension together give 1.1, enough to reach the ball 1 metre below.
                wheel.SuspensionDistance = 0.6f;
                var body = root.AddComponent<RigidBody>();
                body.Mass = 100f;
                // A single step first, so the contact is examined before the cart has had time to
                // drift off the grazing line.
                host.Step();
                Assert.True(wheel.TryGetGroundHit(out var hit), "the ray should touch the ball");
                AssertFinite(hit.Normal, "ground normal");
                // Three separate numbers packed into a vector only to check them in one call.
                AssertFinite(new Vector3(hit.ForwardSlip, hit.SidewaysSlip, hit.Force), "slips and load");
                host.Step(10);
                AssertFinite(body.Position, "body position");
                AssertFinite(body.Velocity, "body velocity");
                AssertFinite(body.AngularVelocity, "body spin");
                Assert.True(float.IsFinite(wheel.Rpm), $"rpm {wheel.Rpm}");
                break;
            }
            case "a ray through the centre of a sphere of no radius":
            {
                Sphere(Vector3.Zero, 0f);
                // A point has no surface to hit.
                Assert.False(Platform.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), $"hit {hit.Normal}");
                break;
            }
            case "a ray across a capsule of no radius":
            {
                // A capsule of no radius is its core line, from (0, -1, 0) to (0, 1, 0): no surface either.
                Capsule(Vector3.Zero, 0f, 2f);
                // The ray would cross the core line at (0, 0.5, 0), 4 metres along its 10, so a
                // miss cannot come from the range or from passing over an end.
                Assert.False(Platform.Physics.Raycast(new Vector3(-4f, 0.5f, 0f), Vector3.UnitX, out var hit, 10f), $"hit {hit.Normal}");
                break;
            }
            case "a ray at a triangle whose corners lie in a line":
            {
                var mesh = new SceneObject("sliver").AddComponent<MeshCollider>();
                // The corners are multiples of (1, 2, 3), so the triangle has no area and its
                // edges' cross product, the usual source of a normal, is zero.
                mesh.SetMesh([new(0f, 0f, 0f), new(100f, 200f, 300f), new(200f, 400f, 600f)], [0, 1, 2]);
                // A fan of rays at points along the line: rounding lets some through unless the line is refused.
                for (int i = 0; i <= 40; i++)
                    for (int j = 0; j <= 40; j++)
                    {
                        var target = new Vector3(100f, 200f, 300f) * (i / 40f);
                        var dir = Vector3.Normalize(new Vector3(1f, -1f + j / 20f, 0.5f));
                        // Starting 10 before the target with a range of 20 puts the line in the
                        // middle of each ray. The 41 by 41 rays cover the first half of the sliver
                        // with y slopes from -1 to 1.
                        bool hitIt = Platform.Physics.Raycast(target - dir * 10f, dir, out var hit, 20f);
                        Assert.False(hitIt, $"ray {i}, {j} hit at {hit.Distance}, normal {hit.Normal}");
                    }
                break;
            }
            case "a hinge spring aiming far beyond a turn":
            {
                var door = Box(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), name: "door");
                var body = Body(door, 20f);
                body.UseGravity = false;
                var hinge = door.Owner.AddComponent<HingeJoint>();
                // Moves the hinge from the door's centre to its edge at x = 0.
                hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
                hinge.Axis = Vector3.UnitY;
                // Near 3e10 neighbouring floats are 2048 apart, so subtracting 360 gives the same
                // number back; a loop that took off one turn at a time would never finish.
                hinge.Spring = new JointSpring(2000f, 200f, 3e10f);
                hinge.UseSpring = true;
                host.RunFor(1f);
                AssertFinite(body.Position, "door position");
                AssertFinite(body.AngularVelocity, "door spin");
                Assert.True(float.IsFinite(hinge.Angle), $"angle {hinge.Angle}");
                break;
            }
            case "a joint anchored 1e10 m off its body":
            {
                var crate = Box(new Vector3(0f, 5f, 0f), Vector3.One, name: "crate");
                var body = Body(crate, 10f);
                var joint = crate.Owner.AddComponent<ConfigurableJoint>();
                // The lever arm squared is 1e20 and squared again 1e40, past the float limit of
                // about 3.4e38, so products of such terms can turn into infinity and then NaN.
                joint.Anchor = new Vector3(1e10f, 0f, 0f);
                host.RunFor(2f);
                AssertFinite(body.Position, "crate position");
                AssertFinite(body.Velocity, "crate velocity");
                AssertFinite(body.AngularVelocity, "crate spin");
                break;
            }
            case "a wheel under a motor torque of 3e38":
            {
                FlatTerrain();
                var root = new SceneObject("cart");
                root.Transform.Position = new Vector3(0f, 1f, 0f);
                var hull = root.AddComponent<BoxCollider>();
                hull.Size = new Vector3(1f, 0.5f, 2f);
                var wheelObject = new SceneObject("wheel");
                wheelObject.Transform.SetParent(root.Transform, false);
                var wheel = wheelObject.AddComponent<WheelCollider>();
                // Just under the largest float, so even doubling it gives infinity; the wheel's
                // speed, pose and the cart must still come out finite.
                wheel.MotorTorque = 3e38f;
                var body = root.AddComponent<RigidBody>();
                body.Mass = 100f;
                host.RunFor(5f);
                Assert.True(float.IsFinite(wheel.Rpm), $"rpm {wheel.Rpm}");
                wheel.GetWorldPose(out var position, out var rotation);
                AssertFinite(position, "wheel position");
                AssertFinite(new Vector3(rotation.X, rotation.Y, rotation.Z), "wheel rotation");
                AssertFinite(body.Position, "cart position");
                AssertFinite(body.Velocity, "cart velocity");
                break;
            }
            default:
                throw new ArgumentException(scene);
        }
    }

    /// <summary>
    /// IsFinite rejects NaN as well as both infinities, and what names the quantity in the failure
    /// text.
    /// </summary>
    private static void AssertFinite(Vector3 v, string what) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{what} is {v}");
}
