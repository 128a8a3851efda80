/*
 * Builds the jeep and the quad bike in code, each as a new object tree under a hull root. Both
 * builders run in the same order: hull, Car component, handling and damage figures, wheels,
 * visible parts, horn and any gun, then seats, block sensor and damage effects. The root and the
 * Car pass from step to step, and weapons come before the seats that take them. VehicleContent
 * registers both methods by resource path, so they must stay callable without arguments.
 */
namespace Game.Content;

/// <summary>The wheeled vehicles: a four-seat jeep with a machine gun at the back, and a two-seat quad bike. The origin is at the ground.</summary>
public static class CarTemplates
{
    public static SceneObject Jeep()
    {
        // The box spans heights 0.5 to 1.4 and ends 2.1 m ahead of the origin; the ram and sensor
        // positions below follow from that nose.
        var root = VehicleParts.Hull("Jeep", mass: 1400f, drag: 0.05f, angularDrag: 0.5f,
            (new Vector3(0f, 0.95f, 0f), new Vector3(1.9f, 0.9f, 4.2f)));
        var car = root.AddComponent<Car>();
        car.maxTorque = 450f;
        car.maxSteer = 35f;
        car.turningRadius = 6f;
        car.extraStability = 0.5f;
        // LevelVehicles reads avoidanceSize as half width and half length: its spot radius for the
        // jeep is about 2.55 + 1.5 = 4.05 m, so a larger size makes parking spots harder to find.
        VehicleParts.Tune(car, maxHealth: 700f, burnTime: 4f, crashSkipsBurn: true, crashDamageMultiplier: 15f,
            avoidanceSize: new Vector2(1.1f, 2.3f), pathingRadius: 1.5f,
            ramSize: new Vector3(0.95f, 0.5f, 0.3f), ramOffset: new Vector3(0f, 0.9f, 2.2f), Actor.TargetType.Unarmored);

        car.wheels = FourWheels(root, halfTrack: 0.85f, front: 1.35f, rear: -1.35f, radius: 0.4f, spring: 45000f, damper: 4500f);
        car.steeringWheel = VehicleParts.Body(root, "Steering Wheel", new Vector3(-0.45f, 1.45f, 0.6f), "Black").Owner;
        VehicleParts.Body(root, "Body", new Vector3(0f, 0.95f, 0f), "Jeep Paint");

        var horn = VehicleWeapons.Horn(root, new Vector3(0f, 1f, 2f));
        // Shares x and z with the gunner's seat below; move the two together.
        var gun = VehicleWeapons.MachineGunTurret(root, "Rear Gun", new Vector3(0f, 1.9f, -1.2f));
        // The second vector is the way out, relative to the seat. Its height cancels the seat's,
        // as in 0.9 - 0.9 = 0, so the occupant lands at ground level, and the driver at x = -2.05,
        // clear of the hull's 0.95 half width.
        car.seats = new[]
        {
            VehicleParts.Seat(root, car, "Driver Seat", Seat.Type.Driver, new Vector3(-0.45f, 0.9f, 0.2f), new Vector3(-1.6f, -0.9f, 0f), enclosed: false, weapon: horn),
            VehicleParts.Seat(root, car, "Passenger Seat", Seat.Type.Passenger, new Vector3(0.45f, 0.9f, 0.2f), new Vector3(1.6f, -0.9f, 0f), enclosed: false),
            VehicleParts.Seat(root, car, "Gunner Seat", Seat.Type.Gunner, new Vector3(0f, 1.1f, -1.2f), new Vector3(-1.6f, -1.1f, -0.5f), enclosed: false, weapon: gun),
            VehicleParts.Seat(root, car, "Back Seat", Seat.Type.Passenger, new Vector3(0.5f, 0.9f, -0.6f), new Vector3(1.6f, -0.9f, -0.5f), enclosed: false),
        };
        car.blockSensor = VehicleParts.BlockSensor(root, new Vector3(0f, 0.9f, 2.2f), new Vector2(1.9f, 1.2f));
        VehicleParts.DamageStory(root, car, new Vector3(0f, 1.2f, 1.5f));
        return root;
    }

