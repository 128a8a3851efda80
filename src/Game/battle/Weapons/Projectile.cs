namespace Game.Battle;

/// <summary>
/// Whatever a weapon fires: bullets, pellets, rockets, and the packs and grenades it throws. A
/// projectile is resolved on its first frame: one ray ahead, the hit applied, the object gone.
/// </summary>
public partial class Projectile : Behaviour
{
    /// <summary>The level's static geometry.</summary>
    public const int LEVEL_LAYER = 0;

    public const int RAGDOLL_LAYER = 10;

    /// <summary>Every layer but the seats' (11).</summary>
    public const int HIT_MASK = -2049;

    /// <summary>How far behind a piercable surface a shot still reaches.</summary>
    public const float PIERCING_RANGE = 2f;

    /// <summary>The tag of surfaces a shot passes through.</summary>
    public const string PIERCABLE_TAG = "Piercable";

    /// <summary>Length of the first-frame ray.</summary>
    public const float RAY_LENGTH = 1000f;

    /// <summary>How far past the firer's own hitbox the projectile is moved.</summary>
    public const float OWN_HITBOX_SKIP = 0.2f;

    public Configuration configuration = new();

    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public float expireTime;

    /// <summary>The soldier who fired; set by the weapon.</summary>
    [NonSerialized] public Actor? source;

    /// <summary>Input of the drop-off; stays 0 since projectiles resolve on their first frame.</summary>
    [NonSerialized] public float travelDistance;

    /// <summary>Online validation number given by the weapon; passed with the damage.</summary>
    [NonSerialized] public int damageServerMask;

    /// <summary>The position on the first frame: the tracer's first point.</summary>
    [NonSerialized] public Vector3 transformVector3;

    /// <summary>Layers of the downward probe that finds where a thrown pack lands, when it is reported online.</summary>
    public int sceneObjectRayMask = Physics.DefaultMask;

    /// <summary>
    /// Each projectile's one cast as it resolves: what it struck, if anything, before the hit is
    /// applied. For whoever watches a match from outside (the skirmish's vehicle figures); the
    /// game itself never listens.
    /// </summary>
    public static event System.Action<Projectile, RayHit?>? Resolved;

    /// <summary>Set-up on the projectile's first frame.</summary>
    protected override void OnStart()
    {
        transformVector3 = Transform.Position;
        velocity = Transform.Forward * configuration.speed;
        expireTime = Clock.Time + configuration.lifetime;
        if (!BattleServer.isnetwork) ActorManager.RegisterProjectile(this);
    }

    /// <summary>The only step a projectile lives to see: one ray, the hit, destruction.</summary>
    protected override void OnFrame()
    {
        var direction = Mathx.SafeNormalize(velocity);
        var ray = new Ray(Transform.Position, direction);
        RayHit hit = default;
        bool struck = direction != Vector3.Zero && CastPastKillZones(ray, RAY_LENGTH, out hit);
        Resolved?.Invoke(this, struck ? hit : null);
        if (struck)
        {
            // The decal goes on the first surface struck, even when piercing moved the hit beyond it.
            if (Hit(ray, hit) && hit.Collider.Owner.Layer == LEVEL_LAYER) SpawnDecal(hit);
        }
        if (!StaysAfterFirstFrame()) TemplatePool.Current.Give(Owner);
    }

    /// <summary>
    /// The first thing the shot strikes, looking through the kill zones round a level: they are
    /// invisible triggers standing where the level ends, so a shot fired out of the level flies on
    /// instead of striking (or blowing up against) empty air at its edge. The cast passes over the
    /// zones and leaves them be: switching one off and on would wake every body resting near it.
    /// </summary>
    private static bool CastPastKillZones(Ray ray, float length, out RayHit hit) =>
        Physics.Raycast(ray, out hit, length, HIT_MASK, QueryTriggers.Default, IsKillZone);

    private static bool IsKillZone(Collider collider) => collider.IsTrigger && collider.GetComponent<Death>() != null;

    /// <summary>Whether the object outlives its first frame, which hands it back otherwise.</summary>
    protected virtual bool StaysAfterFirstFrame() => false;

