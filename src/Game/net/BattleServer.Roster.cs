namespace Game.Net;

// The synced players, vehicles and pickups, and the map objects the server numbers.
public sealed partial class BattleServer
{
    public const string REMOTE_CHARACTER_PATH = "1New/RemoteCharacter";
    public const string REMOTE_MEDIC_PACK_PATH = "1New/RemoteMedicPack";
    public const string REMOTE_AMMO_PACK_PATH = "1New/RemoteAmmoPack";
    public const string REMOTE_GRENADE_PATH = "1New/RemoteGrenade";

    /// <summary>Where a remote soldier waits until the server respawns it.</summary>
    public static readonly Vector3 REMOTE_WAITING_PLACE = new(0f, 1000f, 0f);

    /// <summary>Ids the server gives to capture points and spawners.</summary>
    public const int MIN_MAP_ID = 1;
    public const int MAX_MAP_ID = 100;

    /// <summary>Nothing farther than this is the nearest map object of an answered position.</summary>
    public const float NEAREST_BOUND = 999999f;

    /// <summary>The local player and every remote player.</summary>
    public readonly List<SyncablePlayer> syncs = new();

    /// <summary>Synced vehicles.</summary>
    public readonly List<SyncableVehicle> vehivles = new();

    /// <summary>Synced pickups by server id.</summary>
    public readonly Dictionary<int, SyncableSceneObject> sceneobjs = new();

    public SceneObject? remoteMedicPack;
    public SceneObject? remoteAmmoPack;
    public SceneObject? remoteGrenade;

    public CapturePoint[]? caplist;
    public VehicleSpawner[]? vehlist;

    public SyncablePlayer? GetSyncablePlayer(int id)
    {
        foreach (var player in syncs)
        {
            if (player.Exists() && player.id == id) return player;
        }
        return null;
    }

    public SyncableVehicle? GetSyncableVehicle(int id)
    {
        foreach (var vehicle in vehivles)
        {
            if (vehicle.Exists() && vehicle.id == id) return vehicle;
        }
        return null;
    }

    public SyncableSceneObject? GetSyncableSceneObject(int id) => sceneobjs.TryGetValue(id, out var obj) ? obj : null;

    public void RemoveSyncableSceneObject(int id) => sceneobjs.Remove(id);

    public CapturePoint? GetCapturePoint(int id)
    {
        foreach (var point in CapturePoints())
        {
            if (point.Exists() && point.syncID == id) return point;
        }
        return null;
    }

    public VehicleSpawner? GetVehicleSpawner(int id)
    {
        foreach (var spawner in VehicleSpawners())
        {
            if (spawner.Exists() && spawner.syncID == id) return spawner;
        }
        return null;
    }

    public SceneObject? GetMedicPackPrefab() => remoteMedicPack ??= Resources.Load(REMOTE_MEDIC_PACK_PATH);

    public SceneObject? GetAmmoPackPrefab() => remoteAmmoPack ??= Resources.Load(REMOTE_AMMO_PACK_PATH);

    public SceneObject? GetGrenadePrefab() => remoteGrenade ??= Resources.Load(REMOTE_GRENADE_PATH);

    private CapturePoint[] CapturePoints() => caplist ??= World.FindAll<CapturePoint>();

    private VehicleSpawner[] VehicleSpawners() => vehlist ??= World.FindAll<VehicleSpawner>();

    /// <summary>
    /// A remote player from the server's list. Id 0 and the own id are no remote player; a
    /// known id replaces the old entry, so a repeated arrival never leaves a twin behind.
    /// </summary>
    private void AddRemote(int id, int team)
    {
        var local = FpsActorController.instance;
        int ownId = local.Exists() && local.sync.Exists() ? local.sync.id : 0;
        if (id == 0 || (Joined && id == ownId))
        {
            Log.Warning("[NetWork]: ignored player " + id + " as a remote player");
            return;
        }
        var known = GetSyncablePlayer(id);
        if (known.Exists())
        {
            if (known.HasLocalControl) return;
            syncs.Remove(known);
            World.Destroy(known.Owner);
        }
        CreateRemote(id, team);
    }

    /// <summary>A remote soldier, waiting out of the battle until the server respawns it.</summary>
    public SyncablePlayer? CreateRemote(int id, int team)
    {
        var template = Resources.Load(REMOTE_CHARACTER_PATH);
        if (template == null)
        {
            Log.Error("[NetWork]: no remote character template at " + REMOTE_CHARACTER_PATH);
            return null;
        }
        var remote = World.Instantiate(template, REMOTE_WAITING_PLACE, Quaternion.Identity);
        var controller = remote.GetComponent<RemoteActorController>();
        var sync = remote.AddComponent<SyncablePlayer>();
        sync.id = id;
        if (controller != null)
        {
            if (controller.actor.Exists()) controller.actor.SetTeam(team);
            controller.sync = sync;
        }
        syncs.Add(sync);
        return sync;
    }

