using Platform.Navigation;

namespace Game.Content;

/// <summary>How the built-in levels' navigation meshes are built from their geometry.</summary>
public static class NavigationSettings
{
    public const float INFANTRY_RADIUS = 0.5f;

    /// <summary>
    /// How far box faces stand from the navigation grid's lines: past the soldier's radius (so the
    /// mesh keeps the cell next to the box) and within the cover search's reach of twice the radius.
    /// </summary>
    public const float COVER_CLEARANCE = 1.5f * INFANTRY_RADIUS;

    /// <summary>Level geometry lies on the level layer only; soldiers' hitboxes are not obstacles.</summary>
    public const int LEVEL_MASK = 1 << LevelBuilder.LEVEL_LAYER;

    /// <summary>Graph 0: soldiers on foot, and the bots' every path.</summary>
    public static readonly NavMeshBuildSettings Infantry = new()
    {
        Name = "Infantry",
        AgentRadius = INFANTRY_RADIUS,
        AgentHeight = 1.8f,
        MaxClimb = 0.3f,
        MaxSlopeDegrees = 40f,
        CollisionMask = LEVEL_MASK,
    };

    /// <summary>Graph 2: vehicles, wider and kept off steep ground.</summary>
    public static readonly NavMeshBuildSettings Vehicle = new()
    {
        Name = "Vehicle",
        AgentRadius = 2f,
        AgentHeight = 3f,
        MaxClimb = 0.3f,
        MaxSlopeDegrees = 30f,
        CollisionMask = LEVEL_MASK,
    };

    /// <summary>
    /// No infantry node lies nearer the terrain's edge than this, so bots never plan a way to it:
    /// a soldier who follows his path a little wide still stands well inside the level.
    /// </summary>
    public const float INFANTRY_EDGE_MARGIN = 8f;

    /// <summary>Vehicles keep further from the edge: they swing wide in turns and need room to stop.</summary>
    public const float VEHICLE_EDGE_MARGIN = 20f;

    /// <summary>Graph 0's mesh, ending the infantry margin inside the edge.</summary>
    public static readonly NavigationMesh InfantryMesh = new(Infantry, INFANTRY_EDGE_MARGIN);

    /// <summary>Graph 2's mesh, ending the vehicles' margin inside the edge.</summary>
    public static readonly NavigationMesh VehicleMesh = new(Vehicle, VEHICLE_EDGE_MARGIN);

    public static void AddTo(LevelFingerprint fingerprint)
    {
        InfantryMesh.AddTo(fingerprint);
        VehicleMesh.AddTo(fingerprint);
    }
}
