namespace Game.Battle;

/// <summary>A spawner that never spawns on its own: only the battle server's orders create its vehicles.</summary>
public class vehicleManager : VehicleSpawner
{
    protected override void OnStart()
    {
    }
}