    /// <summary>Uploads the capture points: positions and owner codes (2 red, 1 blue, 0 neutral).</summary>
    public void SendUploadCapturePoint()
    {
        var points = CapturePoints();
        int count = Math.Min(points.Length, byte.MaxValue);
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.upload_capturepoint).WriteByte((byte)count);
        for (int i = 0; i < count; i++)
        {
            var point = points[i];
            var p = point.Exists() ? point.Transform.Position : Vector3.Zero;
            int owner = point.Exists() ? point.owner : -1;
            msg.WriteFloat(p.X).WriteFloat(p.Y).WriteFloat(p.Z).WriteByte(owner switch { 1 => 2, 0 => 1, _ => 0 });
        }
        Send(msg);
    }

    /// <summary>Uploads the vehicle spawners once: kind, position and rotation of 1 to 29 spawners.</summary>
    public void SendUploadVehicleSpawnner()
    {
        if (vehicleSpawnersUploaded) return;
        var spawners = VehicleSpawners();
        if (spawners.Length == 0 || spawners.Length > MAX_UPLOADED_SPAWNERS) return;
        vehicleSpawnersUploaded = true;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.upload_vehiclespawnner).WriteByte((byte)spawners.Length);
        foreach (var spawner in spawners)
        {
            var p = spawner.Transform.Position;
            var r = spawner.Transform.Rotation;
            msg.WriteByte(SpawnerKind(spawner))
                .WriteFloat(p.X).WriteFloat(p.Y).WriteFloat(p.Z)
                .WriteFloat(r.X).WriteFloat(r.Y).WriteFloat(r.Z).WriteFloat(r.W);
        }
        Send(msg);
    }

    /// <summary>The server's kind of a spawner's vehicle, from its template's name.</summary>
    public static byte SpawnerKind(VehicleSpawner spawner)
    {
        var name = spawner.prefab.Exists() ? spawner.prefab.Name.Replace(" ", "").ToLowerInvariant() : "";
        if (name.Contains("jeep")) return 1;
        if (name.Contains("tank")) return 2;
        if (name.Contains("helicopter")) return 3;
        if (name.Contains("quadbike")) return 4;
        return 0;
    }

    public void SyncUploadCapturePoint(Vector3 pos, int id)
    {
        if (id < MIN_MAP_ID || id > MAX_MAP_ID) return;
        var nearest = Nearest(CapturePoints(), pos);
        if (nearest != null) nearest.syncID = id;
    }

    public void SyncUploadVehicleSpawnner(Vector3 pos, int id)
    {
        if (id < MIN_MAP_ID || id > MAX_MAP_ID) return;
        var nearest = Nearest(VehicleSpawners(), pos);
        if (nearest != null) nearest.syncID = id;
    }

    /// <summary>The object nearest to the position; on equal distances the later one.</summary>
    private static T? Nearest<T>(T[] candidates, Vector3 pos) where T : Behaviour
    {
        T? best = null;
        float bound = NEAREST_BOUND;
        foreach (var candidate in candidates)
        {
            if (!candidate.Exists()) continue;
            float distance = Vector3.Distance(candidate.Transform.Position, pos);
            if (distance <= bound)
            {
                bound = distance;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The spawner the server names makes the vehicle, unless a live vehicle already has the id.</summary>
    public void SyncSpawnVehicle(int id, int syncid)
    {
        var spawner = GetVehicleSpawner(id);
        if (spawner == null)
        {
            Log.Error("can not find spawn car spawnner-id " + id);
            return;
        }
        if (GetSyncableVehicle(syncid).Exists())
        {
            Log.Warning("[NetWork]: ignored a second spawn of vehicle " + syncid);
            return;
        }
        var vehicle = spawner.SyncSpawn(syncid);
        if (vehicle.Exists() && !vehivles.Contains(vehicle)) vehivles.Add(vehicle);
    }

    /// <summary>
    /// A thrown object the server registered: the local player's own pack when the wait id and
    /// the kind both match it, otherwise a remote one from its template. An id already registered
    /// is refused before a remote one is made, so no unregistered twin is left lying. The own pack
    /// exists already and takes the id even then: left unregistered, the server's delete could
    /// never remove it. The object stored before is dropped, since the server's id now names the pack.
    /// </summary>
    private void SpawnSceneObject(SceneObjectSpawn spawn)
    {
        bool taken = sceneobjs.TryGetValue(spawn.Id, out var stored) && stored.Exists();
        if (taken) Log.Error("[NetWork]: scene object " + spawn.Id + " is already registered");
        if (waitsceneobjs.TryGetValue(spawn.WaitId, out var waiting) && KindOf(waiting) == spawn.Kind)
        {
            waitsceneobjs.Remove(spawn.WaitId);
            if (!waiting.Exists()) return;
            if (taken && !ReferenceEquals(stored!.Owner, waiting.Owner)) World.Destroy(stored.Owner);
            Register(waiting.Owner, spawn.Id);
            return;
        }
        if (taken) return;
        if (spawn.Kind is < (int)SyncableSceneObject.Type.medicpack or > (int)SyncableSceneObject.Type.grenade)
        {
            Log.Error("error");
            return;
        }
        var template = spawn.Kind switch
        {
            (int)SyncableSceneObject.Type.grenade => GetGrenadePrefab(),
            (int)SyncableSceneObject.Type.ammopack => GetAmmoPackPrefab(),
            _ => GetMedicPackPrefab(),
        };
        if (template == null)
        {
            Log.Error("[NetWork]: no template for scene objects of kind " + spawn.Kind);
            return;
        }
        var made = World.Instantiate(template, spawn.Position, spawn.Rotation);
        // A remote grenade only shows its flight and blast; the server applies its damage.
        if (spawn.Kind == (int)SyncableSceneObject.Type.grenade) return;
        Register(made, spawn.Id);
    }

    private void Register(SceneObject obj, int id)
    {
        var synced = obj.GetComponent<SyncableSceneObject>() ?? obj.AddComponent<SyncableSceneObject>();
        synced.id = id;
        sceneobjs[id] = synced;
    }

    /// <summary>The scene-object kind of a waiting pack.</summary>
    private static int KindOf(Component waiting) => waiting switch
    {
        Medipack => (int)SyncableSceneObject.Type.medicpack,
        Ammobox => (int)SyncableSceneObject.Type.ammopack,
        _ => (int)SyncableSceneObject.Type.none,
    };
}
