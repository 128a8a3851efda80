namespace Game.Content;

/// <summary>
/// Registers the vehicle templates by resource path (a jeep, a quad bike, a tank with its turret,
/// a helicopter with its gun, a boat, and the tank's shell), and places vehicle spawners on a level.
/// </summary>
public static class VehicleContent
{
    public const string JEEP = "Vehicles/Jeep";
    public const string QUAD_BIKE = "Vehicles/Quad Bike";
    public const string TANK = "Vehicles/Tank";
    public const string HELICOPTER = "Vehicles/Helicopter";
    public const string BOAT = "Vehicles/Boat";

    /// <summary>Every drivable template, in the order levels place them.</summary>
    public static readonly string[] All = { JEEP, QUAD_BIKE, TANK, HELICOPTER, BOAT };

    /// <summary>Registers every vehicle template of this host, with the effects and weapons they use; a second call keeps the first.</summary>
    public static void Install()
    {
        EffectsContent.Install();
        WeaponContent.Install();
        VehicleWeapons.RegisterShell(Register);
        Register(JEEP, CarTemplates.Jeep);
        Register(QUAD_BIKE, CarTemplates.QuadBike);
        Register(TANK, TankTemplate.Build);
        Register(HELICOPTER, HelicopterTemplate.Build);
        Register(BOAT, BoatTemplate.Build);
    }

    private static void Register(string path, Func<SceneObject> build)
    {
        if (!Templates.IsRegistered(path)) Templates.Register(path, build);
    }

    /// <summary>
    /// A spawner of the vehicle at that path, placed in the current scene (its marker hidden when it
    /// wakes). Null, with an error, for a path that holds no vehicle.
    /// </summary>
    public static VehicleSpawner? PlaceSpawner(string vehiclePath, Vector3 position, Quaternion rotation,
        VehicleSpawner.RespawnType respawnType = VehicleSpawner.RespawnType.AfterDestroyed, float spawnTime = 16f)
    {
        Install();
        var template = Resources.Load(vehiclePath);
        if (template == null || template.GetComponent<Vehicle>() == null)
        {
            Log.Error($"VehicleContent: \"{vehiclePath}\" is not a vehicle template.");
            return null;
        }
        var holder = Templates.Build(() =>
        {
            var marker = new SceneObject(template.Name + " Spawner");
            marker.AddComponent<MeshRenderer>().SharedMaterial = new Material("Editor/Marker", "Vehicle Spawner");
            var s = marker.AddComponent<VehicleSpawner>();
            s.prefab = template;
            s.respawnType = respawnType;
            s.spawnTime = spawnTime;
            return marker;
        });
        var spawner = World.Instantiate(holder, position, rotation);
        return spawner.GetComponent<VehicleSpawner>();
    }

    /// <summary>Where a side's motor pool puts each vehicle: metres to the right of and ahead of its centre.</summary>
    public static readonly (string Path, float Right, float Ahead)[] MotorPool =
    {
        (JEEP, 8f, 0f),
        (QUAD_BIKE, 15f, 0f),
        (TANK, -10f, 0f),
        (HELICOPTER, 0f, -16f),
    };

    /// <summary>
    /// A side's vehicle spawners around a point on the ground, facing the way its vehicles should
    /// leave: a jeep and a quad bike to the right, a tank to the left, a helicopter behind. The
    /// spots lie far enough apart that no vehicle blocks another's spot.
    /// </summary>
    public static List<VehicleSpawner> PlaceMotorPool(Vector3 centre, Vector3 facing, bool withHelicopter = true)
    {
        var forward = new Vector3(facing.X, 0f, facing.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var rotation = Mathx.LookRotation(forward, Vector3.UnitY);
        var spawners = new List<VehicleSpawner>();
        foreach (var (path, r, a) in MotorPool)
        {
            if (path == HELICOPTER && !withHelicopter) continue;
            var spawner = PlaceSpawner(path, centre + right * r + forward * a, rotation);
            if (spawner != null) spawners.Add(spawner);
        }
        return spawners;
    }
}
