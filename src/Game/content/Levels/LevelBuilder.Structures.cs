using Platform.Navigation;

namespace Game.Content;

// Buildings, walls, trenches and crates: solid boxes standing on the ground, seen by the physics
// and cut out of the navigation meshes.
public sealed partial class LevelBuilder
{
    public const string BOX_SHADER = "Standard";

    /// <summary>How far below the lowest ground under it a box reaches, so that no gap shows on a slope.</summary>
    public const float FOUNDATION_DEPTH = 0.5f;

    public static readonly Color BuildingColor = new(0.62f, 0.56f, 0.48f);
    public static readonly Color WallColor = new(0.55f, 0.55f, 0.52f);
    public static readonly Color SandbagColor = new(0.66f, 0.6f, 0.42f);
    public static readonly Color TimberColor = new(0.45f, 0.33f, 0.22f);

    private readonly List<ObstacleBox> obstacles = new();

    /// <summary>Every box stood so far, as the navigation meshes see them.</summary>
    public IReadOnlyList<ObstacleBox> Obstacles => obstacles;

    /// <summary>
    /// A box over a rectangle of the ground plane, standing <paramref name="height"/> above the
    /// highest ground under it. Its faces are moved onto the navigation grid of the ground (see
    /// <see cref="LevelTerrain.SnapSpan"/>) unless <paramref name="snap"/> is false.
    /// </summary>
    public SceneObject Block(string name, float x0, float z0, float x1, float z1, float height, Color color, bool snap = true)
    {
        if (snap && LevelTerrain is { } terrain)
        {
            (x0, x1) = terrain.SnapSpan(x0, x1, NavigationSettings.COVER_CLEARANCE);
            (z0, z1) = terrain.SnapSpan(z0, z1, NavigationSettings.COVER_CLEARANCE);
        }
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        var (low, high) = LevelTerrain?.HeightRange(x0, z0, x1, z1) ?? (0f, 0f);
        float bottom = low - FOUNDATION_DEPTH, top = high + height;
        var centre = new Vector3((x0 + x1) / 2f, (bottom + top) / 2f, (z0 + z1) / 2f);
        var size = new Vector3(x1 - x0, top - bottom, z1 - z0);

        var box = new SceneObject(name) { Layer = LEVEL_LAYER };
        box.Transform.Position = centre;
        box.AddComponent<BoxCollider>().Size = size;
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(BOX_SHADER, name) { Color = color };
        obstacles.Add(new ObstacleBox(centre, size / 2f));
        return box;
    }

    /// <summary>A solid building over a rectangle.</summary>
    public SceneObject Building(string name, float x0, float z0, float x1, float z1, float height) =>
        Block(name, x0, z0, x1, z1, height, BuildingColor);

    /// <summary>A straight wall along x or along z (the longer way between the two ends), as thin as the grid allows.</summary>
    public SceneObject Wall(string name, Vector2 from, Vector2 to, float height, Color color)
    {
        const float thin = 0.1f;
        return MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y)
            ? Block(name, from.X, from.Y - thin, to.X, from.Y + thin, height, color)
            : Block(name, from.X - thin, from.Y, from.X + thin, to.Y, height, color);
    }

    /// <summary>
    /// A trench lane along x or z: two parapets of <paramref name="height"/> with a lane of about
    /// <paramref name="laneWidth"/> metres between their inner faces.
    /// </summary>
    public void Trench(string name, Vector2 from, Vector2 to, float laneWidth, float height)
    {
        float half = laneWidth / 2f + 0.25f;
        if (MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y))
        {
            Wall(name + " North", new Vector2(from.X, from.Y + half), new Vector2(to.X, from.Y + half), height, SandbagColor);
            Wall(name + " South", new Vector2(from.X, from.Y - half), new Vector2(to.X, from.Y - half), height, SandbagColor);
        }
        else
        {
            Wall(name + " East", new Vector2(from.X + half, from.Y), new Vector2(from.X + half, to.Y), height, SandbagColor);
            Wall(name + " West", new Vector2(from.X - half, from.Y), new Vector2(from.X - half, to.Y), height, SandbagColor);
        }
    }

    /// <summary>True when a point of the ground plane lies inside a box or nearer to one than the margin.</summary>
    public bool IsBlocked(float x, float z, float margin)
    {
        foreach (var box in obstacles)
        {
            if (MathF.Abs(x - box.Center.X) < box.HalfExtents.X + margin && MathF.Abs(z - box.Center.Z) < box.HalfExtents.Z + margin) return true;
        }
        return false;
    }
}
