/*
 * Checks that World.Instantiate carries collider, body, joint, wheel and height field settings
 * over to a working copy, and that a kinematic body moved by MovePosition pushes a dynamic one.
 * Both tests create a Host first, then build their objects and read the results back through
 * components and raycasts.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class ComponentCopyTests
{
    [Fact]
    public void InstantiateCopiesShapeBodyJointAndWheelSettings()
    {
        using var host = new Host();
        var original = Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 3f, 4f), layer: 12, trigger: true, name: "crate");
        original.Friction = 0.2f;
        var rb = Body(original, 42f);
        rb.IsKinematic = true;
        var hinge = original.Owner.AddComponent<HingeJoint>();
        hinge.Spring = new JointSpring(10f, 2f, 30f);
        var wheelObject = new SceneObject("wheel");
        wheelObject.Transform.SetParent(original.Transform, false);
        var wheel = wheelObject.AddComponent<WheelCollider>();
        wheel.Radius = 0.7f;
        var terrainObject = new SceneObject("field");
        var field = terrainObject.AddComponent<HeightFieldCollider>();
        field.SetHeights(new float[,] { { 1f, 2f }, { 3f, 4f } }, 10f, 10f);

        var copy = World.Instantiate(original.Owner, new Vector3(20f, 0f, 5f), Quaternion.Identity);
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2f, 3f, 4f), box.Size);
        Assert.True(box.IsTrigger);
        Assert.Equal(0.2f, box.Friction);
        Assert.Equal(12, copy.Layer);
        var body = copy.GetComponent<RigidBody>()!;
        Assert.Equal(42f, body.Mass);
        Assert.True(body.IsKinematic);
        // The copied box must belong to the copied body; a reference still pointing at the
        // source's body would fail here.
        Assert.Same(body, box.AttachedBody);
        Assert.Equal(30f, copy.GetComponent<HingeJoint>()!.Spring.TargetPosition);
        Assert.Equal(0.7f, copy.GetComponentInChildren<WheelCollider>()!.Radius);
        Assert.True(Platform.Physics.Raycast(new Vector3(20f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        // The copy's centre is at z = 5 and its depth is 4, so its near face is 3 from the ray's
        // start. The hit also shows that the copy is present in the physics scene at its new
        // place.
        Assert.Equal(3f, hit.Distance, 3);

        var fieldCopy = World.Instantiate(terrainObject).GetComponent<HeightFieldCollider>()!;
        Assert.Equal(3f, fieldCopy.GetHeight(1, 0));
        // The middle of the single cell gives the mean of its corners: (1 + 2 + 3 + 4) / 4 = 2.5.
        Assert.Equal(2.5f, fieldCopy.SampleHeight(new Vector3(5f, 0f, 5f)), 3);
    }

    [Fact]
    public void AKinematicBodyMovedByMovePositionPushesADynamicOne()
    {
        using var host = new Host();
        FlatTerrain();
        var pusher = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "pusher");
        var kinematic = Body(pusher, 100f);
        kinematic.IsKinematic = true;
        var crate = Body(Box(new Vector3(0f, 0.5f, 2f), Vector3.One, name: "crate"), 1f);
        for (int i = 0; i < 60; i++)
        {
            // Each target builds on the position reached in the last step, so the host must step
            // between calls; 60 moves of 2/30 add up to 4.
            kinematic.MovePosition(kinematic.Position + new Vector3(0f, 0f, 2f / 30f));
            host.Step();
        }
        Assert.Equal(4f, kinematic.Position.Z, 2);
        // The pusher's front ends at 4.5 and the crate's half depth is 0.5, so a crate pushed
        // without overlap is at 5 or beyond; 4.9 allows slight penetration.
        Assert.True(crate.Position.Z > 4.9f, $"crate at {crate.Position}");
    }
}
