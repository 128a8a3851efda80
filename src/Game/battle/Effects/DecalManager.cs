namespace Game.Battle;

/// <summary>
/// The scene's effect manager: throws team-coloured blood drops near the local player and offers
/// the impact-decal entry point, which draws nothing.
/// </summary>
public partial class DecalManager : Behaviour
{
    public enum DecalType
    {
        Impact = 0,
        BloodBlue = 1,
        BloodRed = 2,
    }

    public const float BLOOD_LAUNCH_SPEED = 2f;

    /// <summary>Drops further than this from the local player on x or on y are not worth showing.</summary>
    public const float BLOOD_VISIBLE_RANGE = 10f;

    public static DecalManager? instance;

    public SceneObject? bloodDropPrefab;
    public SceneObject? impactPrefab;
    public SceneObject? bloodPrefab;

    static DecalManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Decals are switched off: the call is kept for the projectiles and draws nothing.</summary>
    public static void AddDecal(Vector3 point, Vector3 normal, float size, DecalType type)
    {
    }

    public static bool CanSpawnDecal() => false;

    /// <summary>
    /// Throws one drop from a wound: up and outwards from the base velocity, in the team's colour.
    /// Nothing at the low quality level, without a manager, without a local player or too far from him.
    /// </summary>
    /// <returns>The drop, or null when none was thrown.</returns>
    public static BloodParticle? AllocBloodDrop(Vector3 point, Vector3 baseVelocity, int team)
    {
        if (QualityLevelSettings.IsLowLevel()) return null;
        var manager = instance;
        if (!manager.Exists()) return null;
        // Without a local player there is nobody to see the drop.
        var registry = ActorManager.instance;
        var player = registry.Exists() ? registry.player : null;
        if (!player.Exists() || !WithinVisibleRange(player.Position(), point)) return null;

        var drop = GlobalCache.bloodParticle.Alloc(manager.bloodDropPrefab);
        if (drop == null) return null;
        drop.Transform.Position = point;
        var particle = drop.GetComponent<BloodParticle>();
        if (particle != null)
        {
            particle.velocity = baseVelocity + (Rng.InsideUnitSphere + Vector3.UnitY) * BLOOD_LAUNCH_SPEED;
            particle.team = team;
        }
        // The drop's own material copy, made once per pooled drop and kept.
        var renderer = drop.GetComponentInChildren<Renderer>();
        var material = renderer != null ? renderer.Material : null;
        if (material != null) material.Color = ColorScheme.TeamColor(team);
        return particle;
    }

    /// <summary>Only x and y are compared, so a drop far along z still counts as near.</summary>
    public static bool WithinVisibleRange(Vector3 playerPosition, Vector3 point) =>
        MathF.Abs(playerPosition.X - point.X) <= BLOOD_VISIBLE_RANGE &&
        MathF.Abs(playerPosition.Y - point.Y) <= BLOOD_VISIBLE_RANGE;
}
