/*
 * Assembles the boat from shared vehicle parts: the hull first, then the Boat component with its
 * handling values, and then the samplers, gun, seats and sensor that are handed to it. All
 * positions are in the root's own space, with y = 0 at the waterline and positive z towards the
 * bow.
 */
namespace Game.Content;

/// <summary>
/// The boat: a hull that floats on four sample points at its corners, the driver at the stern and
/// a machine gun at the bow. Its origin is at the waterline.
/// </summary>
public static class BoatTemplate
{
    public static SceneObject Build()
    {
        // The box is centred at y = 0.2 and 0.9 high, so it runs from -0.25 to 0.65. The samplers
        // sit at its bottom and the seats at its top; move them along with it.
        var root = VehicleParts.Hull("Boat", mass: 1800f, drag: 0.5f, angularDrag: 2f,
            (new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.9f, 6f)));
        var boat = root.AddComponent<Boat>();
        boat.floatAcceleration = 20f;
        boat.floatDepth = 0.5f;
        boat.speed = 6f;
        boat.turnSpeed = 1.2f;
        boat.stability = 1f;
        VehicleParts.Tune(boat, maxHealth: 600f, burnTime: 4f, crashSkipsBurn: false, crashDamageMultiplier: 8f,
            avoidanceSize: new Vector2(1.3f, 3.1f), pathingRadius: 2f,
            ramSize: new Vector3(1.1f, 0.5f, 0.3f), ramOffset: new Vector3(0f, 0.3f, 3.1f), Actor.TargetType.Unarmored);
        VehicleParts.Body(root, "Hull Body", new Vector3(0f, 0.2f, 0f), "Boat Paint");

        var samplers = new List<SceneObject>();
        // Order is bow left, bow right, stern left, stern right, just inside the hull's edges at
        // 1.2 and 3.
        foreach (var (x, z) in new[] { (-1f, 2.4f), (1f, 2.4f), (-1f, -2.4f), (1f, -2.4f) })
            samplers.Add(VehicleParts.Child(root, "Float Sampler", new Vector3(x, -0.25f, z)));
        boat.floatingSamplers = samplers.ToArray();

        // Built before the seats because the gunner's seat takes it as its weapon.
        var gun = VehicleWeapons.MachineGunTurret(root, "Bow Gun", new Vector3(0f, 1.3f, 2.2f));
        boat.seats = new[]
        {
            VehicleParts.Seat(root, boat, "Driver Seat", Seat.Type.Driver, new Vector3(0f, 0.65f, -1.8f), new Vector3(-2f, -0.65f, 0f), enclosed: false),
            VehicleParts.Seat(root, boat, "Gunner Seat", Seat.Type.Gunner, new Vector3(0f, 0.65f, 1.6f), new Vector3(-2f, -0.65f, 0f), enclosed: false, weapon: gun),
            VehicleParts.Seat(root, boat, "Left Bench", Seat.Type.Passenger, new Vector3(-0.6f, 0.65f, 0f), new Vector3(-2f, -0.65f, 0f), enclosed: false),
            VehicleParts.Seat(root, boat, "Right Bench", Seat.Type.Passenger, new Vector3(0.6f, 0.65f, 0f), new Vector3(2f, -0.65f, 0f), enclosed: false),
        };
        // Centred at z = 3.1, just ahead of the bow at 3, and as wide as the hull.
        boat.blockSensor = VehicleParts.BlockSensor(root, new Vector3(0f, 0.3f, 3.1f), new Vector2(2.4f, 1f));
        VehicleParts.DamageStory(root, boat, new Vector3(0f, 0.8f, -2.4f));
        return root;
    }
}
