namespace Game.Content;

/// <summary>What every built-in layout shares: placing capture points with their spawn positions, and the finish.</summary>
internal static class LevelLayout
{
    /// <summary>Exact spawn positions around a point: a ring this far out.</summary>
    public const float SPAWN_RING_RADIUS = 6f;

    public const int SPAWN_RING_COUNT = 8;

    /// <summary>Positions used while the point is contested, one per side, this far out.</summary>
    public const float CONTESTED_RING_RADIUS = 20f;

    public const int CONTESTED_RING_COUNT = 6;

    /// <summary>Boxes keep this far from a spawn position.</summary>
    public const float SPAWN_CLEARANCE = 1.5f;

    /// <summary>Ground kept free around each point's flag.</summary>
    public const float POINT_CLEARING = 9f;

    public static string PointName(int index) => "Point " + (char)('A' + index);

    /// <summary>
    /// A capture point on the ground with its rings of spawn positions; positions inside or next
    /// to a box, or under water, are left out.
    /// </summary>
    public static CapturePoint Point(LevelBuilder b, int index, Vector2 at, int owner, float captureRange = 12f)
    {
        var centre = b.OnGround(at.X, at.Y);
        var spawns = Ring(b, centre, SPAWN_RING_RADIUS, SPAWN_RING_COUNT, 0f);
        var contested = Ring(b, centre, CONTESTED_RING_RADIUS, CONTESTED_RING_COUNT, 15f);
        var point = b.CapturePoint(PointName(index), centre, owner, captureRange, spawns, contested);
        return point;
    }

    private static Vector3[] Ring(LevelBuilder b, Vector3 centre, float radius, int count, float turnDegrees)
    {
        var local = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float angle = (turnDegrees + 360f * i / count) * MathF.PI / 180f;
            float x = centre.X + radius * MathF.Sin(angle), z = centre.Z + radius * MathF.Cos(angle);
            if (b.IsBlocked(x, z, SPAWN_CLEARANCE)) continue;
            float y = b.HeightAt(x, z);
            if (y < b.WaterHeight + 0.2f) continue;
            local.Add(new Vector3(x, y, z) - centre);
        }
        return local.ToArray();
    }

    /// <summary>True when a box over the rectangle would come near a point's flag.</summary>
    public static bool CrowdsAPoint(IReadOnlyList<Vector2> points, float x0, float z0, float x1, float z1, float clearing = POINT_CLEARING)
    {
        foreach (var p in points)
        {
            float dx = MathF.Max(0f, MathF.Max(x0 - p.X, p.X - x1));
            float dz = MathF.Max(0f, MathF.Max(z0 - p.Y, p.Y - z1));
            if (dx * dx + dz * dz < clearing * clearing) return true;
        }
        return false;
    }

    /// <summary>Bounds with the level's edge, cameras, light, the level's managers and, last, the navigation.</summary>
    public static void Finish(LevelBuilder b, LevelDefinition level)
    {
        var terrain = b.LevelTerrain!;
        b.EnclosedBounds();
        float edge = terrain.Size / 2f;
        b.SceneryCamera(new Vector3(-edge * 0.6f, terrain.MaxHeight + 60f, -edge * 0.6f), Vector3.Zero);
        b.MinimapCamera(terrain.Size, terrain.MaxHeight);
        b.Sky(new Color(0.55f, 0.6f, 0.68f), new Color(0.7f, 0.74f, 0.8f), 0.004f);
        b.LevelManagers();
        b.Navigation(level.Name);
    }
}