    /// <summary>
    /// A copy of a projectile template at the muzzle: plain shots, made many times a second and
    /// gone in their first frame, and the explosives marked for it come from the template's pool;
    /// the rest are instantiated.
    /// </summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation) =>
        ComesFromPool(template.GetComponent<Projectile>())
            ? TemplatePool.Current.Take(template, position, rotation)
            : World.Instantiate(template, position, rotation);

    private static bool ComesFromPool(Projectile? projectile) =>
        projectile != null
        && (projectile.GetType() == typeof(Projectile)
            || (projectile.GetType() == typeof(ExplodingProjectile) && ((ExplodingProjectile)projectile).pooled));

    /// <summary>Projectiles resolve on their first frame; nothing travels.</summary>
    public virtual void Travel(Vector3 delta)
    {
    }

    /// <summary>Applies the hit and destroys the projectile; true when the hit was applied.</summary>
    public virtual bool Hit(Ray ray, RayHit hit)
    {
        hit = Pierce(ray, hit);
        var collider = hit.Collider;
        var direction = Mathx.SafeNormalize(velocity);

        if (Hitbox.IsHitboxLayer(collider.Owner.Layer))
        {
            var hitbox = collider.GetComponent<Hitbox>();
            if (hitbox == null) return false;
            if (source != null && ReferenceEquals(hitbox.parent, source))
            {
                Transform.Position = hit.Point + direction * OWN_HITBOX_SKIP;
            }
            else if (source == null || !source.isRemote)
            {
                if (hitbox.ProjectileHit(this, hit.Point, source) && source != null && !source.aiControlled) IngameUi.Hit();
            }
        }

        SpawnTracer(hit.Point);

        // A soldier's shots do not push the vehicle he sits in: a door gunner's bullets striking its
        // skids would roll his own helicopter over.
        if (!BattleServer.isnetwork && hit.RigidBody != null && !StrikesOwnVehicle(hit))
            hit.RigidBody.AddForceAtPosition(direction * configuration.impactForce, hit.Point, ForceMode.Impulse);

        TemplatePool.Current.Give(Owner);
        return true;
    }

    /// <summary>Whether the struck collider belongs to the vehicle the shot's source sits in.</summary>
    public bool StrikesOwnVehicle(RayHit hit)
    {
        if (source == null || !source.IsSeated() || hit.Collider.Owner.Layer != Vehicle.LAYER) return false;
        return ReferenceEquals(source.seat!.vehicle, hit.Collider.GetComponentInParent<Vehicle>());
    }

    /// <summary>A struck piercable surface lets the shot through to whatever lies just behind it; one surface at most.</summary>
    private RayHit Pierce(Ray ray, RayHit hit)
    {
        var collider = hit.Collider;
        if (!collider.Owner.CompareTag(PIERCABLE_TAG)) return hit;
        collider.Enabled = false;
        try
        {
            if (Physics.Raycast(hit.Point, ray.Direction, out var behind, PIERCING_RANGE, HIT_MASK)) return behind;
            return hit;
        }
        finally
        {
            collider.Enabled = true;
        }
    }

    /// <summary>Bots' shots leave a tracer one time in five, everyone else's every time.</summary>
    private void SpawnTracer(Vector3 point)
    {
        var template = configuration.hitPointPrefab;
        if (!template.Exists()) return;
        bool lucky = Rng.Range(0, 10) < 2;
        if (!lucky && (source == null || source.aiControlled)) return;
        var tracer = TemplatePool.Current.Take(template, point, Quaternion.Identity);
        var line = tracer.GetComponentInChildren<LineRenderer>(true);
        if (line == null) return;
        line.PositionCount = 2;
        line.SetPosition(0, transformVector3);
        line.SetPosition(1, point);
    }

    public virtual void SpawnDecal(RayHit hit) =>
        DecalManager.AddDecal(hit.Point, hit.Normal, configuration.impactDecalSize, DecalManager.DecalType.Impact);

    public virtual float Damage() => DamageDropOff() * configuration.damage;

    public virtual float BalanceDamage() => DamageDropOff() * configuration.balanceDamage;

    public float DamageDropOff()
    {
        var curve = configuration.damageDropOff;
        return curve == null ? 1f : curve.Evaluate(travelDistance / configuration.dropoffEnd);
    }
}