    public static SceneObject QuadBike()
    {
        var root = VehicleParts.Hull("Quad Bike", mass: 350f, drag: 0.05f, angularDrag: 0.5f,
            (new Vector3(0f, 0.65f, 0f), new Vector3(1.1f, 0.5f, 1.9f)));
        var car = root.AddComponent<Car>();
        car.maxTorque = 110f;
        car.maxSteer = 32f;
        car.turningRadius = 4f;
        car.extraStability = 0.3f;
        // Set for the quad bike alone; the jeep keeps Car's default.
        car.wheelSteerMultiplier = 1f;
        VehicleParts.Tune(car, maxHealth: 300f, burnTime: 2f, crashSkipsBurn: true, crashDamageMultiplier: 10f,
            avoidanceSize: new Vector2(0.6f, 1.1f), pathingRadius: 0.8f,
            ramSize: new Vector3(0.55f, 0.4f, 0.25f), ramOffset: new Vector3(0f, 0.6f, 1.05f), Actor.TargetType.Unarmored);

        car.wheels = FourWheels(root, halfTrack: 0.5f, front: 0.65f, rear: -0.6f, radius: 0.3f, spring: 14000f, damper: 1400f);
        car.steeringWheel = VehicleParts.Body(root, "Handlebar", new Vector3(0f, 1.05f, 0.55f), "Black").Owner;
        VehicleParts.Body(root, "Body", new Vector3(0f, 0.65f, 0f), "Quad Paint");

        var horn = VehicleWeapons.Horn(root, new Vector3(0f, 0.8f, 0.8f));
        // Driver and pillion leave on opposite sides, so their exits don't overlap.
        car.seats = new[]
        {
            VehicleParts.Seat(root, car, "Driver Seat", Seat.Type.Driver, new Vector3(0f, 0.85f, 0f), new Vector3(-1.2f, -0.85f, 0f), enclosed: false,
                Seat.SitAnimation.Quad, horn),
            VehicleParts.Seat(root, car, "Pillion Seat", Seat.Type.Passenger, new Vector3(0f, 0.9f, -0.55f), new Vector3(1.2f, -0.9f, 0f), enclosed: false,
                Seat.SitAnimation.Quad),
        };
        // Centred 0.05 m beyond the hull's nose at 0.95 and as wide as the hull.
        car.blockSensor = VehicleParts.BlockSensor(root, new Vector3(0f, 0.6f, 1f), new Vector2(1.1f, 1f));
        VehicleParts.DamageStory(root, car, new Vector3(0f, 0.7f, 0.3f));
        return root;
    }

    /// <summary>Four driven wheels, the front two steered, resting half-way through their travel on flat ground.</summary>
    private static Car.WheelConfiguration[] FourWheels(SceneObject root, float halfTrack, float front, float rear, float radius,
        float spring, float damper)
    {
        const float travel = 0.3f;
        // Half the travel above the resting wheel centre: the jeep's mounts stand at 0.4 + 0.15 =
        // 0.55, so a wheel hanging 0.15 lower just touches height 0.
        float mountHeight = radius + travel * 0.5f;
        var result = new List<Car.WheelConfiguration>();
        foreach (var (name, x, z, steer) in new[]
                 {
                     ("Front Left Wheel", -halfTrack, front, true), ("Front Right Wheel", halfTrack, front, true),
                     ("Rear Left Wheel", -halfTrack, rear, false), ("Rear Right Wheel", halfTrack, rear, false),
                 })
        {
            var wheel = VehicleParts.Wheel(root, name, new Vector3(x, mountHeight, z), radius, travel, spring, damper);
            result.Add(new Car.WheelConfiguration { collider = wheel, motor = true, steer = steer });
        }
        return result.ToArray();
    }
}
