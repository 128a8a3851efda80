namespace Game.Content;

// The level's ground: a terrain over a height grid.
public sealed partial class LevelBuilder
{
    public const string TERRAIN_NAME = "Terrain";
    public const string TERRAIN_SHADER = "Terrain";

    /// <summary>The ground's height grid: the terrain's, or a flat one under a floor; none before either is laid.</summary>
    public LevelTerrain? LevelTerrain { get; private set; }

    /// <summary>A terrain collider over the heights, with its drawing settings, on the level layer.</summary>
    public SceneObject Terrain(LevelTerrain terrain, Color color)
    {
        LevelTerrain = terrain;
        var ground = new SceneObject(TERRAIN_NAME) { Layer = LEVEL_LAYER };
        ground.Transform.Position = terrain.Origin;
        ground.AddComponent<HeightFieldCollider>().SetHeights(terrain.ToColliderGrid(), terrain.Size, terrain.Size);
        ground.AddComponent<Terrain>();
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(TERRAIN_SHADER, TERRAIN_NAME) { Color = color };
        return ground;
    }

    /// <summary>Ground height at a point: the terrain's, or 0 on a flat floor.</summary>
    public float HeightAt(float x, float z) => LevelTerrain?.HeightAt(x, z) ?? 0f;

    public Vector3 OnGround(float x, float z) => new(x, HeightAt(x, z), z);
}
