namespace Game.Battle;

/// <summary>
/// The common base of every drivable machine: its seats, who sits inside and which team owns it,
/// its health with smoke, fire, death, explosion and removal, crash damage and ramming, and the
/// questions bots ask before they use or avoid it. The kinds add their own driving by overriding
/// the creation step, the physics step and the virtual operations; an override runs the base first.
/// </summary>
public partial class Vehicle : Behaviour
{
    /// <summary>The vehicles' physics layer.</summary>
    public const int LAYER = 12;

    /// <summary>Below this speed the vehicle cannot ram.</summary>
    public const float RAM_MIN_SPEED = 3f;

    /// <summary>Speed below which the vehicle counts as standing.</summary>
    public const float STILL_SPEED = 0.2f;

    /// <summary>Engine sound reach.</summary>
    public const float ENGINE_SOUND_MAX_DISTANCE = 30f;

    /// <summary>What a soldier seated in it counts as when bots choose a weapon.</summary>
    public Actor.TargetType targetType = Actor.TargetType.Unarmored;

    /// <summary>The seats; seat 0 is the driver's.</summary>
    public Seat[] seats = Array.Empty<Seat>();

    [NonSerialized] public RigidBody? rigidbody;

    /// <summary>The spawner that created it, if any.</summary>
    [NonSerialized] public VehicleSpawner? spawner;

    /// <summary>Engine sound: 3D, 30 reach, logarithmic roll-off.</summary>
    [NonSerialized] public AudioSource? audio;

    /// <summary>The network twin, online only; taken before the first frame.</summary>
    [NonSerialized] public SyncableVehicle? sync;

    /// <summary>The minimap icon of a soldier seated in it.</summary>
    public Texture? blip;

    /// <summary>A tank's secondary turret, which receives network rotations.</summary>
    public MountedTurret? tankAnotherTurrent;

    /// <summary>A tank's main gun, for network rotations and shots.</summary>
    public TankTurret? tankMainTurrent;

    /// <summary>A helicopter's gun, for network shots.</summary>
    public AlternatingMountedWeapon? helicopterMainWeapon;

    /// <summary>The hull's solid colliders, found on first use.</summary>
    [NonSerialized] private Collider[]? hullColliders;

    /// <summary>Carried with the template; nothing here depends on it.</summary>
    public bool directJavelinPath;

    /// <summary>The creation step: body, engine sound, registration, health, timers and seat ids.</summary>
    protected override void OnWake()
    {
        // Seated soldiers sit inside the hull and its seats: touching them is no event, and testing it every step costs.
        Physics.IgnoreLayerCollision(Hitbox.SEATED_LAYER, LAYER);
        Physics.IgnoreLayerCollision(Hitbox.SEATED_LAYER, Seat.LAYER);
        rigidbody = GetComponent<RigidBody>();
        audio = GetComponent<AudioSource>();
        if (audio != null)
        {
            audio.SpatialBlend = 1f;
            audio.MaxDistance = ENGINE_SOUND_MAX_DISTANCE;
            audio.RolloffMode = AudioRolloffMode.Logarithmic;
        }
        if (!BattleServer.isnetwork) ActorManager.RegisterVehicle(this);
        health = maxHealth;
        if (blockSensor.Exists()) blockSensorOrigin = blockSensor.Transform.LocalPosition;
        cannotRamAction.Start();
        avoidanceCoarseRadius = avoidanceSize.Length();
        for (int i = 0; i < seats.Length; i++)
        {
            if (seats[i].Exists()) seats[i].seatid = i;
        }
    }

    protected override void OnStart()
    {
        if (BattleServer.isnetwork) sync = GetComponent<SyncableVehicle>();
    }

    /// <summary>A vehicle removed any other way than by its own clean-up leaves the registry too.</summary>
    protected override void OnDestroyed()
    {
        ActorManager.DropVehicle(this);
    }

    /// <summary>Each fixed step: ramming, the burn countdown and the draining of bots' seat claims.</summary>
    protected override void OnPhysicsStep()
    {
        if (rigidbody != null && rigidbody.Velocity.Length() < RAM_MIN_SPEED) cannotRamAction.Start();
        if (cannotRamAction.TrueDone()) RamCheck();

        if (burning && !dead)
        {
            burnTime -= Clock.DeltaTime;
            if (burnTime < 0f) Die();
        }

        if (drainClaimAction.TrueDone() && seatsClaimedByBots > 0)
        {
            seatsClaimedByBots = Math.Max(0, seatsClaimedByBots - 1);
            drainClaimAction.Start();
        }
    }

    public void SetSpawner(VehicleSpawner spawner) => this.spawner = spawner;

    // Motion -------------------------------------------------------------------------------------

    public Vector3 Velocity() => rigidbody != null ? rigidbody.Velocity : Vector3.Zero;

    public Vector3 LocalVelocity() => Transform.InverseTransformDirection(Velocity());

    public bool IsStill() => Velocity().Length() < STILL_SPEED;

    /// <summary>
    /// The middle of the hull: the centre of the solid colliders on the vehicle's own object, or its
    /// position without any. Sights aim here, since most vehicles have their origin on the ground.
    /// </summary>
    public Vector3 BodyCentre() => HullBounds()?.Center ?? Transform.Position;

    /// <summary>The world bounds of the solid colliders on the vehicle's own object; none without any enabled.</summary>
    public Bounds? HullBounds()
    {
        hullColliders ??= GetComponents<Collider>().Where(c => !c.IsTrigger).ToArray();
        Bounds? hull = null;
        foreach (var collider in hullColliders)
        {
            if (!collider.Exists() || !collider.Enabled) continue;
            var bounds = collider.Bounds;
            if (hull is { } sofar)
            {
                sofar.Encapsulate(bounds);
                hull = sofar;
            }
            else hull = bounds;
        }
        return hull;
    }

    /// <summary>Bots steer around a vehicle that stands.</summary>
    public virtual bool ShouldBeAvoided() => IsStill();

    /// <summary>Driver input with every component within [-1, 1].</summary>
    public static Vector2 Clamp2(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    public static Vector4 Clamp4(Vector4 v) =>
        new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f), Math.Clamp(v.Z, -1f, 1f), Math.Clamp(v.W, -1f, 1f));

    /// <summary>NaN input (a broken controller) counts as none rather than poisoning the body.</summary>
    protected static Vector2 SaneInput(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? Clamp2(v) : Vector2.Zero;

    protected static Vector4 SaneInput(Vector4 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W) ? Clamp4(v) : Vector4.Zero;
}
