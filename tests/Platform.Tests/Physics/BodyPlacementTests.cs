/*
 * Checks that moving a RigidBody from code carries its colliders along for whatever reads them
 * next, mostly without an explicit SyncTransforms in between. Each test opens a Host first, builds
 * a kinematic body with hitboxes, places it, and then probes the new and the old spot, usually
 * through the downward ray in Below. The tests differ in what happens around the placement: which
 * reader comes first, a bone moving, a layer changing, or a collider joining. Hitboxes have a
 * layer of their own, so a mask can tell them from the level.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

/// <summary>A body placed by code: every reader after the placement sees its colliders with it.</summary>
public sealed class BodyPlacementTests
{
    private const int HitboxLayer = 8;
    private const int LevelLayer = 0;

    /// <summary>A kinematic body with two box colliders on a layer of their own, one on the body's object and one below.</summary>
    private static (RigidBody Body, BoxCollider Own, BoxCollider Child) Soldier()
    {
        var own = Box(Vector3.Zero, Vector3.One, layer: HitboxLayer, name: "soldier");
        var body = Body(own);
        body.IsKinematic = true;
        var childObject = new SceneObject("head") { Layer = HitboxLayer };
        childObject.Transform.SetParent(own.Transform, false);
        childObject.Transform.LocalPosition = new Vector3(0, 0, 2);
        var child = childObject.AddComponent<BoxCollider>();
        child.Size = new Vector3(0.5f);
        // Both colliders are settled at the origin before a test moves the body, so a placement
        // that fails to reach them shows up as a hit at the old spot.
        Platform.Physics.SyncTransforms();
        return (body, own, child);
    }

    /// <summary>
    /// Casts from 10 above the point to 10 below it and returns the first collider on the mask, or
    /// null if there is none. The level's top at y = -4.5 is 14.5 down from a point at y = 0,
    /// within the ray's length of 20.
    /// </summary>
    private static Collider? Below(Vector3 point, int mask)
    {
        return Platform.Physics.Raycast(point + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f, mask) ? hit.Collider : null;
    }

    public static TheoryData<string> Readers => new()
    {
        "raycast", "raycast after a level query", "overlap", "bounds", "closest point", "physics step", "synchronisation",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void AReaderRightAfterAPlacementSeesTheCollidersThere(string reader)
    {
        using var host = new Host();
        var level = Box(new Vector3(0, -5, 0), new Vector3(200, 1, 200), layer: LevelLayer, name: "level");
        var (body, own, child) = Soldier();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Placed twice, as a turn and then a step: the second placement is the one that counts.
        body.Rotation = turn;
        body.SetPositionAndRotation(new Vector3(30, 0, 0), turn);
        // The child sat 2 ahead on z; turned a quarter about y it sits 2 along x.
        var childAt = new Vector3(32, 0, 0);

        switch (reader)
        {
            case "raycast":
                Assert.Same(child, Below(childAt, 1 << HitboxLayer));
                break;
            case "raycast after a level query":
                Assert.Same(level, Below(childAt, 1 << LevelLayer));
                // The query on the level's layer came first and has no use for the hitboxes; it
                // must not make the engine treat the placement as already handled for their layer.
                Assert.Same(child, Below(childAt, 1 << HitboxLayer));
                Assert.Null(Below(new Vector3(0, 0, 2), 1 << HitboxLayer));
                break;
            case "overlap":
                var found = new Collider[4];
                int n = Platform.Physics.OverlapSphere(childAt, 0.1f, found, 1 << HitboxLayer);
                // Exactly one hit: the body's own box ends at x = 30.5, well short of the small
                // sphere at x = 32.
                Assert.Equal(new Collider[] { child }, found.Take(n));
                break;
            case "bounds":
                AssertNear(childAt, child.Bounds.Center);
                break;
            case "closest point":
                // The child is 0.5 high, so a point 3 above its centre is pulled down to its top
                // face at 0.25.
                AssertNear(childAt + new Vector3(0, 0.25f, 0), child.ClosestPoint(childAt + new Vector3(0, 3, 0)));
                break;
            case "physics step":
                host.Step();
                Assert.Same(child, Below(childAt, 1 << HitboxLayer));
                break;
            case "synchronisation":
                Platform.Physics.SyncTransforms();
                Assert.Same(child, Below(childAt, 1 << HitboxLayer));
                break;
        }
        Assert.Same(own, Below(new Vector3(30, 0, 0), 1 << HitboxLayer));
        // The body's own box started at the origin, so a hit here would mean a stale copy was left
        // behind.
        Assert.Null(Below(Vector3.Zero, 1 << HitboxLayer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoneMovedAfterAPlacementCarriesItsHitboxAlong(bool placedTwice)
    {
        using var host = new Host();
        var own = Box(Vector3.Zero, Vector3.One, layer: HitboxLayer, name: "soldier");
        var body = Body(own);
        body.IsKinematic = true;
        // The spine has no collider, so the head's offset from the body can change without the
        // head's own local position being touched.
        var spine = new SceneObject("spine").Transform;
        spine.SetParent(own.Transform, false);
        var headObject = new SceneObject("head") { Layer = HitboxLayer };
        headObject.Transform.SetParent(spine, false);
        headObject.Transform.LocalPosition = new Vector3(0, 0, 2);
        headObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var head = headObject.GetComponent<BoxCollider>()!;
        Platform.Physics.SyncTransforms();

        // The placement leaves the bones' poses unread; the animation then moves a bone.
        if (placedTwice) body.Position = new Vector3(20, 0, 0);
        body.Position = new Vector3(30, 0, 0);
        Assert.Same(head, Below(new Vector3(30, 0, 2), 1 << HitboxLayer));
        // With the body at x = 30, the spine's 5 takes the head to x = 35 while its z stays 2.
        spine.LocalPosition = new Vector3(5, 0, 0);
        Platform.Physics.SyncTransforms();

        Assert.Same(head, Below(new Vector3(35, 0, 2), 1 << HitboxLayer));
        // The body's own box only reaches z = 0.5, so this ray at z = 2 could hit nothing but a
        // head left at its old offset.
        Assert.Null(Below(new Vector3(30, 0, 2), 1 << HitboxLayer));
        AssertNear(new Vector3(35, 0, 2), head.Bounds.Center);

        // Placed again where it stands and then back: the hitbox keeps the bone's new offset.
        body.Position = new Vector3(30, 0, 0);
        AssertNear(new Vector3(35, 0, 2), head.Bounds.Center);
        // Body at 20 plus the bone's 5 gives 25; an offset remembered from before the bone moved
        // would give 20.
        body.Position = new Vector3(20, 0, 0);
        Assert.Same(head, Below(new Vector3(25, 0, 2), 1 << HitboxLayer));
        body.Position = new Vector3(30, 0, 0);
        Assert.Same(head, Below(new Vector3(35, 0, 2), 1 << HitboxLayer));
        Assert.Null(Below(new Vector3(25, 0, 2), 1 << HitboxLayer));
    }

    [Theory]
    [InlineData("layer changed")]
    [InlineData("collider attached")]
    [InlineData("collider detached and attached")]
    public void AReaderOfANewLayerSeesTheBodysColliderAfterTheNextPlacement(string change)
    {
        using var host = new Host();
        var (body, _, child) = Soldier();
        // Placed once, so the body's collider layers have been read.
        body.Position = new Vector3(10, 0, 0);
        Platform.Physics.SyncTransforms();
        Collider moved = child;
        switch (change)
        {
            case "layer changed":
                child.Owner.Layer = 3;
                break;
            case "collider attached":
                var armObject = new SceneObject("arm") { Layer = 3 };
                armObject.Transform.SetParent(body.Transform, false);
                // Same spot as the head but on layer 3, so the mask alone decides which of the two
                // the ray can find.
                armObject.Transform.LocalPosition = new Vector3(0, 0, 2);
                moved = armObject.AddComponent<BoxCollider>();
                break;
            case "collider detached and attached":
                // The layer changes while the collider is disabled, so the new layer has to be
                // picked up when it is enabled again.
                child.Enabled = false;
                child.Owner.Layer = 3;
                child.Enabled = true;
                break;
        }
        Platform.Physics.SyncTransforms();

        body.Position = new Vector3(30, 0, 0);

        Assert.Same(moved, Below(new Vector3(30, 0, 2), 1 << 3));
        Assert.Null(Below(new Vector3(10, 0, 2), 1 << 3));
    }

    [Fact]
    public void ALayerChangeAfterAPlacementKeepsTheCollidersWithTheirBody()
    {
        using var host = new Host();
        var (body, _, child) = Soldier();
        body.Position = new Vector3(30, 0, 0);
        // No SyncTransforms separates the placement from the layer change, so the change meets
        // colliders that may still be waiting to be moved.
        child.Owner.Layer = 3;
        Assert.Same(child, Below(new Vector3(30, 0, 2), 1 << 3));
        // This scene has no level, so the mask can take in all layers and catch the child under
        // its old layer as well as its new one.
        Assert.Null(Below(new Vector3(0, 0, 2), ~0));
    }

    [Fact]
    public void AColliderAddedAfterAPlacementJoinsTheBodyWhereItStands()
    {
        using var host = new Host();
        var (body, _, _) = Soldier();
        body.Position = new Vector3(30, 0, 0);
        var armObject = new SceneObject("arm") { Layer = HitboxLayer };
        armObject.Transform.SetParent(body.Transform, false);
        armObject.Transform.LocalPosition = new Vector3(2, 0, 0);
        var arm = armObject.AddComponent<BoxCollider>();
        arm.Size = new Vector3(0.5f);
        Assert.Same(body, arm.AttachedBody);
        // The arm's local x of 2 must count from where the body stands now, 30, and not from where
        // its colliders were last synchronised.
        Assert.Same(arm, Below(new Vector3(32, 0, 0), 1 << HitboxLayer));

        body.Position = new Vector3(60, 0, 0);
        Assert.Same(arm, Below(new Vector3(62, 0, 0), 1 << HitboxLayer));
        // The head and arm sit off the body's origin and may pull the centre of mass with them, so
        // the tolerance of 0.5 only checks that it travelled along.
        AssertNear(new Vector3(60, 0, 0), body.WorldCenterOfMass, 0.5f);
    }
}
