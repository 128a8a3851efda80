namespace Game.Content;

/// <summary>
/// Builds a battle ground in the current scene: a flat floor or a terrain on the level layer,
/// buildings, walls and trenches from boxes, spawn points and capture points with their flag poles
/// joined into a chain of neighbours, water, bounds, cameras, the level's managers and its
/// navigation with cover points. Tests use it directly for small grounds; the built-in levels
/// (<see cref="BuiltInLevels"/>) are laid out with it.
/// </summary>
public sealed partial class LevelBuilder
{
    public const int LEVEL_LAYER = 0;
    public const float FLOOR_THICKNESS = 1f;
    public const string FLAG_SHADER = "Standard";

    public const float FLAT_GROUND_SPACING = 2f;

    private readonly List<SpawnPoint> points = new();

    /// <summary>Every point built so far, in building order.</summary>
    public IReadOnlyList<SpawnPoint> Points => points;

    /// <summary>A square floor whose top lies at height 0; its navigation grid has cells of <see cref="FLAT_GROUND_SPACING"/>.</summary>
    public SceneObject Ground(float size = 400f)
    {
        LevelTerrain ??= new LevelTerrain(size, FLAT_GROUND_SPACING, (_, _) => 0f);
        var ground = new SceneObject("Ground") { Layer = LEVEL_LAYER };
        ground.Transform.Position = new Vector3(0f, -FLOOR_THICKNESS / 2f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, FLOOR_THICKNESS, size);
        return ground;
    }

    /// <summary>A plain spawn point; with positions, soldiers enter exactly there (local to the point).</summary>
    public SpawnPoint SpawnPoint(string name, Vector3 position, int owner, params Vector3[] positions)
    {
        var root = InactiveObject(name, position);
        var point = root.AddComponent<SpawnPoint>();
        point.owner = owner;
        point.spawnpointContainer = Container(root, "Spawnpoints", positions);
        Finish(root, point);
        return point;
    }

    /// <summary>A capture point with a pole and a simple and a detailed flag; contested positions are local to the point.</summary>
    public CapturePoint CapturePoint(string name, Vector3 position, int owner, float captureRange = 10f,
        Vector3[]? spawnPositions = null, Vector3[]? contestedPositions = null)
    {
        var root = InactiveObject(name, position);
        var point = root.AddComponent<CapturePoint>();
        point.owner = owner;
        point.captureRange = captureRange;
        point.spawnpointContainer = Container(root, "Spawnpoints", spawnPositions ?? Array.Empty<Vector3>());
        point.contestedSpawnpointContainer = Container(root, "ContestedSpawnpoints", contestedPositions ?? Array.Empty<Vector3>());

        var flagParent = new SceneObject("Flag");
        flagParent.Transform.SetParent(root.Transform, false);
        flagParent.Transform.LocalPosition = new Vector3(0f, Game.Battle.CapturePoint.FLAG_LOW_HEIGHT + Game.Battle.CapturePoint.FLAG_RISE, 0f);
        point.flagParent = flagParent.Transform;
        point.lqFlag = FlagCloth(flagParent, "LqFlag");
        point.hqFlag = FlagCloth(flagParent, "HqFlag");

        Finish(root, point);
        return point;
    }

    /// <summary>Makes the points neighbours along the chain, in both directions.</summary>
    public static void Chain(params SpawnPoint[] chain)
    {
        for (int i = 0; i + 1 < chain.Length; i++) Link(chain[i], chain[i + 1]);
    }

    public static void Link(SpawnPoint a, SpawnPoint b)
    {
        if (!a.adjacentSpawnPoints.Contains(b)) a.adjacentSpawnPoints.Add(b);
        if (!b.adjacentSpawnPoints.Contains(a)) b.adjacentSpawnPoints.Add(a);
    }

    // Points wake when activated, after their containers are set, because waking reads them.
    private static SceneObject InactiveObject(string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = position;
        return root;
    }

    private void Finish(SceneObject root, SpawnPoint point)
    {
        root.SetActive(true);
        points.Add(point);
    }

    private static Transform? Container(SceneObject root, string name, Vector3[] localPositions)
    {
        if (localPositions.Length == 0) return null;
        var container = new SceneObject(name);
        container.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < localPositions.Length; i++)
        {
            var marker = new SceneObject($"{name} {i}");
            marker.Transform.SetParent(container.Transform, false);
            marker.Transform.LocalPosition = localPositions[i];
            marker.AddComponent<MeshRenderer>();
        }
        return container.Transform;
    }

    private static SceneObject FlagCloth(SceneObject flagParent, string name)
    {
        var cloth = new SceneObject(name);
        cloth.Transform.SetParent(flagParent.Transform, false);
        var renderer = cloth.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(FLAG_SHADER, name);
        return cloth;
    }
}
