/*
 * Checks the grid broad phase of PhysicsSpace, mostly by comparison with a twin space using the
 * brute force one. The randomised tests apply the same adds, removals, layer changes and moves to
 * both spaces, then require the same colliders in the same order from each query. Twins are
 * separate proxies that share a shape size, a layer and an Order, and Order is what the
 * comparisons use. The remaining tests use the grid alone, with expected results worked out by
 * hand.
 */
using System.Numerics;
using Platform.PhysicsInternal;

namespace Platform.Tests.Physics;

public sealed class GridCellBookkeepingTests
{
    /// <summary>
    /// A mask of -1 has all 32 bits set, so no layer is filtered out.
    /// </summary>
    private static readonly QueryFilter Everything = new(-1, true);

    /// <summary>
    /// A crowd of small colliders on mixed layers packed into few cells, then thinned and relayered,
    /// so entries are swapped around inside their buckets; a twin without the grid says what is true.
    /// </summary>
    [Theory]
    [InlineData(11, 2f)]
    [InlineData(12, 8f)]
    public void LayerChangesAndRemovalsInACrowdedCellKeepMasksRight(int seed, float cellSize)
    {
        var grid = new PhysicsSpace(new GridBroadPhase(cellSize));
        var brute = new PhysicsSpace(new BruteForceBroadPhase());
        var rng = new Random(seed);
        // Maps a draw from 0 to 1 onto lo to hi. All randomness comes from the one seeded
        // generator, so adding, removing or reordering a call changes every value drawn after it.
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var pairs = new List<(ColliderProxy Grid, ColliderProxy Brute)>();
        for (int i = 0; i < 120; i++)
        {
            var pos = new Vector3(R(-3, 3), R(0, 2), R(-3, 3));
            float radius = R(0.1f, 0.6f);
            int layer = rng.Next(5);
            // Each space gets its own proxy. The shared i becomes the Order by which a hit in one
            // space is matched with its twin in the other.
            var g = new ColliderProxy(new SphereShape { LocalRadius = radius }, i) { FixedLayer = layer };
            var b = new ColliderProxy(new SphereShape { LocalRadius = radius }, i) { FixedLayer = layer };
            grid.AddCollider(g, Pose.At(pos));
            brute.AddCollider(b, Pose.At(pos));
            pairs.Add((g, b));
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            var (g, b) = pairs[i];
            // A third are removed, a third change layer and a third stay untouched, so 80 of the
            // 120 remain, well within the result arrays of 200.
            if (i % 3 == 0)
            {
                grid.RemoveCollider(g);
                brute.RemoveCollider(b);
            }
            else if (i % 3 == 1)
            {
                // The new layer is worked out once and given to both twins, for example 4 becomes
                // (4 + 2) % 5 = 1. It is set on the proxy before the space is told of the change.
                g.FixedLayer = b.FixedLayer = (g.FixedLayer + 2) % 5;
                grid.ColliderLayerChanged(g);
                brute.ColliderLayerChanged(b);
            }
        }
        var gridHits = new QueryHit[200];
        var bruteHits = new QueryHit[200];
        var gridFound = new ColliderProxy[200];
        var bruteFound = new ColliderProxy[200];
        for (int q = 0; q < 200; q++)
        {
            var origin = new Vector3(R(-8, 8), R(-1, 4), R(-8, 8));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            // Two random layer bits, for example layers 1 and 3 give 2 | 8 = 10. If both draws
            // agree, the filter holds a single layer.
            var filter = new QueryFilter(1 << rng.Next(5) | 1 << rng.Next(5), true);
            // Even rounds cast with radius 0, which is a plain ray, and odd ones sweep a real
            // sphere, so both kinds of query are compared.
            float radius = q % 2 == 0 ? 0f : R(0.05f, 1f);
            int gn = grid.SphereCastAll(origin, radius, dir, 30f, filter, gridHits);
            int bn = brute.SphereCastAll(origin, radius, dir, 30f, filter, bruteHits);
            Assert.Equal(bn, gn);
            // Compared position by position, so the grid must return the hits in the same sequence
            // and not merely the same set.
            for (int i = 0; i < gn; i++) Assert.Equal(bruteHits[i].Proxy.Order, gridHits[i].Proxy.Order);
            var core = ConvexCore.Sphere(origin, R(0.5f, 4f));
            int go = grid.Overlap(core, filter, gridFound);
            int bo = brute.Overlap(core, filter, bruteFound);
            Assert.Equal(bo, go);
            for (int i = 0; i < go; i++) Assert.Equal(bruteFound[i].Order, gridFound[i].Order);
        }
    }

