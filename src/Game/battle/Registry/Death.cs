namespace Game.Battle;

/// <summary>
/// Marks a kill zone: a soldier's hitbox entering this trigger takes 300 piercing damage. The zone
/// also catches what has no hitbox to meet it: a soldier lying as a ragdoll (whose hitboxes are
/// switched off) dies as his body enters, and a vehicle entering loses its health. It counts what
/// it killed, so that a match can tell what its level's edge cost.
/// </summary>
public class Death : Behaviour, ITriggerHandler
{
    /// <summary>Soldiers this zone killed.</summary>
    [NonSerialized] public int soldiersKilled;

    /// <summary>Vehicles this zone left without health, by the vehicle's name (its kind).</summary>
    [NonSerialized] public readonly SortedDictionary<string, int> vehiclesKilled = new(StringComparer.Ordinal);

    protected override void OnWake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.Exists() || other.GetComponent<Hitbox>() != null) return;
        var vehicle = other.GetComponentInParent<Vehicle>();
        if (vehicle.Exists())
        {
            Strike(vehicle);
            return;
        }
        if (other.Owner.Layer != Hitbox.RAGDOLL_LAYER) return;
        var actor = other.GetComponentInParent<Actor>();
        if (actor.Exists() && !actor.dead) Strike(actor);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The zone's hit on a soldier, counted when it is the one that kills him.</summary>
    public void Strike(Actor actor)
    {
        bool alive = !actor.dead;
        actor.KillZoneHit(Transform.Position);
        if (alive && actor.dead) soldiersKilled++;
    }

    private void Strike(Vehicle vehicle)
    {
        bool alive = !vehicle.dead && vehicle.health > 0f;
        vehicle.KillZoneHit();
        if (!alive || vehicle.health > 0f) return;
        string kind = vehicle.Owner.Name;
        vehiclesKilled[kind] = vehiclesKilled.GetValueOrDefault(kind) + 1;
    }
}
