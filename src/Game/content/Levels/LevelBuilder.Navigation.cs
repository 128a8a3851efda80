namespace Game.Content;

// The level's path-finding object with its graphs and cover points.
public sealed partial class LevelBuilder
{
    public const string PATHFINDING_NAME = "Pathfinding";
    public const string NAVIGATION_LOADER_NAME = "Navigation Loader";

    /// <summary>The water height the bake counts nodes under water from; below every ground unless set.</summary>
    public float WaterHeight { get; private set; } = float.NegativeInfinity;

    /// <summary>
    /// The path-finding object (graphs, cover points, the death penalties) of the level, loaded or
    /// baked from the ground and boxes built so far. Call it after the last box.
    /// </summary>
    public LevelPathfinding Navigation(string levelName)
    {
        var terrain = LevelTerrain ?? throw new InvalidOperationException("Lay the ground or a terrain before the navigation.");
        float water = float.IsFinite(WaterHeight) ? WaterHeight : terrain.MinHeight - 10f;

        var root = new SceneObject(PATHFINDING_NAME);
        root.SetActive(false);
        var pathfinding = root.AddComponent<LevelPathfinding>();
        root.AddComponent<PathfindingManager>();

        var loaderObject = new SceneObject(NAVIGATION_LOADER_NAME);
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<LevelNavigationLoader>();
        loader.levelName = levelName;
        loader.pathfinding = pathfinding;
        loader.geometry = new LevelGeometry(terrain, obstacles, water);
        loaderObject.SetActive(true);
        return pathfinding;
    }
}
