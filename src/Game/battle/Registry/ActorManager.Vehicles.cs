/*
 * Keeps the current manager's vehicle list up to date; without a live manager both calls do
 * nothing, and StartGame swaps in an empty list.
 */
namespace Game.Battle;

public partial class ActorManager
{
    /// <summary>Every vehicle of the match, in creation order.</summary>
    [NonSerialized] public List<Vehicle> vehicles = new();

    public static void RegisterVehicle(Vehicle vehicle)
    {
        if (instance.Exists()) instance.vehicles.Add(vehicle);
    }

    public static void DropVehicle(Vehicle vehicle)
    {
        if (instance.Exists()) instance.vehicles.Remove(vehicle);
    }
}
