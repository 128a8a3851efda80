using Platform.Navigation;

namespace Game.Content;

/// <summary>What a level's navigation is baked from: its ground, its boxes and its water height.</summary>
public sealed class LevelGeometry
{
    public LevelGeometry(LevelTerrain terrain, IReadOnlyList<ObstacleBox> obstacles, float waterHeight)
    {
        Terrain = terrain;
        Obstacles = obstacles.ToArray();
        WaterHeight = waterHeight;
    }

    public LevelTerrain Terrain { get; }

    public IReadOnlyList<ObstacleBox> Obstacles { get; }

    public float WaterHeight { get; }

    /// <summary>Changes whenever anything a bake depends on changes, the build settings and the bake's format included.</summary>
    public string Fingerprint()
    {
        var f = new LevelFingerprint();
        f.Add(LevelNavigationCache.FORMAT_VERSION);
        f.Add(NavCache.FormatVersion);
        f.Add(CoverPointData.FormatVersion);
        NavigationSettings.AddTo(f);
        Terrain.AddTo(f);
        f.Add(Obstacles.Count);
        foreach (var box in Obstacles)
        {
            f.Add(box.Center);
            f.Add(box.HalfExtents);
            f.Add(box.Rotation);
        }
        f.Add(WaterHeight);
        return f.ToString();
    }
}
