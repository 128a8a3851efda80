using System.Collections;

namespace Game.Battle;

/// <summary>
/// A marker in the level that creates a vehicle from its template at its own place and keeps the
/// spot supplied by its respawn rule. Every spawn attempt waits, testing once a minute, until no
/// soldier, body or vehicle stands on the spot. Offline it spawns by itself; online the battle
/// server orders each spawn.
/// </summary>
public class VehicleSpawner : Behaviour
{
    public enum RespawnType
    {
        AfterDestroyed = 0,
        AfterMoved = 1,
        Never = 2,
    }

    /// <summary>What blocks the spot: soldiers' hitboxes, bodies and vehicles.</summary>
    public const int SPAWN_BLOCK_MASK = (1 << Hitbox.LAYER) | (1 << Hitbox.RAGDOLL_LAYER) | (1 << Vehicle.LAYER);

    /// <summary>Seconds between two tests of a blocked spot.</summary>
    public const float BLOCKED_RETRY_TIME = 60f;

    /// <summary>Only whether anything is found matters.</summary>
    private static readonly Collider[] spawnCollisions = new Collider[1];

    /// <summary>The battle server's number of this spawner.</summary>
    public int syncID;

    /// <summary>Delay of a respawn.</summary>
    public float spawnTime = 16f;

    public RespawnType respawnType = RespawnType.AfterDestroyed;

    /// <summary>The vehicle to create; it must carry a <see cref="Vehicle"/>.</summary>
    public SceneObject? prefab;

    [NonSerialized] public Vehicle? lastSpawnedVehicle;

    /// <summary>Somebody has driven the last spawned vehicle.</summary>
    [NonSerialized] public bool lastSpawnedVehicleHasBeenUsed;

    /// <summary>Radius of the blocking test: the template vehicle's avoidance size.</summary>
    [NonSerialized] public float collisionCheckRadius;

    protected override void OnWake()
    {
        var marker = GetComponent<Renderer>();
        if (marker != null) marker.Enabled = false;
        var template = TemplateVehicle();
        if (template != null) collisionCheckRadius = template.avoidanceSize.Length();
        else Log.Error($"Vehicle spawner {Owner.Name} has no vehicle to spawn.");
    }

    private Vehicle? TemplateVehicle() => prefab.Exists() ? prefab.GetComponent<Vehicle>() : null;

    protected override void OnStart()
    {
        if (!BattleServer.isnetwork) SpawnVehicle();
        StartSpawnCountdown();
    }

    /// <summary>Starts a spawn attempt: offline only, and only in a match with vehicles.</summary>
    public void SpawnVehicle()
    {
        if (BattleServer.isnetwork) return;
        if (GameManager.instance.Exists() && GameManager.instance.noVehicles) return;
        if (TemplateVehicle() == null) return;
        StartRoutine(SpawnRoutine());
    }

    private IEnumerator SpawnRoutine()
    {
        while (SpawnIsBlocked()) yield return new WaitSeconds(BLOCKED_RETRY_TIME);
        var vehicle = Create();
        if (vehicle == null) yield break;
        lastSpawnedVehicle = vehicle;
        lastSpawnedVehicleHasBeenUsed = false;
    }

    private Vehicle? Create()
    {
        if (!prefab.Exists()) return null;
        var copy = World.Instantiate(prefab, Transform.Position, Transform.Rotation);
        var vehicle = copy.GetComponent<Vehicle>();
        if (vehicle == null)
        {
            Log.Error($"Vehicle spawner {Owner.Name}: its template carries no vehicle.");
            World.Destroy(copy);
            return null;
        }
        vehicle.SetSpawner(this);
        return vehicle;
    }

    public void StartSpawnCountdown() => CallLater(nameof(SpawnVehicle), spawnTime);

    public bool SpawnIsBlocked() =>
        Physics.OverlapSphere(Transform.Position, collisionCheckRadius, spawnCollisions, SPAWN_BLOCK_MASK) > 0;

    /// <summary>The last spawned vehicle got its first driver: with the after-moved rule a replacement is planned.</summary>
    public void FirstDriverEntered(Vehicle vehicle)
    {
        if (!ReferenceEquals(vehicle, lastSpawnedVehicle)) return;
        lastSpawnedVehicleHasBeenUsed = true;
        if (respawnType == RespawnType.AfterMoved) StartSpawnCountdown();
    }

    public void VehicleDied(Vehicle vehicle)
    {
        switch (respawnType)
        {
            case RespawnType.AfterDestroyed:
                StartSpawnCountdown();
                break;
            case RespawnType.AfterMoved:
                // A driven vehicle was replaced when its first driver got in.
                if (ReferenceEquals(vehicle, lastSpawnedVehicle) && !lastSpawnedVehicleHasBeenUsed) StartSpawnCountdown();
                break;
        }
    }

    /// <summary>The battle server's spawn: a vehicle with its network twin under the server's number.</summary>
    public SyncableVehicle? SyncSpawn(int syncid)
    {
        var vehicle = Create();
        if (vehicle == null) return null;
        var sync = vehicle.Owner.AddComponent<SyncableVehicle>();
        sync.id = syncid;
        return sync;
    }
}
