namespace Game.Content;

/// <summary>
/// The helicopter: a cabin on two skids, the rotor on top (its solid blades on the rotor, the
/// blurred ones on its first child), the pilot in front with the nose gun, and two open door
/// seats where passengers fire their own weapons. The origin is at the ground.
/// </summary>
/// <remarks>
/// A seated soldier holds his rifle in his right hand, about 0.8 m to his right at shoulder
/// height. Each door gunner sits just outside the cabin's side, his right side outwards (the left
/// one facing aft, the right one forward), so that his muzzle stands clear of the cabin and his
/// own body and his rounds at anything on his side of the helicopter leave it.
/// </remarks>
public static class HelicopterTemplate
{
    public static SceneObject Build()
    {
        var root = VehicleParts.Hull("Helicopter", mass: 3000f, drag: 0.05f, angularDrag: 0.2f,
            (new Vector3(0f, 1.6f, 0.4f), new Vector3(2.2f, 1.8f, 4.6f)),
            (new Vector3(0f, 1.9f, -4f), new Vector3(0.6f, 0.7f, 4f)),
            (new Vector3(-1f, 0.15f, 0.2f), new Vector3(0.2f, 0.3f, 3.6f)),
            (new Vector3(1f, 0.15f, 0.2f), new Vector3(0.2f, 0.3f, 3.6f)));
        var helicopter = root.AddComponent<Helicopter>();
        // Runs all along: its volume and pitch follow the rotor, silent while it stands still.
        root.GetComponent<AudioSource>()!.PlayOnAwake = true;
        helicopter.rotorForce = 5f;
        helicopter.manouverability = 1f;
        helicopter.counterForceMultiplier = 0.3f;
        VehicleParts.Tune(helicopter, maxHealth: 800f, burnTime: 5f, crashSkipsBurn: true, crashDamageMultiplier: 40f,
            avoidanceSize: new Vector2(1.5f, 4f), pathingRadius: 0f,
            ramSize: new Vector3(1.1f, 0.9f, 0.3f), ramOffset: new Vector3(0f, 1.6f, 2.8f), Actor.TargetType.Air);
        helicopter.spotChanceMultiplier = 2f;

        VehicleParts.Body(root, "Cabin", new Vector3(0f, 1.6f, 0.4f), "Helicopter Paint");
        VehicleParts.Body(root, "Tail", new Vector3(0f, 1.9f, -4f), "Helicopter Paint");

        var rotor = VehicleParts.Child(root, "Rotor", new Vector3(0f, 2.8f, 0.2f));
        // The rotor spins about its own z axis, which points up.
        rotor.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        rotor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Vehicle/Rotor", "Solid Blades");
        var blur = VehicleParts.Child(rotor, "Blurred Blades", Vector3.Zero);
        var blurred = blur.AddComponent<MeshRenderer>();
        blurred.SharedMaterial = new Material("Vehicle/Rotor Blur", "Blurred Blades");
        blurred.Enabled = false;
        helicopter.rotor = rotor;

        var gun = VehicleWeapons.HelicopterGun(root, new Vector3(0f, 0.9f, 2.7f));
        helicopter.helicopterMainWeapon = gun;
        helicopter.seats = new[]
        {
            VehicleParts.Seat(root, helicopter, "Pilot Seat", Seat.Type.Pilot, new Vector3(0f, 1f, 1.6f), new Vector3(-2f, -1f, 0f), enclosed: true, weapon: gun),
            DoorSeat(root, helicopter, "Left Door Seat", -1f),
            DoorSeat(root, helicopter, "Right Door Seat", 1f),
        };
        VehicleParts.DamageStory(root, helicopter, new Vector3(0f, 2.3f, -0.6f));
        return root;
    }

    /// <summary>A door seat on one side (-1 left, 1 right), its right side outwards; its occupant steps out on that side.</summary>
    private static Seat DoorSeat(SceneObject root, Helicopter helicopter, string name, float side)
    {
        var seat = VehicleParts.Seat(root, helicopter, name, Seat.Type.Passenger, new Vector3(side * 1.25f, 0.9f, -0.2f), new Vector3(1.3f, -0.9f, 0f), enclosed: false);
        seat.Transform.LocalEulerAngles = new Vector3(0f, side < 0f ? 180f : 0f, 0f);
        return seat;
    }
}
