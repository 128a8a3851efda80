/*
 * Tests the search itself, without requesters or ticks. A test takes a small mesh or grid, plans
 * through NavFixtures.Plan, whose optional last argument changes the request's settings before the
 * search, and checks the result's waypoints, nodes, cost or error. VectorPath holds the points to
 * walk after smoothing and NodePath the nodes crossed, so their lengths often differ, and a test
 * picks the one that shows its rule. Costs count 1000 per metre, which is the scale to read the
 * penalties by.
 */
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class PathSearchTests
{
    [Fact]
    public void PenalisedCorridorIsAvoidedAndTakenAgainOncePenaltyIsRemoved()
    {
        var mesh = NavFixtures.WallWithTwoGaps();
        var gap = NavFixtures.DirectGapNodes(mesh).ToList();
        Assert.NotEmpty(gap);

        var before = NavFixtures.Plan(mesh, NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        Assert.False(before.Error, before.ErrorLog);
        Assert.True(NavFixtures.UsesDirectGap(before.VectorPath));

        foreach (var node in gap)
        {
            // At 1000 per metre this equals 200 m of extra walking for each node entered, far more
            // than the detour of about 12 m.
            node.Penalty += 200000;
        }
        var avoiding = NavFixtures.Plan(mesh, NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        Assert.False(avoiding.Error, avoiding.ErrorLog);
        Assert.True(NavFixtures.UsesDetourGap(avoiding.VectorPath));
        // Looks at the nodes crossed, as waypoints alone would not show a path that clips a
        // penalised node.
        Assert.DoesNotContain(avoiding.NodePath, gap.Contains);

        foreach (var node in gap)
        {
            // Subtracting the same amount, rather than setting zero, keeps any penalty the node
            // had before.
            node.Penalty -= 200000;
        }
        var after = NavFixtures.Plan(mesh, NavFixtures.SouthOfWall, NavFixtures.NorthOfWall);
        Assert.True(NavFixtures.UsesDirectGap(after.VectorPath));
        // Exact equality shows that the earlier searches left nothing in the mesh that sways a
        // later one.
        Assert.Equal(before.VectorPath, after.VectorPath);
    }

    /// <summary>
    /// The mask has one bit per tag: -1 sets them all, and ~(1 &lt;&lt; 3) clears only tag 3. A
    /// penalty of 100000 equals 100 m per node entered and beats the 12 m detour; a penalty of 10
    /// equals one centimetre and does not.
    /// </summary>
    [Theory]
    [InlineData(0u, -1, false)]
    [InlineData(100000u, -1, true)]
    [InlineData(10u, -1, false)] // a small tag cost does not outweigh a 12 m detour
    [InlineData(0u, ~(1 << 3), true)] // tag 3 not traversable at all
    public void TagPenaltyAndTraversableTagsSteerThePath(uint tag3Penalty, int traversable, bool expectDetour)
    {
        var mesh = NavFixtures.WallWithTwoGaps();
        foreach (var node in NavFixtures.DirectGapNodes(mesh))
        {
            // Only the direct gap gets the tag, so the detour's cost is the same in each case.
            node.Tag = 3;
        }
        var path = NavFixtures.Plan(mesh, NavFixtures.SouthOfWall, NavFixtures.NorthOfWall, r =>
        {
            r.TagPenaltyTable[3] = tag3Penalty;
            r.TraversableTags = traversable;
        });
        Assert.False(path.Error, path.ErrorLog);
        Assert.Equal(expectDetour, NavFixtures.UsesDetourGap(path.VectorPath));
    }

    [Fact]
    public void StraightRunInOpenGroundIsTwoPointsAfterSmoothing()
    {
        var mesh = NavFixtures.OpenGround();
        var start = new Vector3(3.2f, 0f, 4.7f);
        var end = new Vector3(31.9f, 0f, 27.3f);
        var path = NavFixtures.Plan(mesh, start, end);
        Assert.False(path.Error, path.ErrorLog);
        Assert.Equal(new[] { start, end }, path.VectorPath);
        // More than ten nodes are crossed although two points remain, so the short result comes
        // from smoothing and not from a coarse mesh.
        Assert.True(path.NodePath.Count > 10);
        Assert.Equal(mesh.GetNearest(start).Node, path.NodePath[0]);
        Assert.Equal(mesh.GetNearest(end).Node, path.NodePath[^1]);
    }

    [Fact]
    public void SmoothedPathTurnsAtObstacleCornersAndStaysOnTheMesh()
    {
        var box = new ObstacleBox(new Vector3(20f, 1f, 20f), new Vector3(6f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        var mesh = NavMeshBuilder.Build(HeightField.Flat(Vector3.Zero, 1f, 41, 41), new[] { box });
        var path = NavFixtures.Plan(mesh, new Vector3(20f, 0f, 8f), new Vector3(21f, 0f, 33f));
        Assert.False(path.Error, path.ErrorLog);
        Assert.True(path.VectorPath.Count >= 3);
        // Turning a point back by the box's rotation lines it up with the box's axes, so the
        // inside test becomes two comparisons with the half extents.
        var inverse = Quaternion.Inverse(box.Rotation);
        // Checks points along the segments as well as the corners, since a straight piece between
        // two good corners could still cut through the box.
        foreach (var p in NavFixtures.Samples(path.VectorPath))
        {
            var local = Vector3.Transform(p - box.Center, inverse);
            // Strict comparison on both axes: a point exactly on a side, where a tight corner may
            // lie, does not count as inside.
            Assert.False(MathF.Abs(local.X) < box.HalfExtents.X && MathF.Abs(local.Z) < box.HalfExtents.Z, $"{p} is inside the obstacle");
            Assert.True(mesh.GetNearest(p).Distance < 1e-3f, $"{p} is off the mesh");
        }
        // The smoothed path is not much longer than going round the obstacle's corner tightly.
        float length = 0f;
        for (int i = 0; i + 1 < path.VectorPath.Count; i++)
        {
            length += Vector3.Distance(path.VectorPath[i], path.VectorPath[i + 1]);
        }
        // The straight line is sqrt(1² + 25²), about 25.02 m, so 25 is a floor no path can go
        // under, and 31 allows about 6 m for going round.
        Assert.InRange(length, 25f, 31f);
    }

    [Fact]
    public void SameInputsGiveTheSamePath()
    {
        var a = NavFixtures.Plan(NavFixtures.WallWithTwoGaps(), new Vector3(2f, 0f, 2f), new Vector3(37f, 0f, 37f));
        var b = NavFixtures.Plan(NavFixtures.WallWithTwoGaps(), new Vector3(2f, 0f, 2f), new Vector3(37f, 0f, 37f));
        Assert.Equal(a.VectorPath, b.VectorPath);
        // The two paths come from separately requested meshes, so nodes are compared by index and
        // not as objects.
        Assert.Equal(a.NodePath.Select(n => n.Index), b.NodePath.Select(n => n.Index));
        Assert.Equal(a.TotalCost, b.TotalCost);
    }

    [Fact]
    public void CostIsAThousandPerMetrePlusPenaltiesOfEnteredNodes()
    {
        // Three nodes in a row on a grid, 2 m apart.
        var grid = GridGraph.Create(3, 1, 2f, Vector3.Zero, (_, _) => (0f, true));
        grid.GetNode(1, 0).Penalty = 500;
        grid.GetNode(2, 0).Penalty = 70;
        grid.GetNode(0, 0).Penalty = 999999; // the start node is not entered, so it costs nothing
        // Start and end are the centres of the first and last cells, so the distance walked is
        // exactly two steps of 2 m.
        var path = NavFixtures.Plan(grid, new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 1f));
        Assert.False(path.Error, path.ErrorLog);
        // Two steps at 2000 each plus 500 and 70 make 4570; the start node's 999999 would stand
        // out at once.
        Assert.Equal(2000u + 500u + 2000u + 70u, path.TotalCost);
        Assert.Equal(new[] { new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 1f) }, path.VectorPath);
    }

    [Fact]
    public void GridPathGoesRoundBlockedCellsWithoutCuttingCorners()
    {
        // A 10 x 10 grid with a wall at x = 5 open only at z = 9.
        var grid = GridGraph.Create(10, 10, 1f, Vector3.Zero, (x, z) => (0f, !(x == 5 && z < 9)));
        // Both ends lie at z = 2.5 on opposite sides of the wall, so the path has to climb to z =
        // 9 and come back.
        var path = NavFixtures.Plan(grid, new Vector3(2.5f, 0f, 2.5f), new Vector3(8.5f, 0f, 2.5f));
        Assert.False(path.Error, path.ErrorLog);
        Assert.Contains(path.NodePath, n => n is GridNode { X: 5, Z: 9 });
        Assert.All(path.NodePath, n => Assert.True(n.Walkable));
        for (int i = 0; i + 1 < path.NodePath.Count; i++)
        {
            var (a, b) = ((GridNode)path.NodePath[i], (GridNode)path.NodePath[i + 1]);
            // Both coordinates change on a diagonal step, so the two cells beside it must be open.
            // From (4, 8) to (5, 9) those are (4, 9) and (5, 8); the latter is wall, so that step
            // is not allowed.
            if (a.X != b.X && a.Z != b.Z)
            {
                Assert.True(grid.GetNode(a.X, b.Z).Walkable && grid.GetNode(b.X, a.Z).Walkable, $"diagonal {a.X},{a.Z} to {b.X},{b.Z} cuts a corner");
            }
        }
    }

    [Fact]
    public void WalkableFlagChangedAtRunTimeClosesTheWay()
    {
        var grid = GridGraph.Create(10, 10, 1f, Vector3.Zero, (x, z) => (0f, !(x == 5 && z < 9)));
        var end = new Vector3(8.5f, 0f, 2.5f);
        // Closes the only opening after the grid was built, so the search must read the flag from
        // the node each time.
        grid.GetNode(5, 9).Walkable = false;
        // Nothing east of the wall is reachable any more: the path ends at the closest reachable place.
        var path = NavFixtures.Plan(grid, new Vector3(2.5f, 0f, 2.5f), end);
        // An end that cannot be reached is not an error; the result is a partial path.
        Assert.False(path.Error, path.ErrorLog);
        Assert.All(path.NodePath, n => Assert.True(((GridNode)n).X < 5));
        // Cell 4 spans x from 4 to 5, so its edge at x = 5, level with the wanted end in z, is the
        // closest reachable point.
        Assert.Equal(new Vector3(5f, 0f, 2.5f), path.VectorPath[^1]);
    }

    /// <summary>
    /// Each row names the level and the mode, then the requested end and the end the path should
    /// have.
    /// </summary>
    [Theory]
    [InlineData("open", PathEndPoint.ClosestOnNode, 20f, 0f, 41.5f, 20f, 0f, 40f)] // snapped onto the mesh's edge
    [InlineData("open", PathEndPoint.Exact, 20f, 0f, 41.5f, 20f, 0f, 41.5f)] // reachable: the point itself
    [InlineData("open", PathEndPoint.Exact, 20.3f, 0.4f, 30.3f, 20.3f, 0.4f, 30.3f)] // over the mesh: height kept too
    [InlineData("open", PathEndPoint.ClosestOnNode, 20.3f, 0.4f, 30.3f, 20.3f, 0f, 30.3f)]
    [InlineData("split", PathEndPoint.Exact, 20f, 0f, 30f, 20f, 0f, 19f)] // beyond a closed wall: the closest reachable place
    public void EndPointModeDecidesWhereThePathEnds(string level, PathEndPoint mode, float x, float y, float z, float endX, float endY, float endZ)
    {
        var mesh = level == "open" ? NavFixtures.OpenGround() : NavFixtures.SplitByWall();
        var path = NavFixtures.Plan(mesh, new Vector3(20f, 0f, 5f), new Vector3(x, y, z), r => r.EndPointMode = mode);
        Assert.False(path.Error, path.ErrorLog);
        var last = path.VectorPath[^1];
        Assert.Equal(endX, last.X, 3);
        Assert.Equal(endY, last.Y, 3);
        Assert.Equal(endZ, last.Z, 3);
    }

    [Fact]
    public void NodePositionModeEndsAtTheEndNodeCentre()
    {
        var mesh = NavFixtures.OpenGround();
        var path = NavFixtures.Plan(mesh, new Vector3(20f, 0f, 5f), new Vector3(20.1f, 0f, 30.1f), r => r.EndPointMode = PathEndPoint.NodePosition);
        // The requested end lies slightly off, but the path stops at the last node's own position.
        Assert.Equal(path.NodePath[^1].Position, path.VectorPath[^1]);
    }

    [Fact]
    public void RadiusMovesCornersAwayFromTheObstacle()
    {
        var mesh = NavFixtures.WallWithTwoGaps();
        var plain = NavFixtures.Plan(mesh, new Vector3(10f, 0f, 15f), new Vector3(10f, 0f, 25f));
        var wide = NavFixtures.Plan(mesh, new Vector3(10f, 0f, 15f), new Vector3(10f, 0f, 25f), r => r.Radius = 1.5f);
        // With the same number of points, corners can be compared by index below.
        Assert.Equal(plain.VectorPath.Count, wide.VectorPath.Count);
        Assert.Equal(plain.VectorPath[0], wide.VectorPath[0]);
        // The start and end points are not corners, so the radius leaves them where they are.
        Assert.Equal(plain.VectorPath[^1], wide.VectorPath[^1]);
        // Runs over the inner points only, leaving out the first and last.
        for (int i = 1; i + 1 < plain.VectorPath.Count; i++)
        {
            // Corners at the wall's end (x = 17, z = 20 ± 0.5) move outwards, away from the wall.
            Assert.Equal(1.5f, Vector3.Distance(plain.VectorPath[i], wide.VectorPath[i]), 3);
            Assert.True(DistanceToWallEnd(wide.VectorPath[i]) > DistanceToWallEnd(plain.VectorPath[i]));
        }
    }

    private static float DistanceToWallEnd(Vector3 p) =>
        MathF.Sqrt(MathF.Pow(MathF.Max(0f, 17f - p.X), 2) + MathF.Pow(MathF.Max(0f, MathF.Abs(p.Z - 20f) - 0.5f), 2));

    [Theory]
    [InlineData(float.NaN, 0f, 0f, "not a finite point")]
    [InlineData(1e9f, 0f, 1e9f, "")] // far away but finite: snapped to the nearest node
    public void StartPointValidation(float x, float y, float z, string error)
    {
        // Only the start varies, so an error can come from nothing but the start point.
        var path = NavFixtures.Plan(NavFixtures.OpenGround(), new Vector3(x, y, z), new Vector3(20f, 0f, 20f));
        Assert.Equal(error != "", path.Error);
        Assert.Contains(error, path.ErrorLog);
    }

    [Fact]
    public void GraphMaskWithoutGraphsIsAnErrorWithText()
    {
        // Slot 1 is empty between two filled ones, so a mask can pick out a slot without a graph.
        var graphs = new NavGraph?[] { NavFixtures.OpenGround(), null, NavFixtures.OpenGround() };
        var none = NavFixtures.Plan(graphs, new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f), r => r.GraphMask = 1 << 1);
        Assert.True(none.Error);
        // The text gives the mask as a number: 1 << 1 is 2, although the slot is 1.
        Assert.Contains("graph mask 2", none.ErrorLog);
        Assert.Empty(none.VectorPath);

        var third = NavFixtures.Plan(graphs, new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f), r => r.GraphMask = 1 << 2);
        Assert.False(third.Error, third.ErrorLog);
        // The mask 1 << 2 must pass over slot 0, which also holds usable open ground.
        Assert.Equal(2, third.GraphIndex);
        // Slots 0 and 2 are built alike, so only the identity of the node's graph shows which one
        // was searched.
        Assert.Same(graphs[2], third.NodePath[0].Graph);
    }
}
