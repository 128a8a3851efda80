namespace Game.Battle;

/// <summary>
/// Scales the terrain's grass and details by the quality level: factors of the density and reach
/// the terrain was authored with.
/// </summary>
public sealed class DetailObjectQuality : Behaviour
{
    /// <summary>Below this density the terrain draws no trees or foliage at all.</summary>
    public const float MinVisibleDensity = 0.01f;

    public static DetailObjectQuality? instance;

    [NonSerialized] public float maxDensity;
    [NonSerialized] public float maxDistance;
    public float vegetationDensity = 1f;
    public float vegetationDistance = 5f;

    [NonSerialized] private Terrain? terrain;

    static DetailObjectQuality() => Host.ProcessReset += () => instance = null;

    protected override void OnWake()
    {
        instance = this;
        terrain = GetComponent<Terrain>();
        if (terrain == null)
        {
            Log.Warning($"DetailObjectQuality on '{Owner.Name}' has no terrain; vegetation quality is off.");
        }
        else
        {
            maxDensity = terrain.DetailObjectDensity;
            maxDistance = terrain.DetailObjectDistance;
        }
        TrySyncApplySettings();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes the vegetation factors of the level in force and applies them; nothing without an instance.</summary>
    public static void TrySyncApplySettings()
    {
        var q = instance;
        if (!q.Exists()) return;
        switch (QualityLevelSettings.level)
        {
            case QualityLevelSettings.Level.Low:
                q.vegetationDensity = 0f;
                q.vegetationDistance = 0f;
                break;
            case QualityLevelSettings.Level.Normal:
                q.vegetationDensity = 0.2f;
                q.vegetationDistance = 0.2f;
                break;
            case QualityLevelSettings.Level.Ultimate:
                q.vegetationDensity = 0.5f;
                q.vegetationDistance = 0.4f;
                break;
        }
        q.ApplyQuality();
    }

    public void ApplyQuality()
    {
        if (!terrain.Exists()) return;
        float density = Mathx.Clamp01(vegetationDensity);
        terrain.DrawTreesAndFoliage = density >= MinVisibleDensity;
        terrain.DetailObjectDistance = vegetationDistance * maxDistance;
        terrain.DetailObjectDensity = density * maxDensity;
        terrain.DrawInstanced = true;
    }
}
