using Platform.Navigation;

namespace Game.Content;

/// <summary>One of a level's navigation meshes: how it is built, and how far inside the terrain's edge it ends.</summary>
public sealed record NavigationMesh(NavMeshBuildSettings Settings, float EdgeMargin)
{
    public NavMeshGraph Build(HeightField ground, IReadOnlyList<ObstacleBox> obstacles) =>
        LevelNavMesh.Build(ground, obstacles, Settings, EdgeMargin);

    /// <summary>Everything of the mesh that a bake depends on.</summary>
    public void AddTo(LevelFingerprint fingerprint)
    {
        fingerprint.Add(EdgeMargin);
        fingerprint.Add(Settings.Name);
        fingerprint.Add(Settings.AgentRadius);
        fingerprint.Add(Settings.AgentHeight);
        fingerprint.Add(Settings.MaxClimb);
        fingerprint.Add(Settings.MaxSlopeDegrees);
        fingerprint.Add(Settings.CollisionMask);
    }
}
