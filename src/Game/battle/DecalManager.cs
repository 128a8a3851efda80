namespace Game.Battle;

/// <summary>The scene's effect manager: launches team-coloured blood drops near the local player.</summary>
public partial class DecalManager : Behaviour
{
    public enum DecalType
    {
        Impact = 0,
        BloodBlue = 1,
        BloodRed = 2,
    }

    public const float BLOOD_LAUNCH_SPEED = 2f;

    /// <summary>Drops further than this from the local player on x or y are not shown.</summary>
    public const float BLOOD_VISIBLE_RANGE = 10f;

    public static DecalManager? instance;

    public SceneObject? bloodDropPrefab;

    static DecalManager() => Host.ProcessReset += () => instance = null;

    protected override void OnWake() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Throws one blood drop from a wound; nothing at the low quality level or far from the local player.</summary>
    public static void AllocBloodDrop(Vector3 point, Vector3 baseVelocity, int team)
    {
        var manager = instance;
        if (!manager.Exists() || QualityLevelSettings.IsLowLevel()) return;
        var player = ActorManager.instance.Exists() ? ActorManager.instance.player : null;
        if (!player.Exists()) return;
        var playerPosition = player.Position();
        if (MathF.Abs(playerPosition.X - point.X) > BLOOD_VISIBLE_RANGE ||
            MathF.Abs(playerPosition.Y - point.Y) > BLOOD_VISIBLE_RANGE) return;

        var drop = GlobalCache.bloodParticle.Alloc(manager.bloodDropPrefab);
        if (drop == null) return;
        drop.Transform.Position = point;
        var particle = drop.GetComponent<BloodParticle>();
        if (particle != null)
        {
            particle.velocity = baseVelocity + (Rng.InsideUnitSphere + Vector3.UnitY) * BLOOD_LAUNCH_SPEED;
            particle.team = team;
        }
        var renderer = drop.GetComponentInChildren<Renderer>();
        if (renderer != null && renderer.Material != null) renderer.Material.Color = ColorScheme.TeamColor(team);
    }
}
