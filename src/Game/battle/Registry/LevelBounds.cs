namespace Game.Battle;

/// <summary>The level's playable box: centred on this object, as large as its local scale; its box mesh is only an editing aid.</summary>
public class LevelBounds : Behaviour
{
    public static LevelBounds? instance;

    public Bounds bounds;

    static LevelBounds() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        bounds = new Bounds(Transform.Position, Transform.LocalScale);
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A level without bounds has no outside; the box's faces count as inside.</summary>
    public static bool IsInside(Vector3 point)
    {
        var level = instance;
        if (!level.Exists()) return true;
        return level.bounds.Contains(point);
    }

    /// <summary>Whether a point's ground position lies in the bounds' ground plan shrunk by a margin on every side; true without bounds.</summary>
    public static bool IsWellInside(Vector3 point, float margin)
    {
        var level = instance;
        if (!level.Exists()) return true;
        var b = level.bounds;
        return point.X >= b.Min.X + margin && point.X <= b.Max.X - margin && point.Z >= b.Min.Z + margin && point.Z <= b.Max.Z - margin;
    }

    /// <summary>
    /// The point moved on the ground plan into the bounds shrunk by a margin (to the middle where the
    /// margin leaves no room), its height kept; unchanged without bounds.
    /// </summary>
    public static Vector3 ClampWellInside(Vector3 point, float margin)
    {
        var level = instance;
        if (!level.Exists()) return point;
        var b = level.bounds;
        return new Vector3(Shrunk(point.X, b.Min.X, b.Max.X, margin), point.Y, Shrunk(point.Z, b.Min.Z, b.Max.Z, margin));
    }

    private static float Shrunk(float value, float min, float max, float margin)
    {
        float low = min + margin, high = max - margin;
        return low > high ? (min + max) / 2f : Math.Clamp(value, low, high);
    }
}
