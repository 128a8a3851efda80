/*
 * Checks which collision and trigger callbacks reach which objects, how often, and with what
 * values. Each test opens a Host, builds a small scene, attaches Recorder components and runs the
 * simulation; the callbacks append to lists that are compared whole afterwards, so a repeated or
 * extra event fails as surely as a missing one. Collisions and triggers are covered from both
 * sides, then exits caused by disabling or reshaping, ignored layers and pairs, and a handler that
 * throws. Event texts hold the other object's name, which is why the scenes name their objects.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class CallbackTests
{
    private sealed class Recorder : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Plain values copied during the callback, so the checks after the run do not depend on
        /// the Collision object itself.
        /// </summary>
        public readonly List<(Vector3 Relative, Vector3 Normal, Vector3 Point, int Contacts)> Hits = new();

        public void OnCollisionBegin(Collision c)
        {
            Events.Add("hit " + c.Collider.Name);
            Hits.Add((c.RelativeVelocity, c.GetContact(0).Normal, c.GetContact(0).Point, c.ContactCount));
            Assert.Same(c.ThisCollider, c.GetContact(0).ThisCollider);
        }

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    [Theory]
    // drop height, expected impact speed sqrt(2 g h)
    [InlineData(1.5f)]
    [InlineData(5f)]
    public void ABodyLandingReportsOnceWithTheImpactVelocity(float height)
    {
        using var host = new Host();
        var ground = FlatTerrain();
        ground.Owner.Name = "ground";
        // The crate's half height of 0.5 is added so that its underside starts exactly the drop
        // height above the ground.
        var box = Box(new Vector3(0f, 0.5f + height, 0f), Vector3.One, name: "crate");
        Body(box, 5f);
        var onCrate = box.Owner.AddComponent<Recorder>();
        var onGround = ground.Owner.AddComponent<Recorder>();
        // The drop from 5 takes about 1 second, so the crate spends the rest of the run lying on
        // the ground, where a contact reported again would add a second event.
        host.RunFor(3f);
        Assert.Equal(new[] { "hit ground" }, onCrate.Events);
        Assert.Equal(new[] { "hit crate" }, onGround.Events);
        // About 5.42 for a drop of 1.5 and 9.90 for a drop of 5.
        float speed = MathF.Sqrt(2f * 9.81f * height);
        var (relative, normal, point, contacts) = onCrate.Hits[0];
        // Along the normal the ground approaches the crate at the impact speed (one step of slack).
        Assert.InRange(Vector3.Dot(relative, normal), speed - 0.4f, speed + 0.4f);
        PhysicsScene.AssertNear(Vector3.UnitY, normal);
        Assert.Equal(0f, point.Y, 1);
        // A box landing flat touches with the four corners of its underside.
        Assert.Equal(4, contacts);
        // The other side sees the same meeting from its end.
        var (gRel, gNormal, _, _) = onGround.Hits[0];
        PhysicsScene.AssertNear(-relative, gRel, 1e-4f);
        PhysicsScene.AssertNear(-Vector3.UnitY, gNormal);
    }

    [Fact]
    public void CallbacksReachTheBodysObjectForAChildCollider()
    {
        using var host = new Host();
        FlatTerrain().Owner.Name = "ground";
        var vehicle = new SceneObject("vehicle");
        vehicle.Transform.Position = new Vector3(0f, 2f, 0f);
        var hull = new SceneObject("hull");
        hull.Transform.SetParent(vehicle.Transform, false);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f);
        // The body is on the parent and the only collider on the child, so the event has to reach
        // two objects: the one with the collider and the one with the body.
        vehicle.AddComponent<RigidBody>();
        var onVehicle = vehicle.AddComponent<Recorder>();
        var onHull = hull.AddComponent<Recorder>();
        host.RunFor(2f);
        Assert.Equal(new[] { "hit ground" }, onVehicle.Events);
        Assert.Equal(new[] { "hit ground" }, onHull.Events);
    }

    [Fact]
    public void TriggersReportEnterAndExitOnBothSides()
    {
        using var host = new Host();
        var zone = Box(new Vector3(0f, 0f, 0f), new Vector3(4f), trigger: true, name: "zone");
        var onZone = zone.Owner.AddComponent<Recorder>();
        // The zone spans y from -2 to 2. Falling from 6, the ball of radius 0.5 touches it after
        // about 0.85 seconds and has left it after about 1.32, both within the run of 2, with no
        // ground to stop it.
        var crate = Sphere(new Vector3(0f, 6f, 0f), 0.5f, name: "crate");
        Body(crate);
        var onCrate = crate.Owner.AddComponent<Recorder>();
        // A static collider without a body never counts.
        Box(new Vector3(1.6f, 0f, 0f), new Vector3(0.5f), name: "static");
        host.RunFor(2f);
        Assert.Equal(new[] { "enter crate", "exit crate" }, onZone.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, onCrate.Events);
    }

    [Fact]
    public void DisablingAColliderInsideATriggerReportsItsExit()
    {
        using var host = new Host();
        var zone = Box(Vector3.Zero, new Vector3(4f), trigger: true, name: "zone");
        var onZone = zone.Owner.AddComponent<Recorder>();
        var mover = new SceneObject("player");
        mover.AddComponent<CharacterMover>();
        host.Step();
        Assert.Equal(new[] { "enter player" }, onZone.Events);
        // Nothing moves out of the zone; the collider just stops taking part, and the exit is
        // expected from the next step.
        mover.GetComponent<CharacterMover>()!.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "enter player", "exit player" }, onZone.Events);
    }

    [Theory]
    // A still trigger and a still collider keep their last result only until one of them changes;
    // each change leaves their bounds overlapping, so only the shape test can tell.
    [InlineData("shrink the other", "exit block")]
    [InlineData("move the other a little", "exit block")]
    [InlineData("shrink the trigger", "exit block")]
    [InlineData("place the other again where it is", "")]
    [InlineData("raise the ground under the trigger", "enter terrain")]
    public void AStillTriggerNoticesEveryChangeOfEitherSide(string change, string expected)
    {
        using var host = new Host();
        // A far ridge keeps the ground's bounds up to the trigger's height.
        var terrain = Terrain(100f, 11, (x, _) => x > 30f ? 5f : 0f);
        var zone = Sphere(new Vector3(0f, 1f, 0f), 0.5f, trigger: true, name: "zone");
        // The block and the terrain have no body, and two bodiless colliders do not report to each
        // other, so the zone needs one. Kinematic keeps it from falling.
        Body(zone).IsKinematic = true;
        var onZone = zone.Owner.AddComponent<Recorder>();
        // The block's corner reaches into the sphere: 0.42 from its centre.
        var block = Box(new Vector3(0.8f, 1f, 0.8f), Vector3.One, name: "block");
        host.RunFor(0.5f);
        Assert.Equal(new[] { "enter block" }, onZone.Events);
        // Drops the first enter, so the final compare sees only what the change caused.
        onZone.Events.Clear();
        switch (change)
        {
            // The near edge moves from 0.3 to 0.375 on x and z, which is 0.53 from the sphere's
            // centre and outside its radius of 0.5. Each axis alone is still under 0.5, so the
            // bounds go on overlapping.
            case "shrink the other": block.Size = new Vector3(0.85f); break;
            // The near edge is now at 0.4 on x and z, 0.57 from the centre.
            case "move the other a little": block.Transform.Position = new Vector3(0.9f, 1f, 0.9f); break;
            // The edge stays 0.42 away, just beyond the new radius of 0.4.
            case "shrink the trigger": zone.Radius = 0.4f; break;
            case "place the other again where it is": block.Transform.Position = new Vector3(0.8f, 1f, 0.8f); break;
            case "raise the ground under the trigger":
                var heights = new float[11, 11];
                for (int i = 0; i < 11; i++)
                    for (int j = 0; j < 11; j++) heights[i, j] = i == 10 ? 5f : 0.75f;
                terrain.SetHeights(heights, 100f, 100f);
                break;
        }
        host.RunFor(0.5f);
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, onZone.Events);
    }

    [Fact]
    public void IgnoredLayersAndPairsNeitherTouchNorReport()
    {
        using var host = new Host();
        var ground = FlatTerrain();
        ground.Owner.Name = "ground";
        var ghost = Box(new Vector3(0f, 1f, 0f), Vector3.One, layer: 10, name: "ghost");
        Body(ghost);
        var onGhost = ghost.Owner.AddComponent<Recorder>();
        Platform.Physics.IgnoreLayerCollision(0, 10);
        // Set as (0, 10) and read as (10, 0): the order of the two layers must not matter.
        Assert.True(Platform.Physics.GetIgnoreLayerCollision(10, 0));
        var pair = Box(new Vector3(5f, 1f, 0f), Vector3.One, name: "pair");
        Body(pair);
        // This box stays on the default layer, so only the pair rule can let it through the
        // ground.
        Platform.Physics.IgnoreCollision(pair, ground);
        host.RunFor(1f);
        Assert.Empty(onGhost.Events);
        // Resting on the ground would leave the centre at 0.5, while a free fall of one second
        // from 1 ends near -3.9.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(pair.Transform.Position.Y < -1f);
        // Queries still see an ignored layer.
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
    }

    private sealed class Thrower : Behaviour, ICollisionHandler
    {
        public int Calls;

        public void OnCollisionBegin(Collision c)
        {
            // Counted before the throw, so the call is on record even though the handler never
            // finishes.
            Calls++;
            throw new InvalidOperationException("handler fault");
        }
    }

    [Fact]
    public void AFaultyHandlerIsLoggedAndTheOthersStillRun()
    {
        // The same text as in the exception Thrower raises and in the log check at the end; all
        // three must be changed together.
        LogGuard.Expect("handler fault");
        using var host = new Host();
        using var log = new LogCapture();
        FlatTerrain().Owner.Name = "ground";
        var box = Box(new Vector3(0f, 1f, 0f), Vector3.One, name: "crate");
        Body(box);
        var thrower = box.Owner.AddComponent<Thrower>();
        var recorder = box.Owner.AddComponent<Recorder>();
        host.RunFor(1f);
        // One landing gives one call: the fault must not cause the event to be delivered again on
        // later steps.
        Assert.Equal(1, thrower.Calls);
        Assert.Equal(new[] { "hit ground" }, recorder.Events);
        Assert.True(log.Contains("handler fault"));
    }
}
