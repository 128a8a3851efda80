namespace Game.Battle;

/// <summary>
/// A projectile that explodes where its ray strikes: the struck vehicle takes the projectile's
/// damage, the soldiers around take the explosion's. Online the owner of the explosion reports it.
/// </summary>
public partial class ExplodingProjectile : Projectile
{
    /// <summary>Seconds from the end of the smoke to the removal of the object.</summary>
    public const float CLEANUP_TIME = 10f;

    /// <summary>The first byte of an explosion report.</summary>
    public const byte EXPLODE_REPORT_KIND = 1;

    public ExplosionConfiguration explosionConfiguration = new();

    /// <summary>Seconds the smoke lasts after an explosion started outside the first-frame ray.</summary>
    public float smokeTime = 8f;

    /// <summary>The renderers hidden when it explodes.</summary>
    public List<Renderer> renderers = new();

    public ParticleSystem? trailParticles;

    /// <summary>Explosion and smoke.</summary>
    public ParticleSystem? impactParticles;

    [NonSerialized] public AudioSource? audioSource;

    /// <summary>
    /// Copies come from the template's pool: only for a template that carries nothing else with
    /// state, since a reused copy gets back just its template's switches (behaviours, renderers).
    /// </summary>
    public bool pooled;

    /// <summary>It went off: the object stays for its smoke and sound until its clean-up.</summary>
    [NonSerialized] public bool exploded;

    /// <summary>Set-up when the object is created.</summary>
    protected override void OnWake() => audioSource = GetComponent<AudioSource>();

    /// <summary>A copy from the pool starts unexploded again.</summary>
    protected override void OnStart()
    {
        exploded = false;
        base.OnStart();
    }

    protected override bool StaysAfterFirstFrame() => exploded;

    public override bool Hit(Ray ray, RayHit hit)
    {
        if (source == null) return false;
        Transform.Position = hit.Point;

        // A soldier cannot blow up his own vehicle from inside.
        if (StrikesOwnVehicle(hit)) return false;
        var vehicle = hit.Collider.Owner.Layer == Vehicle.LAYER ? hit.Collider.GetComponentInParent<Vehicle>() : null;

        if (BattleServer.isnetwork)
        {
            // The struck vehicle is left to the server, which answers the report.
            int damage = (int)Damage();
            if (source.HasControl && damage >= 1) SendExplosionReport(hit.Point, damage);
            Explode(hit.Point, hit.Normal, source.HasControl);
            return true;
        }

        bool vehicleHit = false;
        if (vehicle != null)
        {
            vehicleHit = !vehicle.dead;
            vehicle.Damage(Damage(), source);
        }
        // Offline this machine applies every hit, bots' explosions included.
        bool reached = Explode(hit.Point, hit.Normal, true);
        if ((vehicleHit || reached) && !source.aiControlled) IngameUi.Hit();
        return true;
    }

    private void SendExplosionReport(Vector3 point, int damage)
    {
        var session = BattleServer.ins;
        if (!session.Exists()) return;
        float range = explosionConfiguration.damageRange;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.explode_custom)
            .WriteByte(EXPLODE_REPORT_KIND)
            .WriteFloat(point.X)
            .WriteFloat(point.Y)
            .WriteFloat(point.Z)
            .WriteInt16((short)Math.Clamp(damage, short.MinValue, short.MaxValue))
            .WriteFloat(range * range);
        session.Send(msg);
    }

    /// <summary>Runs the explosion; true when a living soldier was in range.</summary>
    public virtual bool Explode(Vector3 position, Vector3 up, bool control)
    {
        bool reached = ActorManager.Explode(position, explosionConfiguration, control, source);

        exploded = true;
        Transform.Rotation = Mathx.LookRotation(up);
        Enabled = false;
        foreach (var r in renderers)
        {
            if (r.Exists()) r.Enabled = false;
        }
        if (trailParticles.Exists()) trailParticles.Stop(true);
        if (impactParticles.Exists()) impactParticles.Play(true);

        if (audioSource.Exists())
        {
            audioSource.Stop();
            audioSource.Pitch = Rng.Range(0.9f, 1.1f);
            audioSource.Volume = 1f;
            audioSource.Play();
        }

        CallLater(nameof(StopSmoke), smokeTime);
        return reached;
    }

    public void ExplodeRN(Vector3 position, Vector3 up, bool control) => Explode(position, up, control);

    public void StopSmoke()
    {
        if (impactParticles.Exists()) impactParticles.Stop(true);
        CallLater(nameof(Cleanup), CLEANUP_TIME);
    }

    /// <summary>Back to the pool for a pooled copy, destroyed otherwise.</summary>
    public void Cleanup() => TemplatePool.Current.Give(Owner);
}