    /// <summary>
    /// Colliders relayered and then moved on to other cells (some far, some a little, some across
    /// many cells) are found by their new layer only, as a twin without the grid finds them.
    /// </summary>
    [Theory]
    [InlineData(21, 0.3f)]
    [InlineData(22, 30f)]
    [InlineData(23, 200f)]
    public void ARelayeredColliderKeepsItsNewLayerWhenItMoves(int seed, float reach)
    {
        var grid = new PhysicsSpace(new GridBroadPhase(4f));
        var brute = new PhysicsSpace(new BruteForceBroadPhase());
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var pairs = new List<(ColliderProxy Grid, ColliderProxy Brute)>();
        for (int i = 0; i < 60; i++)
        {
            var pos = new Vector3(R(-6, 6), R(0, 2), R(-6, 6));
            // Every tenth box is 40 times larger, 8 to 40 metres a side, and so spans many of the
            // 4 metre cells.
            var size = new Vector3(R(0.2f, 1f), R(0.2f, 1f), R(0.2f, 1f)) * (i % 10 == 0 ? 40f : 1f);
            var g = new ColliderProxy(new BoxShape { LocalSize = size }, i) { FixedLayer = i % 3 };
            var b = new ColliderProxy(new BoxShape { LocalSize = size }, i) { FixedLayer = i % 3 };
            grid.AddCollider(g, Pose.At(pos));
            brute.AddCollider(b, Pose.At(pos));
            pairs.Add((g, b));
        }
        foreach (var (g, b) in pairs)
        {
            // Shifts layers 0, 1, 2 to 4, 5, 3, so the old and new layers do not overlap and an
            // entry left under its old mask shows up in the queries for layers 0 to 2.
            g.FixedLayer = b.FixedLayer = (g.FixedLayer + 1) % 3 + 3;
            grid.ColliderLayerChanged(g);
            brute.ColliderLayerChanged(b);
            // The pose is absolute, not an offset: a reach of 0.3 gathers the crowd around the
            // origin, while 200 scatters it. The move follows its own layer change at once, so the
            // new layer has to survive the change of cells.
            var pose = Pose.At(new Vector3(R(-reach, reach), R(0, 2), R(-reach, reach)));
            grid.MoveCollider(g, pose);
            brute.MoveCollider(b, pose);
        }
        var gridFound = new ColliderProxy[80];
        var bruteFound = new ColliderProxy[80];
        for (int layer = 0; layer < 6; layer++)
        {
            var filter = new QueryFilter(1 << layer, true);
            // Large enough to touch every collider, so only the layer filter decides the result.
            // With a reach of 200 the farthest centre is about 283 away and the radius is 430.
            var core = ConvexCore.Sphere(Vector3.Zero, reach * 2f + 30f);
            int go = grid.Overlap(core, filter, gridFound);
            int bo = brute.Overlap(core, filter, bruteFound);
            // The 60 boxes were spread evenly over three layers, so each new layer holds 20 and
            // each old one none. This keeps the twins from agreeing on a wrong count.
            Assert.Equal(layer < 3 ? 0 : 20, bo);
            Assert.Equal(bruteFound.Take(bo).Select(p => p.Order), gridFound.Take(go).Select(p => p.Order));
        }
    }

