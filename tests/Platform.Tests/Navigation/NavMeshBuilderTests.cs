using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NavMeshBuilderTests
{
    private static readonly HeightField Flat20 = HeightField.Flat(Vector3.Zero, 1f, 21, 21);

    [Theory]
    [InlineData(0.5f, 1f, 1.5f, 0f, 0.5f)] // a crate on the ground blocks
    [InlineData(0.5f, 0.1f, 0.1f, 0f, -1f)] // a kerb lower than the climb height is stepped over
    [InlineData(0.5f, 3.5f, 0.5f, 0f, -1f)] // a beam higher than the agent is walked under
    [InlineData(1.5f, 1f, 1.5f, 0f, 1.5f)] // a wider agent keeps farther away
    [InlineData(0.5f, 1f, 1.5f, 0.7f, 0.5f)] // a turned crate blocks along its own axes
    public void ObstaclesCutTheMeshWithinTheAgentRadius(float radius, float centreY, float halfHeight, float turn, float expectedClearance)
    {
        var box = new ObstacleBox(new Vector3(10f, centreY, 10f), new Vector3(3f, halfHeight, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        var mesh = NavMeshBuilder.Build(Flat20, new[] { box }, new NavMeshBuildSettings { AgentRadius = radius });
        var open = NavMeshBuilder.Build(Flat20);
        if (expectedClearance < 0f)
        {
            Assert.Equal(open.NodeCount, mesh.NodeCount);
            return;
        }
        Assert.True(mesh.NodeCount < open.NodeCount);
        float nearest = mesh.Nodes.Cast<TriangleNode>()
            .Min(t => Enumerable.Range(0, 3).Min(i => FootprintDistance(box, t.GetVertex(i))));
        Assert.True(nearest >= expectedClearance - 1e-4f, $"a kept vertex is {nearest} m from the box");
        // The cut is tight: some kept vertex lies within one cell diagonal of the required clearance.
        Assert.True(nearest < expectedClearance + 1.5f);
    }

    private static float FootprintDistance(ObstacleBox box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Inverse(box.Rotation));
        float dx = MathF.Max(0f, MathF.Abs(local.X) - box.HalfExtents.X);
        float dz = MathF.Max(0f, MathF.Abs(local.Z) - box.HalfExtents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void SteepGroundAndHolesAreLeftOut()
    {
        // Flat for x < 10, a 60° ramp beyond; a hole of one sample at (5, 5).
        var ground = HeightField.FromSampler(Vector3.Zero, 1f, 21, 11, (x, z) =>
            x == 5f && z == 5f ? float.NaN : MathF.Max(0f, x - 10f) * MathF.Tan(60f * MathF.PI / 180f));
        var mesh = NavMeshBuilder.Build(ground, null, new NavMeshBuildSettings { MaxSlopeDegrees = 45f });
        Assert.All(mesh.Nodes.Cast<TriangleNode>(), t => Assert.True(t.Normal.Y > 0.7f));
        Assert.All(mesh.Nodes, n => Assert.True(n.Position.X < 10f));
        Assert.DoesNotContain(mesh.Nodes.Cast<TriangleNode>(), t => Enumerable.Range(0, 3).Any(i => t.GetVertex(i) == new Vector3(5f, 0f, 5f)));
        // Ten flat cells wide, ten deep, two triangles each, minus the six around the hole.
        Assert.Equal(10 * 10 * 2 - 6, mesh.NodeCount);

        var steep = NavMeshBuilder.Build(ground, null, new NavMeshBuildSettings { MaxSlopeDegrees = 65f });
        Assert.Equal(20 * 10 * 2 - 6, steep.NodeCount);
    }

    [Fact]
    public void NeighboursShareAnEdgeAndLinksAreSymmetric()
    {
        var mesh = NavFixtures.WallWithTwoGaps();
        foreach (var node in mesh.Nodes.Cast<TriangleNode>())
        {
            Assert.InRange(node.ConnectionCount, 1, 3);
            for (int c = 0; c < node.ConnectionCount; c++)
            {
                var link = node.GetConnection(c);
                var other = (TriangleNode)link.Node;
                int shared = Enumerable.Range(0, 3).Count(i => Enumerable.Range(0, 3).Any(k => node.GetVertexIndex(i) == other.GetVertexIndex(k)));
                Assert.Equal(2, shared);
                Assert.Equal((uint)MathF.Round(Vector3.Distance(node.Position, other.Position) * 1000f), link.Cost);
                Assert.Contains(Enumerable.Range(0, other.ConnectionCount), k => other.GetConnection(k).Node == node);
            }
        }
        Assert.Equal(NavCache.Save([mesh]), NavCache.Save([NavFixtures.WallWithTwoGaps()]));
    }

    [Fact]
    public void LinksFollowEdgeOrderThenTriangleIndexAlsoOnSharedAndDegenerateEdges()
    {
        var vertices = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(2f, 0f, 3f),
            new Vector3(2f, 0f, -3f), new Vector3(2f, 1f, -2f), new Vector3(5f, 0f, 3f),
        };
        // Edge 0-1 is shared by three triangles; the last triangle uses corner 2 twice.
        var mesh = NavMeshGraph.FromTriangles(vertices, [0, 1, 2, 1, 0, 3, 0, 1, 4, 2, 1, 5, 2, 2, 0]);

        int[][] expected = [[1, 2, 3, 4], [0, 2], [0, 1], [0], [0]];
        for (int t = 0; t < expected.Length; t++)
        {
            var node = mesh.GetTriangle(t);
            var links = Enumerable.Range(0, node.ConnectionCount).Select(c => node.GetConnection(c).Node.Index);
            Assert.Equal(expected[t], links);
        }
    }
}
