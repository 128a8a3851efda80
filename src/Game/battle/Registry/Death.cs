namespace Game.Battle;

/// <summary>
/// Marks a kill zone: a soldier's hitbox entering this trigger takes 300 piercing damage. The zone
/// also catches what has no hitbox to meet it: a soldier lying as a ragdoll (whose hitboxes are
/// switched off) dies as his body enters, and a vehicle entering loses its health.
/// </summary>
public class Death : Behaviour, ITriggerHandler
{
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
            vehicle.KillZoneHit();
            return;
        }
        if (other.Owner.Layer != Hitbox.RAGDOLL_LAYER) return;
        var actor = other.GetComponentInParent<Actor>();
        if (actor.Exists() && !actor.dead) actor.KillZoneHit(Transform.Position);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
