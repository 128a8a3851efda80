namespace Platform.Navigation;

/// <summary>How a navigation mesh is built from walkable geometry.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Triangles steeper than this (degrees from horizontal) are left out.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Triangles closer than this to an obstacle (seen from above) are left out.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles whose bottom is at least this high above the ground can be walked under.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Obstacles whose top is at most this high above the ground can be stepped over.</summary>
    public float MaxClimb { get; init; } = 0.3f;

    /// <summary>Physics layers the geometry came from; stored on the graph for tools that probe around nodes.</summary>
    public int CollisionMask { get; init; } = -1;

    public string Name { get; init; } = "";
}
