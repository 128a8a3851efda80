namespace Game.Battle;

/// <summary>
/// A thrown pack that lies where it lands and, offline, resupplies every living soldier near it,
/// friend or foe, every few seconds until its lifetime runs out. Online it only lies there: the
/// battle server decides the resupplies.
/// </summary>
public abstract class ResupplyPack : Projectile, ICollisionHandler
{
    /// <summary>Seconds between resupply pulses; the first comes this long after the throw.</summary>
    public const float RESUPPLY_RATE = 3f;

    /// <summary>Soldiers strictly closer than this are resupplied.</summary>
    public const float RESUPPLY_RANGE = 6f;

    /// <summary>The layer the pack comes to rest on online, besides the level's.</summary>
    public const int SCENE_OBJECT_LAYER = 18;

    /// <summary>When created: thrown along its forward axis; offline the pulses begin.</summary>
    protected override void OnWake()
    {
        var body = GetComponent<RigidBody>();
        if (body != null) body.Velocity = Transform.Forward * configuration.speed;
        if (!BattleServer.isnetwork) CallRepeating(nameof(Resupply), RESUPPLY_RATE, RESUPPLY_RATE);
    }

    /// <summary>A pack never casts the projectile's ray; it lies until it expires.</summary>
    protected override void OnFrame()
    {
        if (Clock.Time > expireTime) World.Destroy(Owner);
    }

    /// <summary>One pulse over the living soldiers in range.</summary>
    public void Resupply()
    {
        foreach (var actor in ActorManager.AliveActorsInRange(Transform.Position, RESUPPLY_RANGE)) ResupplyActor(actor);
    }

    protected abstract void ResupplyActor(Actor actor);

    /// <summary>Online the pack stays where it first lands.</summary>
    public void OnCollisionBegin(Collision collision)
    {
        if (!BattleServer.isnetwork) return;
        int layer = collision.SceneObject.Layer;
        if (layer != LEVEL_LAYER && layer != SCENE_OBJECT_LAYER) return;
        var body = GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
    }
}
