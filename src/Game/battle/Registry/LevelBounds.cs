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
}
