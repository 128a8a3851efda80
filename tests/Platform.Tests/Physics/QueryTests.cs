/*
 * Checks what rays, swept shapes and overlap tests report: distances, points, normals, ordering,
 * filtering by layer and trigger, and how soon changes to the scene are seen. A test makes a Host,
 * which it disposes at the end, places shapes around the origin and calls the static
 * Platform.Physics queries. Make turns the shape names in the theory data into colliders, so the
 * expected distances in the tables depend on the sizes chosen there. Settings on Platform.Physics
 * are static, and the tests change them after the Host is made.
 */
using System.Numerics;
using static Platform.Tests.Physics.PhysicsScene;

namespace Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Distances are the gap from origin to surface for the shapes in Make. The capsule's height of
    /// 4 includes its caps, so its top is at y = 2 and a ray from y = 5 travels 3. The mesh ray at
    /// (2, -2) lies off the floor's diagonal, inside the second triangle.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> RayCases => new()
    {
        // shape, origin, direction, expected distance, expected normal
        { "box", new(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box", new(0, 5, 0), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "sphere", new(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "capsule", new(-5, 0.5f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule", new(0, 5, 0), -Vector3.UnitY, 3f, Vector3.UnitY },
        { "terrain", new(3, 10, 3), -Vector3.UnitY, 9f, Vector3.UnitY },
        { "mesh", new(2, 10, -2), -Vector3.UnitY, 9f, Vector3.UnitY },
    };

    /// <summary>
    /// Shapes sit at the origin: the box and sphere reach 1 from it, the capsule 0.5 sideways and 2
    /// up, and the terrain and mesh surfaces lie at y = 1. A name not listed gives the mesh floor,
    /// so a misspelt one would not fail here.
    /// </summary>
    private static Collider Make(string shape) => shape switch
    {
        "box" => Box(Vector3.Zero, new Vector3(2f)),
        "sphere" => Sphere(Vector3.Zero, 1f),
        "capsule" => Capsule(Vector3.Zero, 0.5f, 4f),
        "terrain" => FlatTerrain(100f, 1f),
        _ => MeshFloor(1f, 10f),
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RayReportsDistancePointAndNormal(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        using var host = new Host();
        var target = Make(shape);
        Assert.True(Platform.Physics.Raycast(origin, dir, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(origin + dir * distance, hit.Point);
        AssertNear(normal, hit.Normal);
        // A limit 1 cm short of the surface must turn the same ray into a miss.
        Assert.False(Platform.Physics.Raycast(origin, dir, distance - 0.01f));
    }

    [Theory]
    // Lines passing just outside each shape, within its bounding box or close to it.
    [InlineData("box", 0f, 1.1f)]
    [InlineData("sphere", 0.9f, 0.9f)]
    [InlineData("capsule", 0f, 0.6f)]
    [InlineData("mesh", 1.1f, 0f)]
    public void CastsWithoutALimitMissWhatTheyPassBy(string shape, float y, float z)
    {
        // The lines clear the surfaces by at least 0.1, so a sphere of radius 0.05 must miss as
        // well. For the sphere, (0.9, 0.9) is inside the bounding box but 1.27 from the axis,
        // beyond the radius of 1, so a test against bounds alone would wrongly report a hit.
        using var host = new Host();
        Make(shape);
        var origin = new Vector3(-50f, y, z);
        Assert.False(Platform.Physics.Raycast(origin, Vector3.UnitX));
        Assert.False(Platform.Physics.SphereCast(origin, 0.05f, Vector3.UnitX, out _));
        Assert.Equal(0, Platform.Physics.RaycastAll(origin, Vector3.UnitX, new RayHit[4]));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("terrain")]
    public void RayStartingInsideSkipsThatColliderOnly(string shape)
    {
        using var host = new Host();
        var inner = Make(shape);
        // The wall's near face is at z = 29.5, and the wall is wide enough that a ray along z from
        // any of the shapes must reach it.
        var behind = Box(new Vector3(0f, -0.2f, 30f), new Vector3(60f, 60f, 1f), name: "wall");
        // The terrain surface is at y = 1, so starting at 0.2 puts the ray below ground, where it
        // runs level and never crosses the surface.
        var origin = shape == "terrain" ? new Vector3(0f, 0.2f, 0f) : Vector3.Zero;
        Assert.True(Platform.Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Same(behind, hit.Collider);
        Assert.NotSame(inner, hit.Collider);
    }

    /// <summary>
    /// The masks are bit sets over layers: 4097 is bits 12 and 0, and -2049 is everything but bit
    /// 11. The rows also pin down that DefaultMask leaves out layer 2 while AllLayers includes it.
    /// QueryTriggers.Default follows the QueriesHitTriggers setting, while Ignore and Hit override
    /// it.
    /// </summary>
    [Theory]
    // layer, mask, trigger, query option, queries-hit-triggers default, hit expected
    [InlineData(0, Platform.Physics.DefaultMask, false, QueryTriggers.Default, true, true)]
    [InlineData(8, 1 << 8, false, QueryTriggers.Default, true, true)]
    [InlineData(8, 4097, false, QueryTriggers.Default, true, false)]
    [InlineData(12, 4097, false, QueryTriggers.Default, true, true)]
    [InlineData(11, -2049, false, QueryTriggers.Default, true, false)]
    [InlineData(2, Platform.Physics.DefaultMask, false, QueryTriggers.Default, true, false)]
    [InlineData(2, Platform.Physics.AllLayers, false, QueryTriggers.Default, true, true)]
    [InlineData(0, Platform.Physics.DefaultMask, true, QueryTriggers.Default, true, true)]
    [InlineData(0, Platform.Physics.DefaultMask, true, QueryTriggers.Ignore, true, false)]
    [InlineData(0, Platform.Physics.DefaultMask, true, QueryTriggers.Default, false, false)]
    [InlineData(0, Platform.Physics.DefaultMask, true, QueryTriggers.Hit, false, true)]
    public void MasksAndTriggersDecideWhatEveryQuerySees(int layer, int mask, bool trigger, QueryTriggers option, bool hitTriggersByDefault, bool expected)
    {
        using var host = new Host();
        Platform.Physics.QueriesHitTriggers = hitTriggersByDefault;
        // The box fills z from 4 to 6, within reach of the casts and overlaps below, so a miss can
        // come only from the filtering. The query kinds must agree on the same row.
        Box(new Vector3(0, 0, 5), new Vector3(2f), layer, trigger);
        var colliders = new Collider[4];
        var hits = new RayHit[4];
        Assert.Equal(expected, Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, option));
        Assert.Equal(expected, Platform.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 100f, mask, option));
        Assert.Equal(expected ? 1 : 0, Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, mask, option));
        Assert.Equal(expected ? 1 : 0, Platform.Physics.BoxCastAll(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, hits, Quaternion.Identity, 100f, mask, option));
        Assert.Equal(expected ? 1 : 0, Platform.Physics.OverlapSphere(new Vector3(0, 0, 4), 1.5f, colliders, mask, option));
        Assert.Equal(expected ? 1 : 0, Platform.Physics.OverlapBox(new Vector3(0, 0, 4), new Vector3(0.5f), colliders, Quaternion.Identity, mask, option));
        Assert.Equal(expected, Platform.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), mask, option));
    }

    /// <summary>
    /// No step or synchronisation comes between a change and the query after it. Switching the
    /// collider, switching its object and destroying the object must therefore take effect at once,
    /// unlike a moved transform.
    /// </summary>
    [Fact]
    public void DisablingDeactivatingAndDestroyingAreSeenByTheNextQuery()
    {
        using var host = new Host();
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Enabled = false;
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Enabled = true;
        Assert.True(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Owner.SetActive(false);
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Owner.SetActive(true);
        Assert.True(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        World.DestroyImmediate(box.Owner);
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void ALayerChangeIsSeenByTheNextQueryAndStep()
    {
        using var host = new Host();
        var box = Box(new Vector3(0, 0, 5), Vector3.One, layer: 3);
        var found = new Collider[4];
        // True only if a ray, a swept sphere and an overlap all find the box under a mask holding
        // just this layer. It stops at the first that misses, so a false result says that at least
        // one of them did not see it.
        bool Seen(int layer) =>
            Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << layer)
            && Platform.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 10f, 1 << layer)
            && Platform.Physics.OverlapSphere(new Vector3(0, 0, 5), 1f, found, 1 << layer) == 1;
        Assert.True(Seen(3));
        box.Owner.Layer = 5;
        Assert.False(Seen(3));
        Assert.True(Seen(5));
        // A change while out of the world is picked up when it comes back.
        box.Enabled = false;
        box.Owner.Layer = 7;
        box.Enabled = true;
        Assert.False(Seen(5));
        Assert.True(Seen(7));

        // The step looks for contacts by layer too: a ball passes through a floor on an ignored layer
        // until the floor's object moves to a layer it collides with.
        Platform.Physics.IgnoreLayerCollision(1, 2);
        // The floor's top is at y = 0 and the ball's lowest point starts at 0.5. One second of
        // free fall covers about 4.9 m, which takes an unhindered ball to about y = -3.9, well
        // past the -1 checked below.
        var floor = Box(new Vector3(0, -0.5f, 20), new Vector3(10, 1, 10), layer: 2);
        var ball = Sphere(new Vector3(0, 1, 20), 0.5f, layer: 1);
        var body = Body(ball);
        host.Step(30);
        Assert.True(body.Position.Y < -1f, $"fell to {body.Position.Y}");
        body.Position = new Vector3(0, 1, 20);
        // The ball has gained nearly 10 m/s by now, so it is put back above the floor at rest
        // before the second drop.
        body.Velocity = Vector3.Zero;
        floor.Owner.Layer = 4;
        host.Step(60);
        Assert.Equal(0.5f, body.Position.Y, 1);
    }

    [Fact]
    public void AllHitsComeNearestFirstAndAShortBufferKeepsTheNearest()
    {
        using var host = new Host();
        // The furthest box is created first, so results in creation order would fail the checks
        // below. The near surfaces are at 2.5, 5.5 and 8.5.
        var far = Box(new Vector3(0, 0, 9), Vector3.One, name: "far");
        var near = Box(new Vector3(0, 0, 3), Vector3.One, name: "near");
        var mid = Sphere(new Vector3(0, 0, 6), 0.5f, name: "mid");
        var hits = new RayHit[8];
        int n = Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);
        Assert.Equal(3, n);
        Assert.Equal(new Collider[] { near, mid, far }, hits.Take(n).Select(h => h.Collider));
        // With room for two, the far box must be the one left out although it was made first. The
        // count returned is what was written, not what was met.
        var two = new RayHit[2];
        Assert.Equal(2, Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two));
        Assert.Equal(new Collider[] { near, mid }, two.Select(h => h.Collider));
        // An empty buffer gives 0 and does not throw.
        Assert.Equal(0, Platform.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, Array.Empty<RayHit>()));
    }

    [Fact]
    public void OverlapsListCollidersInCreationOrderUpToTheBuffer()
    {
        using var host = new Host();
        var created = new List<Collider>();
        // Boxes go to x = 0, 0.6 and 1.2, spheres to -0.3, -0.9 and -1.5. Alternating the kind and
        // the side means that a list grouped by shape or sorted along x would not match the
        // creation order.
        for (int i = 0; i < 6; i++)
            created.Add(i % 2 == 0 ? Box(new Vector3(i * 0.3f, 0, 0), new Vector3(0.2f)) : Sphere(new Vector3(-i * 0.3f, 0, 0), 0.1f));
        Box(new Vector3(10, 0, 0), Vector3.One, name: "outside");
        var buffer = new Collider[10];
        Assert.Equal(6, Platform.Physics.OverlapSphere(Vector3.Zero, 2f, buffer));
        Assert.Equal(created, buffer.Take(6));
        // The query region holds the six small shapes, but the buffer has room for three, so the
        // earliest made are kept and the count stops at the buffer's length.
        var small = new Collider[3];
        Assert.Equal(3, Platform.Physics.OverlapBox(Vector3.Zero, new Vector3(2f), small, Quaternion.Identity));
        Assert.Equal(created.Take(3), small);
        // The outside box ends at z = 0.5. A sphere of radius 0.2 centred at 0.6 reaches back to
        // 0.4 and overlaps it, while one at 0.8 reaches only 0.6 and stays clear.
        Assert.True(Platform.Physics.CheckSphere(new Vector3(10, 0, 0.6f), 0.2f));
        Assert.False(Platform.Physics.CheckSphere(new Vector3(10, 0, 0.8f), 0.2f));
    }

    /// <summary>
    /// The distance is how far the centre travels, so the radius comes off the gap: for the
    /// capsule, 6 - 2 - 0.25 = 3.75. In the edge case the centre passes 0.3 above the edge, so it
    /// touches when it is sqrt(0.25 - 0.09) = 0.4 short of it, after 3.6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float> SphereCastCases => new()
    {
        // target, origin, direction, radius, expected distance
        { "box", new(-5, 0, 0), Vector3.UnitX, 0.5f, 3.5f },
        // Passing the box's edge: the sphere first touches the edge at (−1, 1).
        { "box", new(-5, 1.3f, 0), Vector3.UnitX, 0.5f, 4f - MathF.Sqrt(0.25f - 0.09f) },
        { "sphere", new(0, 0, -5), Vector3.UnitZ, 0.5f, 3.5f },
        { "capsule", new(0, 6, 0), -Vector3.UnitY, 0.25f, 3.75f },
        { "terrain", new(0, 5, 0), -Vector3.UnitY, 0.3f, 3.7f },
        { "mesh", new(0, 5, 0), -Vector3.UnitY, 0.3f, 3.7f },
    };

    [Theory]
    [MemberData(nameof(SphereCastCases))]
    public void SphereCastStopsWhereTheSphereFirstTouches(string shape, Vector3 origin, Vector3 dir, float radius, float distance)
    {
        using var host = new Host();
        var target = Make(shape);
        Assert.True(Platform.Physics.SphereCast(origin, radius, dir, out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        // The reported point lies on the target's surface, one radius from the sphere's centre.
        Assert.Equal(radius, Vector3.Distance(origin + dir * hit.Distance, hit.Point), 3);
        Assert.Equal(0f, Vector3.Distance(target.ClosestPoint(hit.Point), hit.Point), 3);
    }

    [Fact]
    public void CastsIgnoreCollidersTheyStartTouching()
    {
        using var host = new Host();
        // This box starts at z = 0.1, inside both the sphere of radius 0.5 and the box of half
        // size 0.5 at the origin. The casts must pass over it and report the box whose face is at
        // 5.5.
        var touching = Box(new Vector3(0, 0, 0.6f), Vector3.One, name: "touching");
        var ahead = Box(new Vector3(0, 0, 6f), Vector3.One, name: "ahead");
        Assert.True(Platform.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        Assert.Same(ahead, hit.Collider);
        var hits = new RayHit[4];
        Assert.Equal(1, Platform.Physics.BoxCastAll(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, hits, Quaternion.Identity));
        Assert.Same(ahead, hits[0].Collider);
        // The distance is measured from the leading face of the swept box, hence the half size
        // taken off.
        Assert.Equal(5.5f - 0.5f, hits[0].Distance, 2);
        Assert.NotNull(touching);
    }

    [Fact]
    public void BoxCastAllFindsEverySoldierInTheSweptPathNearestFirst()
    {
        using var host = new Host();
        // The box has half size 1 and travels 8, so it sweeps x from -1 to 1 and z up to 9. The
        // first two capsules reach into that with their 0.3 radius. The one beside starts at x =
        // 2.7 and the one beyond at z = 11.7, so both stay out.
        var first = Capsule(new Vector3(0.8f, 1f, 4f), 0.3f, 1.8f, layer: 8, name: "first");
        var second = Capsule(new Vector3(-0.9f, 1f, 7f), 0.3f, 1.8f, layer: 8, name: "second");
        Capsule(new Vector3(3f, 1f, 5f), 0.3f, 1.8f, layer: 8, name: "beside");
        Capsule(new Vector3(0f, 1f, 12f), 0.3f, 1.8f, layer: 8, name: "beyond");
        // Turned 0.3 radians about the vertical axis. The single cast with this turned box must
        // still pick the nearer capsule.
        var rotated = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var hits = new RayHit[16];
        int n = Platform.Physics.BoxCastAll(new Vector3(0, 1, 0), new Vector3(1f, 1f, 1f), Vector3.UnitZ, hits, Quaternion.Identity, 8f, 1 << 8);
        Assert.Equal(new Collider[] { first, second }, hits.Take(n).Select(h => h.Collider));
        Assert.Equal(4f - 0.3f - 1f, hits[0].Distance, 2);
        Assert.True(Platform.Physics.BoxCast(new Vector3(0, 1, 0), new Vector3(1f), Vector3.UnitZ, out var one, rotated, 8f, 1 << 8));
        Assert.Same(first, one.Collider);
    }

    [Fact]
    public void MovedTransformsAreSeenAfterSynchronisingOrAtOnceWithAutoSync()
    {
        using var host = new Host();
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        // Writing a transform does not move the collider for queries by itself, so the next ray
        // still hits at the old place. A step brings the two together, and so does SyncTransforms
        // without one.
        box.Transform.Position = new Vector3(50, 0, 5);
        Assert.True(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        host.Step();
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.Transform.Position = new Vector3(0, 0, 5);
        Platform.Physics.SyncTransforms();
        Assert.True(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Platform.Physics.AutoSyncTransforms = true;
        var parent = new SceneObject("parent");
        // With automatic synchronisation on, the box is moved only through its parent, so the
        // query has to notice a change above the collider's own transform.
        box.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(0, 20, 0);
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Platform.Physics.Raycast(new Vector3(0, 20, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The name picks the transform moved after the body has been placed: above the body, the
    /// body's own, or a bone below it. The empty name moves nothing and checks the placement alone.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("holder", false)]
    [InlineData("soldier", false)]
    [InlineData("hips", false)]
    [InlineData("spine", true)]
    [InlineData("head", false)]
    public void AMoveRightAfterABodyPlacementIsSeenByTheNextSynchronisation(string moved, bool turn)
    {
        using var host = new Host();
        var holder = new SceneObject("holder");
        var soldier = new SceneObject("soldier");
        soldier.Transform.SetParent(holder.Transform, false);
        var body = soldier.AddComponent<RigidBody>();
        // Kinematic, and no step is run, so the pose comes from the placement and the transform
        // writes alone.
        body.IsKinematic = true;
        Transform Child(string name, Transform parent, Vector3 local)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = local;
            return o.Transform;
        }
        // The offsets add up to put the head 2 above the soldier. It lies on the body's vertical
        // axis, so the turn about y in the placement leaves it straight above (5, 0, 5).
        var hips = Child("hips", soldier.Transform, new Vector3(0, 1, 0));
        var spine = Child("spine", hips, new Vector3(0, 0.5f, 0));
        var head = Child("head", spine, new Vector3(0, 0.5f, 0));
        var collider = head.Owner.AddComponent<SphereCollider>();
        collider.Radius = 0.2f;
        Platform.Physics.SyncTransforms();

        body.SetPositionAndRotation(new Vector3(5, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        // The placement alone is seen at once.
        Assert.True(Platform.Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out var placed));
        Assert.Same(collider, placed.Collider);

        var target = moved switch
        {
            "holder" => holder.Transform,
            "soldier" => soldier.Transform,
            "hips" => hips,
            "spine" => spine,
            "head" => head,
            _ => null,
        };
        if (target is not null)
        {
            // Turning the spine by 1.2 radians swings the head, 0.5 away, about 0.47 sideways.
            // That is more than the collider's radius of 0.2, so a ray down the old line has to
            // miss.
            if (turn) target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
            else target.LocalPosition += new Vector3(10, 0, 0);
        }
        Platform.Physics.SyncTransforms();
        // The expected place is read from the transform hierarchy, so the collider is checked
        // against wherever the head really ended up.
        var at = head.Position;
        Assert.True(Platform.Physics.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(10f - 0.2f, hit.Distance, 3);
        // Nothing may be left behind where the placement had put the collider.
        if (target is not null) Assert.False(Platform.Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, float.NaN)]
    public void BadInputsFindNothingAndDoNotThrow(float dirX, float maxDistance)
    {
        using var host = new Host();
        Box(new Vector3(0, 0, 5), Vector3.One);
        // The first parameter only flags the NaN case; otherwise the direction is a plain +z and
        // the distance limit is the bad input.
        var dir = float.IsNaN(dirX) ? new Vector3(float.NaN, 0, 1) : Vector3.UnitZ;
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, dir, maxDistance));
        Assert.False(Platform.Physics.SphereCast(Vector3.Zero, 0.2f, dir, out _, maxDistance));
        // A zero direction and a line whose ends coincide have no direction to follow, so both
        // count as misses.
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(Platform.Physics.Linecast(Vector3.One, Vector3.One));
    }
}
