using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform.Tests.Physics;

public sealed class BroadPhaseTests
{
    /// <summary>The same random scene in two spaces: one with the grid, one testing every collider.</summary>
    private static (PhysicsSpace Grid, PhysicsSpace Brute) BuildTwin(int seed, int count, float cellSize)
    {
        var grid = new PhysicsSpace(new GridBroadPhase(cellSize));
        var brute = new PhysicsSpace(new BruteForceBroadPhase());
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < count; i++)
        {
            int kind = rng.Next(3);
            var pos = new Vector3(R(-80, 80), R(0, 6), R(-80, 80));
            var rot = Quaternion.CreateFromYawPitchRoll(R(0, 6.28f), R(-0.5f, 0.5f), R(-0.5f, 0.5f));
            var size = new Vector3(R(0.2f, 9f), R(0.2f, 4f), R(0.2f, 9f));
            float radius = R(0.2f, 1.5f), height = R(0.5f, 4f);
            bool trigger = rng.Next(10) == 0;
            int layer = rng.Next(4);
            foreach (var space in new[] { grid, brute })
            {
                Shape shape = kind switch
                {
                    0 => new BoxShape { LocalSize = size },
                    1 => new SphereShape { LocalRadius = radius },
                    _ => new CapsuleShape { LocalRadius = radius, LocalHeight = height },
                };
                var proxy = new ColliderProxy(shape, i) { IsTrigger = trigger, FixedLayer = layer };
                space.AddCollider(proxy, new Pose(pos, rot));
            }
        }
        foreach (var space in new[] { grid, brute })
        {
            var field = new HeightFieldShape();
            var heights = new float[33, 33];
            for (int i = 0; i < 33; i++)
                for (int j = 0; j < 33; j++) heights[i, j] = MathF.Sin(i * 0.4f) * 2f + MathF.Cos(j * 0.3f);
            field.SetHeights(heights, 200f, 200f);
            space.AddCollider(new ColliderProxy(field, count), Pose.At(new Vector3(-100, -3, -100)));
        }
        return (grid, brute);
    }

    /// <summary>
    /// The search that walks only the cells over filed ground finds exactly what the whole walk
    /// finds, for regions inside the scene, reaching far out of it and lying wholly outside it,
    /// also once colliders have moved out to where nothing was filed before.
    /// </summary>
    [Theory]
    [InlineData(5, 300)]
    [InlineData(6, 800)]
    public void ASearchOverFiledGroundFindsWhatTheWholeWalkFinds(int seed, int count)
    {
        var (space, brute) = BuildTwin(seed, count, 4f);
        var grid = space.BroadPhase;
        var rng = new Random(seed * 31);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var whole = new List<ColliderProxy>();
        var filed = new List<ColliderProxy>();
        var every = new List<ColliderProxy>();
        void Compare(string when)
        {
            for (int i = 0; i < 200; i++)
            {
                var centre = new Vector3(R(-400, 400), R(-20, 20), R(-400, 400));
                var half = new Vector3(R(0.5f, 150f), R(0.5f, 40f), R(0.5f, 150f));
                var region = new Aabb(centre - half, centre + half);
                whole.Clear(); filed.Clear(); every.Clear();
                grid.Query(region, whole);
                grid.QueryAnyOrder(region, filed);
                brute.BroadPhase.Query(region, every);
                var expected = every.Select(p => p.Order).Order().ToArray();
                Assert.Equal(expected, whole.Select(p => p.Order).Order().ToArray());
                Assert.True(expected.SequenceEqual(filed.Select(p => p.Order).Order()), $"{when}: region {region.Min}..{region.Max}");
            }
        }
        Compare("as built");
        // Some colliders leave the scene for ground nothing was filed on.
        var moved = new List<ColliderProxy>();
        space.BroadPhase.All(moved);
        var outside = new List<ColliderProxy>();
        brute.BroadPhase.All(outside);
        for (int i = 0; i < moved.Count; i += 7)
        {
            var to = Pose.At(new Vector3(R(150, 390) * (i % 2 == 0 ? 1 : -1), R(-10, 10), R(-390, 390)));
            space.MoveCollider(moved[i], to);
            brute.MoveCollider(outside.Single(p => p.Order == moved[i].Order), to);
        }
        Compare("after moves");
    }

    /// <summary>
    /// A ball at the edge of the filed ground grows, or moves outward, and still stands in the one
    /// cell it was filed in: the search over filed ground finds it just beyond where it was, as the
    /// whole walk does.
    /// </summary>
    [Theory]
    // how it changes, which way along which axis it reaches out
    [InlineData("grows", 1, 'x')]
    [InlineData("grows", -1, 'x')]
    [InlineData("grows", 1, 'z')]
    [InlineData("grows", -1, 'z')]
    [InlineData("moves", 1, 'x')]
    [InlineData("moves", -1, 'z')]
    public void ABallGrownOrMovedWithinItsCellAtTheEdgeIsFoundBeyondWhereItWas(string how, int side, char axis)
    {
        var grid = new PhysicsSpace(new GridBroadPhase(4f));
        var brute = new PhysicsSpace(new BruteForceBroadPhase());
        // A point `outward` metres out from the origin on the side it reaches to, `across` beside that line.
        Vector3 Out(float outward, float across) => axis == 'x' ? new(side * outward, 1f, across) : new(across, 1f, side * outward);
        var balls = new List<ColliderProxy>();
        foreach (var space in new[] { grid, brute })
        {
            for (int i = 0; i < 3; i++)
                space.AddCollider(new ColliderProxy(new BoxShape(), i), Pose.At(new Vector3(i * 3f - 3f, 0.5f, 0f)));
            // Filed in the 4 m cell from 40 m to 44 m out, 1.5 m into it: the furthest anything is filed.
            var ball = new ColliderProxy(new SphereShape { LocalRadius = 0.5f }, 3);
            space.AddCollider(ball, Pose.At(Out(41.5f, 1.5f)));
            balls.Add(ball);
        }
        // Either way it reaches 42.7 m or more out, past its grown bounds as filed (42.2 m), short of the next cell.
        var pose = how == "grows" ? new Pose(Out(41.5f, 1.5f), Quaternion.Identity, new Vector3(2.4f)) : Pose.At(Out(42.3f, 1.5f));
        grid.MoveCollider(balls[0], pose);
        brute.MoveCollider(balls[1], pose);

        var near = Out(42.5f, -10f);
        var far = Out(60f, 10f);
        var region = new Aabb(Vector3.Min(near, far) - new Vector3(0f, 10f, 0f), Vector3.Max(near, far) + new Vector3(0f, 10f, 0f));
        var every = new List<ColliderProxy>();
        var whole = new List<ColliderProxy>();
        var filed = new List<ColliderProxy>();
        brute.BroadPhase.Query(region, every);
        grid.BroadPhase.Query(region, whole);
        grid.BroadPhase.QueryAnyOrder(region, filed);
        Assert.Equal(3L, Assert.Single(every).Order);
        Assert.Equal(3L, Assert.Single(whole).Order);
        Assert.True(filed.Count == 1 && filed[0].Order == 3L, $"the search over filed ground found {filed.Count} colliders");
    }

    [Theory]
    [InlineData(1, 400, 4f)]
    [InlineData(2, 1000, 4f)]
    [InlineData(3, 300, 1.5f)]
    [InlineData(4, 300, 16f)]
    public void GridFindsExactlyWhatTestingEveryColliderFinds(int seed, int count, float cellSize)
    {
        var (grid, brute) = BuildTwin(seed, count, cellSize);
        var rng = new Random(seed * 7919);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var gridHits = new QueryHit[32];
        var bruteHits = new QueryHit[32];
        var gridFound = new ColliderProxy[64];
        var bruteFound = new ColliderProxy[64];
        for (int q = 0; q < 300; q++)
        {
            var origin = new Vector3(R(-100, 100), R(-1, 10), R(-100, 100));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.4f, 0.1f), R(-1, 1)));
            float reach = q % 3 == 0 ? float.PositiveInfinity : R(1, 120);
            float radius = q % 2 == 0 ? 0f : R(0.05f, 2f);
            var filter = new QueryFilter(q % 5 == 0 ? 0b0101 : -1, q % 4 != 0);

            bool g = grid.SphereCast(origin, radius, dir, reach, filter, out var gh);
            bool b = brute.SphereCast(origin, radius, dir, reach, filter, out var bh);
            Assert.Equal(b, g);
            if (g)
            {
                Assert.Equal(bh.Proxy.Order, gh.Proxy.Order);
                Assert.Equal(bh.Distance, gh.Distance, 4);
            }

            int gn = grid.SphereCastAll(origin, radius, dir, reach, filter, gridHits);
            int bn = brute.SphereCastAll(origin, radius, dir, reach, filter, bruteHits);
            Assert.Equal(bn, gn);
            for (int i = 0; i < gn; i++) Assert.Equal(bruteHits[i].Proxy.Order, gridHits[i].Proxy.Order);

            var core = q % 2 == 0
                ? ConvexCore.Sphere(origin, R(0.5f, 12f))
                : ConvexCore.FromBox(new Obb(origin, Quaternion.CreateFromYawPitchRoll(R(0, 3), 0, 0), new Vector3(R(0.5f, 8f))));
            int go = grid.Overlap(core, filter, gridFound);
            int bo = brute.Overlap(core, filter, bruteFound);
            Assert.Equal(bo, go);
            for (int i = 0; i < go; i++) Assert.Equal(bruteFound[i].Order, gridFound[i].Order);
        }
    }

    /// <summary>
    /// One crowded cell: many colliders on a layer the queries leave out, a few on the one they
    /// ask for, spread over the cell's list, and some removed so the list shrinks under what it held.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 3)]
    [InlineData(9, 0)]
    [InlineData(31, 4)]
    [InlineData(32, 0)]
    [InlineData(33, 5)]
    [InlineData(70, 3)]
    [InlineData(130, 7)]
    public void CrowdedCellFindsEveryColliderOnTheAskedLayer(int count, int removeEvery)
    {
        var grid = new PhysicsSpace(new GridBroadPhase(8f));
        var brute = new PhysicsSpace(new BruteForceBroadPhase());
        var proxies = new List<(ColliderProxy Grid, ColliderProxy Brute)>();
        for (int i = 0; i < count; i++)
        {
            // Every fifth and the last two on layer 2, the rest on layer 1, all inside the cell at the origin.
            int layer = i % 5 == 4 || i >= count - 2 ? 2 : 1;
            var at = new Vector3(1f + (i % 6), 0.5f + (i / 36) * 0.3f, 1f + (i / 6 % 6));
            var g = new ColliderProxy(new SphereShape { LocalRadius = 0.4f }, i) { FixedLayer = layer };
            var b = new ColliderProxy(new SphereShape { LocalRadius = 0.4f }, i) { FixedLayer = layer };
            grid.AddCollider(g, Pose.At(at));
            brute.AddCollider(b, Pose.At(at));
            proxies.Add((g, b));
        }
        // From the last one down: the first removal leaves its own entry behind the shortened list.
        if (removeEvery > 0)
            for (int i = count - 1; i >= 0; i -= removeEvery)
            {
                grid.RemoveCollider(proxies[i].Grid);
                brute.RemoveCollider(proxies[i].Brute);
            }
        var filter = new QueryFilter(1 << 2, false);
        var gridFound = new ColliderProxy[256];
        var bruteFound = new ColliderProxy[256];
        var whole = ConvexCore.FromBox(new Obb(new Vector3(4f, 2f, 4f), Quaternion.Identity, new Vector3(3.9f, 2f, 3.9f)));
        int go = grid.Overlap(whole, filter, gridFound);
        int bo = brute.Overlap(whole, filter, bruteFound);
        Assert.True(bo > 0);
        Assert.Equal(bo, go);
        for (int i = 0; i < go; i++) Assert.Equal(bruteFound[i].Order, gridFound[i].Order);

        var gridHits = new QueryHit[256];
        var bruteHits = new QueryHit[256];
        for (int x = 1; x <= 6; x++)
        {
            var origin = new Vector3(x, 5f, 0.2f);
            var dir = Vector3.Normalize(new Vector3(0f, -0.6f, 1f));
            foreach (float radius in new[] { 0f, 0.3f })
            {
                int gn = grid.SphereCastAll(origin, radius, dir, 20f, filter, gridHits);
                int bn = brute.SphereCastAll(origin, radius, dir, 20f, filter, bruteHits);
                Assert.Equal(bn, gn);
                for (int i = 0; i < gn; i++) Assert.Equal(bruteHits[i].Proxy.Order, gridHits[i].Proxy.Order);
                // Straight down onto each spot of the cell: the near hit, or none, as testing every collider says.
                for (int z = 1; z <= 6; z++)
                {
                    var above = new Vector3(x, 6f, z);
                    bool g = grid.SphereCast(above, radius, -Vector3.UnitY, 10f, filter, out var gh);
                    bool b = brute.SphereCast(above, radius, -Vector3.UnitY, 10f, filter, out var bh);
                    Assert.Equal(b, g);
                    if (g) Assert.Equal(bh.Proxy.Order, gh.Proxy.Order);
                }
            }
        }
    }

    [Fact]
    public void MovingAColliderAcrossCellsKeepsItFindableOnlyWhereItIs()
    {
        var space = new PhysicsSpace(new GridBroadPhase(2f));
        var proxy = new ColliderProxy(new SphereShape { LocalRadius = 0.5f }, 1);
        space.AddCollider(proxy, Pose.At(new Vector3(0, 0, 10)));
        var all = new QueryFilter(-1, true);
        for (int step = 0; step < 40; step++)
        {
            var at = new Vector3(step * 1.7f, 0, 10);
            space.MoveCollider(proxy, Pose.At(at));
            Assert.True(space.Raycast(new Vector3(at.X, 0, 0), Vector3.UnitZ, 100f, all, out var hit));
            Assert.Equal(9.5f, hit.Distance, 3);
            Assert.False(space.Raycast(new Vector3(at.X + 3f, 0, 0), Vector3.UnitZ, 100f, all, out _));
        }
        space.RemoveCollider(proxy);
        Assert.False(space.Raycast(new Vector3(66.3f, 0, 0), Vector3.UnitZ, 100f, all, out _));
    }
}