    /// <summary>
    /// A crowd drifting in small steps, each past the grid's margin but mostly within its cell,
    /// some across cell borders, stays findable where it now is, as a twin without the grid says.
    /// </summary>
    [Theory]
    [InlineData(31, 4f, 0.35f)]
    [InlineData(32, 16f, 0.6f)]
    [InlineData(33, 2f, 0.5f)]
    public void CollidersDriftingInsideTheirCellsStayFindable(int seed, float cellSize, float step)
    {
        var grid = new PhysicsSpace(new GridBroadPhase(cellSize));
        var brute = new PhysicsSpace(new BruteForceBroadPhase());
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var pairs = new List<(ColliderProxy Grid, ColliderProxy Brute, Vector3 At)>();
        for (int i = 0; i < 80; i++)
        {
            var at = new Vector3(R(-5, 5), R(0, 2), R(-5, 5));
            float radius = R(0.05f, 0.3f);
            var g = new ColliderProxy(new SphereShape { LocalRadius = radius }, i) { FixedLayer = i % 4 };
            var b = new ColliderProxy(new SphereShape { LocalRadius = radius }, i) { FixedLayer = i % 4 };
            grid.AddCollider(g, Pose.At(at));
            brute.AddCollider(b, Pose.At(at));
            pairs.Add((g, b, at));
        }
        var gridFound = new ColliderProxy[100];
        var bruteFound = new ColliderProxy[100];
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                var (g, b, at) = pairs[i];
                at += new Vector3(R(-step, step), R(-step, step), R(-step, step));
                grid.MoveCollider(g, Pose.At(at));
                brute.MoveCollider(b, Pose.At(at));
                // Deconstruction made a copy, so the new position is written back; without this
                // each round would start from the first position and the drift would not add up.
                pairs[i] = (g, b, at);
            }
            // Queries follow each round of moves, so an entry that goes stale is caught near the
            // round that caused it and not only at the end.
            for (int q = 0; q < 20; q++)
            {
                var core = ConvexCore.Sphere(new Vector3(R(-7, 7), R(-1, 3), R(-7, 7)), R(0.3f, 3f));
                var filter = new QueryFilter(1 << rng.Next(4) | 1 << rng.Next(4), true);
                int go = grid.Overlap(core, filter, gridFound);
                int bo = brute.Overlap(core, filter, bruteFound);
                Assert.Equal(bruteFound.Take(bo).Select(p => p.Order), gridFound.Take(go).Select(p => p.Order));
            }
        }
    }

    [Fact]
    public void AColliderSpanningManyCellsIsHitOnce()
    {
        var space = new PhysicsSpace(new GridBroadPhase(1f));
        var wall = new ColliderProxy(new BoxShape { LocalSize = new Vector3(6f, 2f, 6f) }, 1);
        space.AddCollider(wall, Pose.At(new Vector3(0, 1, 0)));
        var hits = new QueryHit[8];
        int n = space.RaycastAll(new Vector3(-10, 1, -0.3f), Vector3.UnitX, 30f, Everything, hits);
        Assert.Equal(1, n);
        // The wall's near face is at x = -3 and the ray starts at -10, hence 7. The ray runs
        // through several 1 metre cells that the wall occupies, yet must report it once.
        Assert.Equal(7f, hits[0].Distance, 4);
        // The sweep is 3 metres wide, so it meets the wall in neighbouring rows of cells as well
        // as along its path.
        n = space.SphereCastAll(new Vector3(-10, 1, 0.2f), 1.5f, Vector3.UnitX, 30f, Everything, hits);
        Assert.Equal(1, n);
    }

    /// <summary>Identical colliders at one spot tie on distance: the earliest made wins, and all come in that order.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void EqualDistanceHitsGoToTheEarliestCollider(float radius)
    {
        var space = new PhysicsSpace(new GridBroadPhase(2f));
        // Made in an order that differs from where they land in the buckets.
        foreach (int order in new[] { 5, 2, 9, 1, 7 })
            space.AddCollider(new ColliderProxy(new BoxShape { LocalSize = new Vector3(3f, 1f, 3f) }, order), Pose.At(new Vector3(4f, 0, 0)));
        // The boxes share a top at y = 0.5, so the ray meets all five at 4.5 and the sphere at
        // 4.25; distance cannot separate them and Order has to.
        Assert.True(space.SphereCast(new Vector3(4.1f, 5f, 0.1f), radius, -Vector3.UnitY, 20f, Everything, out var hit));
        Assert.Equal(1, hit.Proxy.Order);
        var hits = new QueryHit[8];
        int n = space.SphereCastAll(new Vector3(4.1f, 5f, 0.1f), radius, -Vector3.UnitY, 20f, Everything, hits);
        Assert.Equal(new long[] { 1, 2, 5, 7, 9 }, hits.Take(n).Select(h => h.Proxy.Order).ToArray());
    }

    /// <summary>A ray running exactly along cell borders still meets colliders on either side of them.</summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(4f, -1f)]
    [InlineData(-8f, 1f)]
    public void ARayAlongACellEdgeFindsCollidersOnBothSides(float edgeZ, float direction)
    {
        var space = new PhysicsSpace(new GridBroadPhase(4f));
        // The edges tested are multiples of the cell size 4. A box 1 wide, centred 0.4 to one
        // side, reaches 0.1 over the line, so the ray passes inside both boxes.
        var left = new ColliderProxy(new BoxShape { LocalSize = new Vector3(1f, 1f, 1f) }, 1);
        var right = new ColliderProxy(new BoxShape { LocalSize = new Vector3(1f, 1f, 1f) }, 2);
        // Each box straddles the border line by a little, one from each side.
        space.AddCollider(left, Pose.At(new Vector3(6f, 0, edgeZ - 0.4f)));
        space.AddCollider(right, Pose.At(new Vector3(14f, 0, edgeZ + 0.4f)));
        var origin = new Vector3(direction > 0f ? -10f : 30f, 0, edgeZ);
        var hits = new QueryHit[4];
        int n = space.RaycastAll(origin, new Vector3(direction, 0, 0), 60f, Everything, hits);
        Assert.Equal(2, n);
        // Hits come nearest first: going forward from -10 the box at x = 6 is met after 15.5, and
        // going back from 30 the box at 14 is met after 15.5.
        Assert.Equal(direction > 0f ? 1 : 2, hits[0].Proxy.Order);
    }
}
