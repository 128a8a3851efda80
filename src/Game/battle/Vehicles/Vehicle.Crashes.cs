namespace Game.Battle;

public partial class Vehicle : ICollisionHandler
{
    /// <summary>What the ram cast can hit: standing soldiers' hitboxes.</summary>
    public const int RAM_MASK = 1 << Hitbox.LAYER;

    public const int MAX_RAM_HITS = 16;

    /// <summary>Shared by every vehicle, so ramming allocates nothing; hits beyond 16 are not seen.</summary>
    private static readonly RayHit[] ramResults = new RayHit[MAX_RAM_HITS];

    /// <summary>Impact speed along the contact normal below which a collision does no damage.</summary>
    public float crashDamageSpeedThrehshold = 2f;

    /// <summary>Damage per unit of impact speed above the threshold.</summary>
    public float crashDamageMultiplier;

    /// <summary>Crash sound, moved to the contact point.</summary>
    public AudioSource? impactAudio;

    /// <summary>Half-extents of the ram box.</summary>
    public Vector3 ramSize = Vector3.One;

    /// <summary>Centre of the ram box in the vehicle's frame.</summary>
    public Vector3 ramOffset;

    /// <summary>Restarted while slower than the ram speed: ramming needs half a second at speed.</summary>
    [NonSerialized] public Action cannotRamAction = new(0.5f);

    /// <summary>Minimum time between two crash damages offline.</summary>
    [NonSerialized] public Action crashDamageCooldown = new(0.2f);

    /// <summary>Soldiers in the way of this step's travel are run over: every body part the cast meets takes a blow.</summary>
    private void RamCheck()
    {
        if (rigidbody == null) return;
        var step = rigidbody.Velocity * Clock.DeltaTime;
        float length = step.Length();
        if (!(length > 0f)) return;
        var centre = Transform.TransformPoint(ramOffset);
        var rotation = Transform.Rotation;
        // Most steps nobody stands in the way: one box around the whole sweep rules that out cheaply.
        var localStep = Vector3.Abs(Transform.InverseTransformDirection(step));
        if (!Physics.CheckBox(centre + step * 0.5f, ramSize + localStep * 0.5f, rotation, RAM_MASK)) return;
        int n = Physics.BoxCastAll(centre, ramSize, step / length, ramResults, rotation, length, RAM_MASK);
        for (int i = 0; i < n; i++)
        {
            var hitbox = ramResults[i].Collider.GetComponent<Hitbox>();
            if (hitbox == null || !hitbox.parent.Exists()) continue;
            if (!hitbox.RigidbodyHit(rigidbody, ramResults[i].Point, null)) continue;
            var driver = Driver();
            if (driver != null && !driver.aiControlled) IngameUi.Hit();
        }
    }

    /// <summary>Crash damage from striking anything but a soldier or a body.</summary>
    public void OnCollisionBegin(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        float impact = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, contact.Normal));
        int otherLayer = collision.Collider.Owner.Layer;
        if (!crashDamageCooldown.TrueDone() || !(impact > crashDamageSpeedThrehshold)
            || otherLayer == Hitbox.LAYER || otherLayer == Hitbox.RAGDOLL_LAYER) return;

        float damage = (impact - crashDamageSpeedThrehshold) * crashDamageMultiplier;
        if (BattleServer.isnetwork)
        {
            // The controlling machine reports every qualifying contact; the server answers with the health.
            if (sync.Exists() && sync.HasLocalControl && health > 0f) sync.SendTakeDamage((int)damage);
            return;
        }

        bool intoVehicle = collision.Collider.Owner.GetComponentInParent<Vehicle>() != null;
        Damage(damage, null, intoVehicle ? VehicleBlow.CrashIntoVehicle : VehicleBlow.CrashIntoLevel);
        crashDamageCooldown.Start();
        if (impactAudio.Exists())
        {
            impactAudio.Transform.Position = contact.Point;
            impactAudio.Pitch *= Rng.Range(0.9f, 1.1f);
            impactAudio.Play();
        }
        if (burning && crashSkipsBurn && !dead) Die();
    }
}
