/*
 * Checks nearest-point queries on a single graph and across the world, along with node order and
 * bounds. The world tests create a Host, then fill slots 0 and 2 of NavWorld.Current and leave
 * slot 1 empty, so a slot number can't be confused with a running count. Expected values follow
 * from simple geometry, and the mesh query is also compared with a scan of all its nodes.
 */
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NearestNodeTests
{
    [Theory]
    [InlineData(10.2f, 0.5f, 10.7f, 10.2f, 0f, 10.7f)] // above the mesh: straight down
    [InlineData(-3f, 0f, 12.5f, 0f, 0f, 12.5f)] // beside the mesh: onto its edge
    [InlineData(45f, 2f, 45f, 40f, 0f, 40f)] // past a corner: onto the corner
    public void NearestPointOnMesh(float x, float y, float z, float ex, float ey, float ez)
    {
        var mesh = NavFixtures.OpenGround();
        var hit = mesh.GetNearest(new Vector3(x, y, z));
        Assert.True(hit.Found);
        Assert.Equal(new Vector3(ex, ey, ez), hit.Point);
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Point), hit.Distance, 4);
        // No triangle is nearer than the one returned.
        float brute = mesh.Nodes.Min(n => Vector3.Distance(n.ClosestPointOnNode(new Vector3(x, y, z)), new Vector3(x, y, z)));
        Assert.Equal(brute, hit.Distance, 4);
    }

    [Fact]
    public void ConstraintsSkipUnwalkableNodesOtherTagsAndFarNodes()
    {
        var grid = GridGraph.Create(5, 1, 1f, Vector3.Zero, (_, _) => (0f, true));
        // The probe sits in the middle of cell 0, which is unwalkable; cell 1 carries tag 4.
        var probe = new Vector3(0.5f, 0f, 0.5f);
        grid.GetNode(0, 0).Walkable = false;
        grid.GetNode(1, 0).Tag = 4;

        // Without a constraint, even an unwalkable node is returned.
        Assert.Equal(0, ((GridNode)grid.GetNearest(probe).Node!).X);
        Assert.Equal(1, ((GridNode)grid.GetNearest(probe, NearestNodeConstraint.Walkable).Node!).X);
        // Clearing bit 4 rejects tag 4. The answer is cell 2 and not cell 0, so a new constraint
        // also skips unwalkable nodes by default.
        var notTag4 = new NearestNodeConstraint { TagMask = ~(1 << 4) };
        Assert.Equal(2, ((GridNode)grid.GetNearest(probe, notTag4).Node!).X);
        // Cell 2 begins at x = 2, which is 1.5 from the probe and beyond the limit of 1.
        var near = new NearestNodeConstraint { TagMask = ~(1 << 4), MaxDistance = 1f };
        Assert.False(grid.GetNearest(probe, near).Found);
    }

    [Fact]
    public void WorldQueryHonoursTheGraphMaskAndKeepsSlotIndices()
    {
        using var host = new Host();
        var world = NavWorld.Current;
        var low = NavFixtures.OpenGround();
        var high = NavMeshBuilder.Build(HeightField.FromSampler(Vector3.Zero, 1f, 41, 41, (_, _) => 5f));
        world.SetGraph(0, low);
        world.SetGraph(2, high);
        Assert.Null(world.GetGraph(1));
        Assert.Equal(2, high.Index);

        // The point is 1 below the high mesh and 4 above the low one.
        var p = new Vector3(7f, 4f, 7f);
        Assert.Same(high, world.GetNearest(p).Node!.Graph);
        Assert.Same(low, world.GetNearest(p, new NearestNodeConstraint { GraphMask = 1 }).Node!.Graph);
        // Mask 2 is bit 1, the empty slot; the high mesh in slot 2 would need mask 4.
        Assert.False(world.GetNearest(p, new NearestNodeConstraint { GraphMask = 2 }).Found);
    }

    [Fact]
    public void AllNodesAreVisitedInAStableOrder()
    {
        using var host = new Host();
        var world = NavWorld.Current;
        world.SetGraph(0, NavFixtures.WallWithTwoGaps());
        world.SetGraph(2, GridGraph.Create(3, 2, 1f, Vector3.Zero, (_, _) => (0f, true)));
        var seen = new List<(int Graph, int Node)>();
        world.ForEachNode(n => seen.Add((n.Graph.Index, n.Index)));
        // The 3 × 2 grid adds the 6.
        Assert.Equal(world.GetGraph(0)!.NodeCount + 6, seen.Count);
        Assert.Equal(seen.OrderBy(s => s.Graph).ThenBy(s => s.Node), seen);

        var again = new List<(int, int)>();
        // Loading keeps the empty slot as null, so the visit has to skip it.
        foreach (var graph in NavCache.Load(world.SaveCache()))
        {
            graph?.ForEachNode(n => again.Add((n.Graph.Index, n.Index)));
        }
        Assert.Equal(seen, again);
    }

    [Fact]
    public void BoundsEncloseAllNodes()
    {
        // The sampler gets world coordinates: x runs from -10 to 10, so heights run from -1 to 1.
        var mesh = NavMeshBuilder.Build(HeightField.FromSampler(new Vector3(-10f, 0f, 5f), 2f, 11, 6, (x, z) => 0.1f * x));
        Assert.Equal(new Vector3(-10f, -1f, 5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(10f, 1f, 15f), mesh.Bounds.Max);
        // Here the function gets cell indices: z is 0 to 2, which puts the top at 2, and four
        // cells of 2 reach from x = 1 to 9.
        var grid = GridGraph.Create(4, 3, 2f, new Vector3(1f, 0f, 1f), (x, z) => (z, true));
        Assert.Equal(Bounds.FromMinMax(new Vector3(1f, 0f, 1f), new Vector3(9f, 2f, 7f)), grid.Bounds);
    }
}
