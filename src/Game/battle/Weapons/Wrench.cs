namespace Game.Battle;

/// <summary>A repair tool: it repairs a vehicle it strikes, then strikes soldiers like any melee weapon.</summary>
public class Wrench : MeleeWeapon
{
    /// <summary>The vehicles' layer.</summary>
    public const int VEHICLE_HIT_MASK = 4096;

    public float repairHealth = 50f;
    public AudioClip? repairSound;

    public override void ShootMeleeRay()
    {
        if (Sweep(VEHICLE_HIT_MASK, out var hit))
        {
            var vehicle = hit.Collider.GetComponentInParent<Vehicle>();
            if (vehicle != null)
            {
                bool repaired = vehicle.Repair(repairHealth);
                HitSomething(hit.Collider);
                if (repaired) PlayClip(repairSound);
                if (user != null && !user.aiControlled && IngameUi.instance.Exists()) IngameUi.instance.FlashVehicleBar(vehicle.GetHealthRatio());
            }
        }
        base.ShootMeleeRay();
    }
}
