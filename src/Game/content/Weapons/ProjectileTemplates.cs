/*
 * Builds the objects that weapons fire, throw or drop, and names the key under which each one can
 * be loaded. Register hands over one factory per key, so no object is built until a factory is
 * called. Bullets are a bare projectile with numbers; the rocket, the missile and the stab mine
 * share ConfigureExplosive and then set their own blast; the grenade and the packs carry a rigid
 * body and a collider. Child, Effect and AddLight add the visible parts. Nothing is cached here,
 * so each call of a factory makes a new object.
 */
namespace Game.Content;

/// <summary>The templates of everything weapons fire and throw.</summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// Register and the code that loads a projectile must use the same key. The machine guns on
    /// vehicles, for example, pass HEAVY_BULLET to Resources.Load, so refer to the constant rather
    /// than repeating its text.
    /// </summary>
    public const string PISTOL_BULLET = "Projectiles/Pistol Bullet";
    public const string RIFLE_BULLET = "Projectiles/Rifle Bullet";
    public const string HEAVY_BULLET = "Projectiles/Heavy Bullet";
    public const string SNIPER_BULLET = "Projectiles/Sniper Bullet";
    public const string ANTI_MATERIEL_BULLET = "Projectiles/Anti-Materiel Bullet";
    public const string PELLET = "Projectiles/Pellet";
    public const string ROCKET = "Projectiles/Rocket";
    public const string MISSILE = "Projectiles/Missile";
    public const string FRAG_GRENADE = "Projectiles/Frag Grenade";
    public const string STAB_MINE = "Projectiles/Stab Mine";
    public const string MEDIPACK = "Projectiles/Medipack";
    public const string AMMO_BAG = "Projectiles/Ammo Bag";

    /// <summary>
    /// The layer a pack lies on: the seats', the one layer that shots do not strike and no melee
    /// sweep looks at. A shot passes through a pack lying on the ground to whatever stands behind
    /// it, and leaves the pack where it lies; a 1 kg pack struck by a rifle round flew off at
    /// 200 m/s. The pack still lands and rests on everything solid but seated soldiers, whom
    /// seats do not touch either.
    /// </summary>
    public const int PACK_LAYER = Seat.LAYER;

    /// <summary>Factor of the damage over the travelled share of the drop-off distance: full up close, two thirds at the end.</summary>
    private static Curve BulletDropOff() => Curve.Linear(0f, 1f, 1f, 0.66f);

    /// <summary>
    /// The bullets and packs are wrapped in lambdas because their builders take arguments; the
    /// other builders already match the factory's signature and are passed directly.
    /// </summary>
    public static void Register(Action<string, Func<SceneObject>> register)
    {
        register(PISTOL_BULLET, () => Bullet("Pistol Bullet", damage: 28f, balance: 40f, speed: 250f, force: 120f, piercing: false));
        register(RIFLE_BULLET, () => Bullet("Rifle Bullet", damage: 38f, balance: 60f, speed: 400f, force: 200f, piercing: false));
        register(HEAVY_BULLET, () => Bullet("Heavy Bullet", damage: 45f, balance: 80f, speed: 450f, force: 260f, piercing: false));
        register(SNIPER_BULLET, () => Bullet("Sniper Bullet", damage: 110f, balance: 120f, speed: 700f, force: 400f, piercing: true));
        register(ANTI_MATERIEL_BULLET, () => Bullet("Anti-Materiel Bullet", damage: 160f, balance: 200f, speed: 800f, force: 600f, piercing: true));
        register(PELLET, () => Bullet("Pellet", damage: 16f, balance: 25f, speed: 250f, force: 60f, piercing: false));
        register(ROCKET, Rocket);
        register(MISSILE, Missile);
        register(FRAG_GRENADE, FragGrenade);
        register(STAB_MINE, StabMine);
        register(MEDIPACK, () => Pack<Medipack>("Medipack", Projectile.ProjectileType.MedicPack));
        register(AMMO_BAG, () => Pack<Ammobox>("Ammo Bag", Projectile.ProjectileType.AmmoPack));
    }

    /// <summary>
    /// The root gets neither a rigid body nor a collider, only the projectile component and its
    /// numbers.
    /// </summary>
    private static SceneObject Bullet(string name, float damage, float balance, float speed, float force, bool piercing)
    {
        var root = new SceneObject(name);
        var p = root.AddComponent<Projectile>();
        var c = p.configuration;
        c.damage = damage;
        c.balanceDamage = balance;
        c.speed = speed;
        c.impactForce = force;
        c.piercing = piercing;
        // The curve scales damage by distance: a rifle bullet of 38 does about 31.5 half way
        // through its drop-off distance (factor 0.83) and about 25 at the end (factor 0.66).
        c.damageDropOff = BulletDropOff();
        // Looked up when the factory runs, not when it is registered: a bullet built before the
        // effects are registered gets null here and keeps it.
        c.hitPointPrefab = HitPoint();
        return root;
    }

    /// <summary>The tracer and impact effect, when the effects are installed.</summary>
    private static SceneObject? HitPoint() =>
        Templates.IsRegistered(EffectsContent.HitPoint) ? Resources.Load(EffectsContent.HitPoint) : null;

    private static SceneObject Rocket()
    {
        var root = new SceneObject("Rocket");
        var rocket = root.AddComponent<Rocket>();
        // This sets the direct hit of 600; the blast of 280 below is a separate configuration, so
        // changing one leaves the other as it was.
        ConfigureExplosive(rocket, damage: 600f, speed: 120f);
        rocket.explosionConfiguration.damage = 280f;
        rocket.explosionConfiguration.damageRange = 6f;
        AddLight(root);
        return root;
    }

    private static SceneObject Missile()
    {
        var root = new SceneObject("Missile");
        var missile = root.AddComponent<JavelinMissile>();
        // Half the rocket's speed but a harder direct hit, 900 against 600. The blast radius is
        // not set here, so it stays at the configuration's own default.
        ConfigureExplosive(missile, damage: 900f, speed: 60f);
        missile.explosionConfiguration.damage = 300f;
        missile.ejectSpeed = 10f;
        AddLight(root);
        return root;
    }

    /// <summary>
    /// Sets the direct hit, the body, the effects and the sound source, but leaves
    /// explosionConfiguration alone: each caller fills in the blast it needs.
    /// </summary>
    private static void ConfigureExplosive(ExplodingProjectile p, float damage, float speed)
    {
        p.configuration.damage = damage;
        p.configuration.balanceDamage = 300f;
        p.configuration.speed = speed;
        p.configuration.impactForce = 800f;
        p.configuration.piercing = true;
        p.configuration.impactDecalSize = 1.5f;
        var root = p.Owner;
        var body = Child(root, "Body");
        body.AddComponent<MeshRenderer>();
        // The renderer has to be in this list as well as on the child, since the projectile knows
        // its visible parts through it.
        p.renderers.Add(body.GetComponent<MeshRenderer>()!);
        p.trailParticles = Effect(Child(root, "Trail"), loop: true, new Color(0.8f, 0.8f, 0.8f, 0.6f));
        p.impactParticles = Effect(Child(root, "Impact"), loop: false, new Color(1f, 0.6f, 0.2f, 1f));
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
    }

    private static SceneObject FragGrenade()
    {
        var root = new SceneObject("Frag Grenade");
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.4f;
        root.AddComponent<SphereCollider>().Radius = 0.05f;
        var grenade = root.AddComponent<GrenadeProjectile>();
        grenade.configuration.lifetime = 3f;
        // The hit itself does no damage; the harm comes from the blast configured below.
        grenade.configuration.damage = 0f;
        grenade.explosionConfiguration.damage = 250f;
        grenade.explosionConfiguration.damageRange = 7f;
        grenade.explosionConfiguration.balanceRange = 10f;
        var shell = Child(root, "Shell");
        grenade.renderers.Add(shell.AddComponent<MeshRenderer>());
        Effect(root, loop: false, new Color(1f, 0.6f, 0.2f, 1f));
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
        return root;
    }

    /// <summary>The charge of a bomb on a stick: it goes off where it is made.</summary>
    private static SceneObject StabMine()
    {
        var root = new SceneObject("Stab Mine");
        var bomb = root.AddComponent<ExplodingProjectile>();
        ConfigureExplosive(bomb, damage: 400f, speed: 1f);
        // Small enough that the soldier holding the stick stays out of it.
        bomb.explosionConfiguration.damage = 300f;
        // A radius of 2 against the grenade's 7 keeps the blast close to the point where the
        // charge is made.
        bomb.explosionConfiguration.damageRange = 2f;
        bomb.explosionConfiguration.balanceRange = 3f;
        root.AddComponent<RightNowBomb>();
        return root;
    }

    /// <summary>
    /// The type argument picks the component that does the resupplying, while the type value is
    /// stored in its configuration; Register must pass a matching pair.
    /// </summary>
    private static SceneObject Pack<T>(string name, Projectile.ProjectileType type) where T : ResupplyPack, new()
    {
        var root = new SceneObject(name) { Layer = PACK_LAYER };
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.15f, 0.2f);
        var pack = root.AddComponent<T>();
        pack.configuration.speed = 6f;
        pack.configuration.lifetime = 20f;
        // Both zeroed so that a thrown pack neither hurts nor staggers whoever it touches.
        pack.configuration.damage = 0f;
        pack.configuration.balanceDamage = 0f;
        pack.configuration.projectileType = type;
        Child(root, "Box").AddComponent<MeshRenderer>();
        return root;
    }

    /// <summary>
    /// Unlike VehicleParts.Child, this does not copy the parent's layer, so a pack's "Box" is not
    /// on PACK_LAYER; it holds only a renderer, and the collider sits on the root. Passing false
    /// keeps the child's local placement relative to the parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// The loop flag picks between two kinds of effect. A looping one starts by itself and emits 30
    /// particles a second that live 0.5 s, about 15 at a time. A single one has a rate of zero and
    /// waits to be played, then releases its 30 particles at once.
    /// </summary>
    private static ParticleSystem Effect(SceneObject where, bool loop, Color color)
    {
        var effect = where.AddComponent<ParticleSystem>();
        effect.Loop = loop;
        effect.PlayOnAwake = loop;
        effect.StartColor = color;
        effect.StartLifetime = loop ? 0.5f : 2f;
        effect.EmissionRate = loop ? 30f : 0f;
        if (!loop) effect.Bursts = new[] { new ParticleBurst(0f, 30) };
        return effect;
    }

    private static void AddLight(SceneObject root)
    {
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.4f);
        light.Range = 6f;
    }
}
