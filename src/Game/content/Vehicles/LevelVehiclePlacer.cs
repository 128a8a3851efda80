namespace Game.Content;

/// <summary>
/// Part of every built-in level: once the level's ground and buildings are live, it puts the
/// vehicle spawners on it (they look for clear, level ground with physics queries, which see a
/// level's colliders only after the load has woken them).
/// </summary>
public sealed class LevelVehiclePlacer : Behaviour
{
    public const string OBJECT_NAME = "Vehicle spawners";

    [NonSerialized] public List<VehicleSpawner> placed = new();

    protected override void OnStart()
    {
        placed = LevelVehicles.Place();
        Enabled = false;
    }
}
