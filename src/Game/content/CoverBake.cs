using Platform.Navigation;

namespace Game.Content;

/// <summary>
/// The level-build step for navigation: builds a level's graphs, runs the cover generator on them
/// against the level's colliders, and returns what the level is saved with. Run it once per level
/// while the level's colliders stand in the scene; at run time the level only loads the result.
/// </summary>
public static class CoverBake
{
    /// <summary>
    /// Makes the navigation world build a level's graphs from its walkable geometry: the infantry mesh
    /// in slot 0 and the vehicle mesh in slot 2; slot 1 stays empty.
    /// </summary>
    public static void UseGeometry(HeightField ground, IReadOnlyList<ObstacleBox> obstacles,
        NavMeshBuildSettings infantry, NavMeshBuildSettings vehicle)
    {
        var world = NavWorld.Current;
        world.ClearGraphs();
        world.SetBuilder(CoverPlacer.INFANTRY_GRAPH, () => NavMeshBuilder.Build(ground, obstacles, infantry));
        world.SetBuilder(1, null);
        world.SetBuilder(CoverPlacer.VEHICLE_GRAPH, () => NavMeshBuilder.Build(ground, obstacles, vehicle));
    }

    /// <summary>
    /// Scans the navigation world's graphs, generates cover points, tags and penalties, and returns the
    /// level's saved data. The generated graphs stay in the navigation world; the bake's objects are removed.
    /// </summary>
    public static LevelPathfindingData Bake(float waterHeight)
    {
        var obj = new SceneObject("Pathfinding (bake)");
        try
        {
            var level = obj.AddComponent<LevelPathfinding>();
            var placer = obj.AddComponent<CoverPlacer>();
            placer.waterHeight = waterHeight;
            placer.ScanAndGenerate();
            level.Save(placer.newCoverPoints);
            return new LevelPathfindingData(level.graphCache, level.coverPointData);
        }
        finally
        {
            World.DestroyImmediate(obj);
        }
    }
}
