namespace Game.Content;

/// <summary>
/// Gives a level's path-finding object its saved graphs and cover points when the level wakes,
/// baking them first when this process and the data folder have none for this geometry. It is
/// made after every collider of the level, so that a bake's probes see them all.
/// </summary>
public sealed class LevelNavigationLoader : Behaviour
{
    public string levelName = "";

    /// <summary>The path-finding object, kept switched off until its data is set.</summary>
    public LevelPathfinding? pathfinding;

    [NonSerialized] public LevelGeometry? geometry;

    protected override void OnWake()
    {
        if (!pathfinding.Exists() || geometry == null)
        {
            Log.Error($"LevelNavigationLoader on \"{Owner.Name}\": no path-finding object or geometry; the level has no navigation.");
            return;
        }
        var data = LevelNavigationCache.Get(levelName, geometry, out var read);
        if (read != null) read.ApplyTo(pathfinding);
        else data.ApplyTo(pathfinding);
        pathfinding.Owner.SetActive(true);
    }
}
