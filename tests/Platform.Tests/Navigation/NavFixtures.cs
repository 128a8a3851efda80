using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>Small levels for navigation tests.</summary>
internal static class NavFixtures
{
    /// <summary>A built-in level's saved graphs (Armor Field: infantry mesh in slot 0, vehicle mesh in slot 2), fresh each call.</summary>
    public static NavGraph?[] ArmorField()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Navigation", "Data", "ArmorField.navcache.gz");
        using var zip = new System.IO.Compression.GZipStream(File.OpenRead(file), System.IO.Compression.CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        zip.CopyTo(bytes);
        return NavCache.Load(bytes.ToArray());
    }

    /// <summary>Flat open ground, 1 m cells, corner at the origin.</summary>
    public static NavMeshGraph OpenGround(int size = 40) =>
        NavMeshBuilder.Build(HeightField.Flat(Vector3.Zero, 1f, size + 1, size + 1));

    /// <summary>
    /// 40 × 40 m of flat ground with a wall across z = 20. The wall has a direct gap around x = 20 and a
    /// detour gap around x = 35; a walk from (20, 5) to (20, 35) takes the direct gap unless it is made dear.
    /// </summary>
    public static NavMeshGraph WallWithTwoGaps()
    {
        var wall = new[]
        {
            Box(0f, 17f), Box(23f, 32f), Box(38f, 40f),
        };
        return NavMeshBuilder.Build(HeightField.Flat(Vector3.Zero, 1f, 41, 41), wall,
            new NavMeshBuildSettings { AgentRadius = 0.5f, Name = "walls" });
    }

    /// <summary>40 × 40 m cut in two by a wall across z = 20 with no gap.</summary>
    public static NavMeshGraph SplitByWall() =>
        NavMeshBuilder.Build(HeightField.Flat(Vector3.Zero, 1f, 41, 41), new[] { Box(-1f, 41f) });

    public static readonly Vector3 SouthOfWall = new(20f, 0f, 5f);
    public static readonly Vector3 NorthOfWall = new(20f, 0f, 35f);

    private static ObstacleBox Box(float fromX, float toX) =>
        new(new Vector3((fromX + toX) / 2f, 1f, 20f), new Vector3((toX - fromX) / 2f, 1.5f, 0.5f));

    /// <summary>Nodes of the direct gap (centroids between the wall's ends near x = 20).</summary>
    public static IEnumerable<NavNode> DirectGapNodes(NavGraph graph) =>
        graph.Nodes.Where(n => n.Position.X > 16f && n.Position.X < 24f && n.Position.Z > 18f && n.Position.Z < 22f);

    public static bool UsesDetourGap(IEnumerable<Vector3> path) => path.Any(p => p.X > 30f);

    public static bool UsesDirectGap(IReadOnlyList<Vector3> path) => path.All(p => MathF.Abs(p.X - 20f) < 3.5f);

    /// <summary>Runs one request synchronously through the planner, as the navigation tick does.</summary>
    public static PathResult Plan(IReadOnlyList<NavGraph?> graphs, Vector3 start, Vector3 end, Action<PathResult>? configure = null)
    {
        var result = new PathResult(start, end);
        configure?.Invoke(result);
        new PathPlanner().Plan(graphs, result);
        return result;
    }

    public static PathResult Plan(NavGraph graph, Vector3 start, Vector3 end, Action<PathResult>? configure = null) =>
        Plan(new NavGraph?[] { graph }, start, end, configure);

    /// <summary>Points every 0.25 m along a path.</summary>
    public static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> path)
    {
        for (int i = 0; i + 1 < path.Count; i++)
        {
            float len = Vector3.Distance(path[i], path[i + 1]);
            int steps = System.Math.Max(1, (int)MathF.Ceiling(len / 0.25f));
            for (int s = 0; s <= steps; s++)
            {
                yield return Vector3.Lerp(path[i], path[i + 1], s / (float)steps);
            }
        }
    }
}
