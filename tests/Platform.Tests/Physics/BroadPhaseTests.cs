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
