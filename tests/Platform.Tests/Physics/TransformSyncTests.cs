/*
 * Moves colliders through their transforms, synchronises, and then casts short vertical rays to
 * see where the physics now finds them. The tests cover moves made directly, through ancestors, by
 * re-parenting, while disabled, in mixed order, through a body and just before destruction. They
 * synchronise once before moving anything, so that the later pass has to carry a change and not a
 * first placement.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

/// <summary>Transforms moved by code reach the physics at the next synchronisation, however they moved.</summary>
public sealed class TransformSyncTests
{
    /// <summary>
    /// Casts straight down from 10 above the point to 10 below it, so it tests x and z closely but
    /// height only loosely. A unit box centred on the point is met at its top face, 9.5 along the
    /// ray.
    /// </summary>
    private static bool HitsAt(Vector3 point, out RayHit hit) =>
        Platform.Physics.Raycast(point + new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20f);

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("parent then grandparent")]
    [InlineData("re-parented")]
    [InlineData("re-enabled")]
    public void AMovedColliderIsFoundByTheNextQuery(string how)
    {
        using var host = new Host();
        var top = new SceneObject("top");
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(top.Transform, false);
        var box = Box(Vector3.Zero, Vector3.One);
        box.Transform.SetParent(middle.Transform, false);
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(0, 0, 40);
        Platform.Physics.SyncTransforms();
        // Confirms the box starts at the origin, which gives meaning to the closing check that it
        // is gone from there.
        Assert.True(HitsAt(Vector3.Zero, out _));

        switch (how)
        {
            case "self": box.Transform.Position = new Vector3(20, 0, 0); break;
            case "parent": middle.Transform.Position = new Vector3(20, 0, 0); break;
            case "grandparent": top.Transform.Position = new Vector3(20, 0, 0); break;
            case "parent then grandparent":
                // The second move reaches the collider only through transforms that are dirty already.
                middle.Transform.LocalPosition = new Vector3(10, 0, 0);
                // The two moves add up: local 10 under a parent at 10 puts the box at x 20.
                top.Transform.Position = new Vector3(10, 0, 0);
                break;
            // The box keeps its zero local position under the new parent, so it lands at z 40
            // although its local values never change.
            case "re-parented": box.Transform.SetParent(elsewhere.Transform, false); break;
            case "re-enabled":
                box.Enabled = false;
                box.Transform.Position = new Vector3(20, 0, 0);
                // Synchronising while disabled must not bring the collider back; the position set
                // meanwhile has to take effect once it is enabled again.
                Platform.Physics.SyncTransforms();
                Assert.False(HitsAt(new Vector3(20, 0, 0), out _));
                box.Enabled = true;
                break;
        }
        Platform.Physics.SyncTransforms();

        // Reading the expected place from the transform lets one set of checks serve all the
        // cases, x 20 or z 40. The inequality below rules out a case that moved nothing.
        var now = box.Transform.Position;
        Assert.NotEqual(Vector3.Zero, now);
        Assert.True(HitsAt(now, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.False(HitsAt(Vector3.Zero, out _));
    }

    [Fact]
    public void CollidersMovedInAnyOrderAreAllSynchronised()
    {
        using var host = new Host();
        var boxes = Enumerable.Range(0, 40).Select(i => Box(new Vector3(i * 3, 0, 0), Vector3.One, name: $"box {i}")).ToList();
        Platform.Physics.SyncTransforms();
        // Reverse creation order, some moved twice, some not at all.
        for (int i = boxes.Count - 1; i >= 0; i -= 2) boxes[i].Transform.Position += new Vector3(0, 0, 10);
        // The loop above moves the odd boxes, from 39 down to 1; this one moves 1, 5, 9 and so on
        // a second time, now in ascending order.
        for (int i = 1; i < boxes.Count; i += 4) boxes[i].Transform.Position += new Vector3(0, 0, 10);
        Platform.Physics.SyncTransforms();

        for (int i = 0; i < boxes.Count; i++)
        {
            // Box 2 stays at z 0, box 3 moves once to 10 and box 1 twice to 20. Boxes stand 3
            // apart in x, so a ray meets only its own.
            float z = (i % 2 == 1 ? 10 : 0) + (i % 4 == 1 ? 10 : 0);
            Assert.True(HitsAt(new Vector3(i * 3, 0, z), out var hit), $"box {i} not at z {z}");
            Assert.Same(boxes[i], hit.Collider);
        }
    }

    [Fact]
    public void ABodyMovedThroughItsTransformTakesItsCollidersAlong()
    {
        using var host = new Host();
        var box = Box(Vector3.Zero, Vector3.One);
        var body = Body(box);
        body.IsKinematic = true;
        var childObject = new SceneObject("child");
        childObject.Transform.SetParent(box.Transform, false);
        childObject.Transform.LocalPosition = new Vector3(0, 0, 2);
        var child = childObject.AddComponent<SphereCollider>();
        child.Radius = 0.5f;
        Platform.Physics.SyncTransforms();

        // Only the root is moved; the child's collider has to follow through the hierarchy.
        box.Transform.Position = new Vector3(30, 0, 0);
        Platform.Physics.SyncTransforms();

        AssertNear(new Vector3(30, 0, 0), body.Position);
        // The box reaches only to z 0.5, so a hit at z 2 can come only from the child sphere.
        Assert.True(HitsAt(new Vector3(30, 0, 2), out var hit));
        Assert.Same(child, hit.Collider);
        Assert.Same(body, child.AttachedBody);
    }

    [Fact]
    public void ADestroyedColliderWaitingToBeSynchronisedIsLeftOut()
    {
        using var host = new Host();
        var box = Box(Vector3.Zero, Vector3.One);
        var other = Box(new Vector3(5, 0, 0), Vector3.One, name: "other");
        Platform.Physics.SyncTransforms();
        box.Transform.Position = new Vector3(0, 0, 20);
        other.Transform.Position = new Vector3(5, 0, 20);
        // Destroyed after its move but before any synchronisation, so the change is still pending
        // when its collider goes.
        World.DestroyImmediate(box.Owner);
        host.Step();

        Assert.False(HitsAt(new Vector3(0, 0, 20), out _));
        // The surviving box, moved in the same batch, must still arrive, so the destroyed one may
        // not cut the pass short.
        Assert.True(HitsAt(new Vector3(5, 0, 20), out var hit));
        Assert.Same(other, hit.Collider);
    }
}
