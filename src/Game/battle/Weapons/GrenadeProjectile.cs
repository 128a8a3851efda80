namespace Game.Battle;

/// <summary>A thrown grenade: it flies, falls and bounces as a rigid body and explodes when its fuse runs out.</summary>
public class GrenadeProjectile : Projectile
{
    /// <summary>Seconds from the explosion to the removal of the object.</summary>
    public const float CLEANUP_TIME = 10f;

    /// <summary>Every grenade leaves the hand at this speed.</summary>
    public const float THROW_SPEED = 18f;

    public ExplodingProjectile.ExplosionConfiguration explosionConfiguration = new();

    /// <summary>The renderers hidden when it explodes.</summary>
    public List<Renderer> renderers = new();

    /// <summary>Thrown along its forward axis; the fuse is the configuration's lifetime.</summary>
    protected override void OnStart()
    {
        configuration.speed = THROW_SPEED;
        velocity = Transform.Forward * THROW_SPEED;
        CallLater(nameof(Explode), configuration.lifetime);
        var body = GetComponent<RigidBody>();
        if (body != null) body.Velocity = velocity;
        Owner.Layer = LEVEL_LAYER;
    }

    /// <summary>The rigid body does the flying.</summary>
    protected override void OnFrame()
    {
    }

    public virtual void Explode()
    {
        if (BattleServer.isnetwork)
        {
            // Online the server applies the damage; this client only reports where it went off.
            SendExplode();
        }
        else
        {
            bool reached = ActorManager.Explode(Transform.Position, explosionConfiguration, true, source);
            if (reached && source != null && !source.aiControlled) IngameUi.Hit();
            Transform.Rotation = Mathx.LookRotation(Vector3.UnitY);
        }
        Enabled = false;
        foreach (var r in renderers)
        {
            if (r.Exists()) r.Enabled = false;
        }

        var effect = GetComponent<ParticleSystem>();
        if (effect != null) effect.Play(true);
        var sound = GetComponent<AudioSource>();
        if (sound != null)
        {
            sound.Pitch = Rng.Range(0.9f, 1.1f);
            sound.Play();
        }
        CallLater(nameof(Cleanup), CLEANUP_TIME);
    }

    /// <summary>Online report of the explosion, sent by the client whose player threw it.</summary>
    public void SendExplode()
    {
        if (!BattleServer.isnetwork || source == null || !source.HasControl) return;
        var session = BattleServer.ins;
        if (!session.Exists()) return;
        var p = Transform.Position;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.grendade_explode)
            .WriteFloat(p.X)
            .WriteFloat(p.Y)
            .WriteFloat(p.Z);
        session.Send(msg, NetTransferrType.Tcp);
    }

    public void Cleanup() => World.Destroy(Owner);
}
