namespace Game.Content;

/// <summary>
/// The pieces every vehicle template is made of: the hull with its body and engine sound, seats,
/// wheels, effects and sounds, the block sensor, and the vehicle's own tuning. Build inside
/// template space.
/// </summary>
public static class VehicleParts
{
    /// <summary>The seat use ray hits this box around a seat.</summary>
    public static readonly Vector3 SeatTriggerSize = new(0.8f, 1.2f, 0.8f);

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, int? layer = null)
    {
        var child = new SceneObject(name);
        child.Layer = layer ?? parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// The root on the vehicles' layer with its body, its hull boxes and its engine sound; the
    /// hull goes on first so that the body's centre of mass is known when the vehicle wakes.
    /// </summary>
    public static SceneObject Hull(string name, float mass, float drag, float angularDrag, params (Vector3 Centre, Vector3 Size)[] boxes)
    {
        var root = new SceneObject(name) { Layer = Vehicle.LAYER };
        var body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        foreach (var (centre, size) in boxes)
        {
            var box = root.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = size;
        }
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = Clip(name + " Engine", 2f);
        engine.Loop = true;
        engine.PlayOnAwake = false;
        return root;
    }

    /// <summary>A seat on the seats' layer with the trigger box the use ray finds.</summary>
    public static Seat Seat(SceneObject parent, Vehicle vehicle, string name, Seat.Type type, Vector3 localPosition, Vector3 exitOffset,
        bool enclosed, Seat.SitAnimation animation = Battle.Seat.SitAnimation.Chair, MountedWeapon? weapon = null)
    {
        var o = Child(parent, name, localPosition, Battle.Seat.LAYER);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = SeatTriggerSize;
        trigger.Center = new Vector3(0f, SeatTriggerSize.Y * 0.5f, 0f);
        trigger.IsTrigger = true;
        var seat = o.AddComponent<Seat>();
        seat.vehicle = vehicle;
        seat.type = type;
        seat.exitOffset = exitOffset;
        seat.enclosed = enclosed;
        seat.animation = animation;
        seat.weapon = weapon;
        return seat;
    }

    /// <summary>A wheel whose mount point is its object's position, with the wheel mesh as its first child.</summary>
    public static WheelCollider Wheel(SceneObject parent, string name, Vector3 mount, float radius, float travel, float spring, float damper,
        float sideGrip = 1f)
    {
        var o = Child(parent, name, mount);
        var wheel = o.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = travel;
        wheel.Suspension = new JointSpring(spring, damper);
        wheel.SidewaysFriction = new WheelFriction(sideGrip, 1f);
        var mesh = Child(o, name + " Mesh", new Vector3(0f, -travel, 0f));
        mesh.AddComponent<MeshRenderer>().SharedMaterial = new Material("Vehicle/Wheel", name);
        return wheel;
    }

    public static MeshRenderer Body(SceneObject parent, string name, Vector3 localPosition, string material)
    {
        var o = Child(parent, name, localPosition);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Vehicle/Paint", material);
        return renderer;
    }

    /// <summary>Smoke, fire, the explosion and the sounds of the damage story, all on the vehicle.</summary>
    public static void DamageStory(SceneObject root, Vehicle vehicle, Vector3 engineBay)
    {
        vehicle.damageParticles = Effect(Child(root, "Smoke", engineBay), loop: true, new Color(0.3f, 0.3f, 0.3f, 0.6f), 8f);
        vehicle.burnParticles = Effect(Child(root, "Fire", engineBay), loop: true, new Color(1f, 0.5f, 0.1f, 0.9f), 20f);
        vehicle.deathParticles = Effect(Child(root, "Explosion", engineBay), loop: false, new Color(1f, 0.6f, 0.2f, 1f), 0f);
        vehicle.explosionSound = Sound(root, "Explosion Sound", EffectSounds.Clip(EffectSounds.ExplosionClip) ?? Clip("Vehicle Explosion", 2.4f), 300f);
        vehicle.impactAudio = Sound(root, "Impact Sound", Clip("Vehicle Impact", 0.8f), 60f);
        vehicle.heavyDamageAudio = Sound(root, "Heavy Damage Sound", Clip("Vehicle Heavy Damage", 1.5f), 40f);
        var alarm = Sound(root, "Fire Alarm", Clip("Vehicle Fire Alarm", 1f), 10f);
        alarm.Loop = true;
        vehicle.fireAlarm = alarm;
    }

    public static ParticleSystem Effect(SceneObject where, bool loop, Color color, float rate)
    {
        var effect = where.AddComponent<ParticleSystem>();
        effect.Loop = loop;
        effect.PlayOnAwake = false;
        effect.StartColor = color;
        effect.StartLifetime = loop ? 2f : 1.5f;
        effect.StartSize = loop ? 1.5f : 4f;
        effect.EmissionRate = rate;
        if (!loop) effect.Bursts = new[] { new ParticleBurst(0f, 60) };
        return effect;
    }

    public static AudioSource Sound(SceneObject parent, string name, AudioClip clip, float reach)
    {
        var source = Child(parent, name, Vector3.Zero).AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = reach;
        return source;
    }

    public static AudioClip Clip(string name, float seconds) => new(name, seconds);

    /// <summary>The box a bot driver stretches ahead of the vehicle, sized by the object's scale.</summary>
    public static SceneObject BlockSensor(SceneObject root, Vector3 front, Vector2 size)
    {
        var sensor = Child(root, "Block Sensor", front);
        sensor.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        return sensor;
    }

    /// <summary>The rules of the vehicle's damage story and how bots drive and avoid it.</summary>
    /// <summary>Width and height of a vehicle's minimap picture, in pixels.</summary>
    public const int BLIP_SIZE = 32;

    public static void Tune(Vehicle v, float maxHealth, float burnTime, bool crashSkipsBurn, float crashDamageMultiplier,
        Vector2 avoidanceSize, float pathingRadius, Vector3 ramSize, Vector3 ramOffset, Actor.TargetType targetType)
    {
        v.maxHealth = maxHealth;
        v.burnTime = burnTime;
        v.crashSkipsBurn = crashSkipsBurn;
        v.crashDamageMultiplier = crashDamageMultiplier;
        v.avoidanceSize = avoidanceSize;
        v.pathingRadius = pathingRadius;
        v.ramSize = ramSize;
        v.ramOffset = ramOffset;
        v.targetType = targetType;
        // The minimap shows this picture for a soldier seated in the vehicle.
        v.blip = new Texture2D(BLIP_SIZE, BLIP_SIZE, v.Owner.Name + " Blip");
    }
}
