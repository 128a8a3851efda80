using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// Whether saved navigation is whole and is a level's bake, before anything uses it: both blocks
/// read in full, the graph slots the bake fills and no others, a walkable infantry mesh, and every
/// mesh and cover point inside the level. A file whose envelope holds may still carry another
/// level's bake, or blocks cut or garbled before it was sealed; none of that must reach a match.
/// </summary>
public static class LevelNavigationCheck
{
    /// <summary>The bake fills slots 0 and 2 and leaves slot 1 empty.</summary>
    public const int GRAPH_SLOTS = 3;

    /// <summary>How far meshes and cover points may stand outside the terrain's box (roofs, probes).</summary>
    private const float MARGIN = 5f;

    /// <summary>
    /// Reads saved navigation into its graphs and cover points and checks them; null, with what is
    /// wrong, when it does not hold. Without the level's geometry only what every level's bake
    /// shares is checked.
    /// </summary>
    public static (NavGraph?[] Graphs, List<CoverPointRecord> CoverPoints)? Read(LevelPathfindingData data, LevelGeometry? geometry, out string problem)
    {
        NavGraph?[] graphs;
        List<CoverPointRecord> points;
        try
        {
            graphs = NavCache.Load(data.GraphCache);
            points = CoverPointData.LoadStrict(data.CoverPoints);
        }
        catch (Exception e) when (e is NavCacheException or CoverPointDataException)
        {
            problem = e.Message;
            return null;
        }
        problem = Problem(graphs, points, geometry) ?? "";
        return problem.Length == 0 ? (graphs, points) : null;
    }

    /// <summary>What is wrong with graphs and cover points read from saved navigation; null when they hold.</summary>
    public static string? Problem(NavGraph?[] graphs, IReadOnlyList<CoverPointRecord> points, LevelGeometry? geometry)
    {
        if (graphs.Length != GRAPH_SLOTS)
        {
            return $"{graphs.Length} graph slots, a level's bake has {GRAPH_SLOTS}";
        }
        for (int slot = 0; slot < graphs.Length; slot++)
        {
            var expected = Expected(slot);
            var graph = graphs[slot];
            if (expected == null && graph != null) return $"graph {slot} should be empty, it holds \"{graph.Name}\"";
            if (expected == null) continue;
            if (graph is not NavMeshGraph) return $"graph {slot} is not the {expected.Name} mesh";
            if (graph.Name != expected.Name || graph.CollisionMask != expected.CollisionMask || graph.CharacterRadius != expected.AgentRadius)
            {
                return $"graph {slot} (\"{graph.Name}\") is not the {expected.Name} mesh of this build";
            }
        }
        if (graphs[CoverPlacer.INFANTRY_GRAPH]!.NodeCount == 0) return "the infantry mesh is empty";

        if (geometry == null) return null;
        var level = LevelBox(geometry);
        foreach (var graph in graphs)
        {
            if (graph == null || graph.NodeCount == 0) continue;
            var b = graph.Bounds;
            if (!level.Contains(b.Min) || !level.Contains(b.Max))
            {
                return $"the {graph.Name} mesh ({b.Min} to {b.Max}) reaches outside the level ({level.Min} to {level.Max})";
            }
        }
        for (int i = 0; i < points.Count; i++)
        {
            if (!level.Contains(points[i].Position))
            {
                return $"cover point {i} at {points[i].Position} is outside the level ({level.Min} to {level.Max})";
            }
        }
        return null;
    }

    private static NavMeshBuildSettings? Expected(int slot) => slot switch
    {
        CoverPlacer.INFANTRY_GRAPH => NavigationSettings.Infantry,
        CoverPlacer.VEHICLE_GRAPH => NavigationSettings.Vehicle,
        _ => null,
    };

    /// <summary>The terrain's square from its lowest ground to its highest ground or box, with a margin.</summary>
    private static Bounds LevelBox(LevelGeometry geometry)
    {
        var terrain = geometry.Terrain;
        float top = terrain.MaxHeight;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var box in geometry.Obstacles)
        {
            box.GetCorners(corners);
            foreach (var c in corners) top = MathF.Max(top, c.Y);
        }
        var min = new Vector3(terrain.Origin.X, MathF.Min(terrain.MinHeight, geometry.WaterHeight), terrain.Origin.Z) - new Vector3(MARGIN);
        var max = new Vector3(terrain.Origin.X + terrain.Size, top, terrain.Origin.Z + terrain.Size) + new Vector3(MARGIN);
        return Bounds.FromMinMax(min, max);
    }
}
