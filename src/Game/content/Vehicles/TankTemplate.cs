namespace Game.Content;

/// <summary>
/// The tank: a hull on two rows of six wheels with tracks over the first two, a tower on its own
/// body held by a joint whose drive turns it, a cannon raised by a hinge spring, and a machine gun
/// on the tower's roof. The driver and the gunner sit inside armour, the roof gunner in the open.
/// The origin is at the ground.
/// </summary>
public static class TankTemplate
{
    public const float WHEEL_RADIUS = 0.55f;
    public const float WHEEL_TRAVEL = 0.35f;
    public const float HALF_TRACK = 1.45f;

    /// <summary>Sideways grip of the tracks: low, so that the tracks driven against each other skid the hull round.</summary>
    public const float TRACK_SIDE_GRIP = 0.35f;

    /// <summary>
    /// How far a rolling track slides sideways before it grips fully (the tangent of some 19
    /// degrees between its heading and its travel). A track that gripped fully at once held a
    /// rolling tank straight against every turn but the sharpest: with one row driven and the other
    /// free, the stick held forward and to one side, it drove straight on. Standing, it holds.
    /// </summary>
    public const float TRACK_FULL_GRIP_SLIP = 0.35f;

    /// <summary>The cannon hinge's range in degrees; negative raises the cannon.</summary>
    public const float CANNON_MIN_ANGLE = -20f;
    public const float CANNON_MAX_ANGLE = 6f;

    public static SceneObject Build()
    {
        var root = VehicleParts.Hull("Tank", mass: 30000f, drag: 0.5f, angularDrag: 0.5f,
            (new Vector3(0f, 1.4f, 0f), new Vector3(3.4f, 1.2f, 6.6f)));
        var tank = root.AddComponent<Tank>();
        // The diesel idles from the start; its pitch follows the driver.
        root.GetComponent<AudioSource>()!.PlayOnAwake = true;
        tank.maxTorque = 7000f;
        tank.driveStiffness = 3f;
        tank.extraStability = 1f;
        VehicleParts.Tune(tank, maxHealth: 1000f, burnTime: 6f, crashSkipsBurn: false, crashDamageMultiplier: 5f,
            avoidanceSize: new Vector2(1.8f, 3.4f), pathingRadius: 2.5f,
            ramSize: new Vector3(1.7f, 0.7f, 0.4f), ramOffset: new Vector3(0f, 1.2f, 3.4f), Actor.TargetType.Armored);
        tank.spotChanceMultiplier = 4f;

        tank.wheelCollidersLeft = WheelRow(root, "Left", -HALF_TRACK);
        tank.wheelCollidersRight = WheelRow(root, "Right", HALF_TRACK);
        tank.tracksLeft = Track(root, "Left Track", -HALF_TRACK, out tank.trackOffsetLeft);
        tank.tracksRight = Track(root, "Right Track", HALF_TRACK, out tank.trackOffsetRight);
        VehicleParts.Body(root, "Hull Body", new Vector3(0f, 1.4f, 0f), "Tank Paint");

        // The tower turns on its own body; the joint frame's x runs forward and its y right, so its z is up.
        var tower = VehicleParts.Child(root, "Tower", new Vector3(0f, 2.4f, -0.3f));
        var towerBody = tower.AddComponent<RigidBody>();
        towerBody.Mass = 4000f;
        towerBody.AngularDrag = 1f;
        var towerBox = tower.AddComponent<BoxCollider>();
        towerBox.Size = new Vector3(2.4f, 0.8f, 3f);
        var towerJoint = tower.AddComponent<ConfigurableJoint>();
        towerJoint.ConnectedBody = root.GetComponent<RigidBody>();
        towerJoint.Axis = Vector3.UnitZ;
        towerJoint.SecondaryAxis = Vector3.UnitX;
        towerJoint.AngularXMotion = JointMotion.Locked;
        towerJoint.AngularYMotion = JointMotion.Locked;
        towerJoint.SlerpDrive = new JointDrive(400000f, 60000f);
        VehicleParts.Body(tower, "Tower Body", Vector3.Zero, "Tank Paint");

        var cannon = VehicleParts.Child(tower, "Cannon", new Vector3(0f, 0.1f, 1.5f));
        var cannonBody = cannon.AddComponent<RigidBody>();
        cannonBody.Mass = 600f;
        var hinge = cannon.AddComponent<HingeJoint>();
        hinge.ConnectedBody = towerBody;
        hinge.Axis = Vector3.UnitX;
        hinge.Limits = new JointLimits(CANNON_MIN_ANGLE, CANNON_MAX_ANGLE);
        hinge.UseLimits = true;
        hinge.Spring = new JointSpring(6000f, 600f, 0f);
        hinge.UseSpring = true;
        var barrel = VehicleParts.Body(cannon, "Barrel", new Vector3(0f, 0f, 1.6f), "Tank Paint");

        var turret = VehicleWeapons.TankCannon(tower, cannon.Transform, cannonLength: 3.4f);
        turret.towerJoint = towerJoint;
        turret.cannonJoint = hinge;
        turret.cannonRenderer = barrel;
        turret.camera = GunnerCamera(tower);
        var roofGun = VehicleWeapons.MachineGunTurret(tower, "Roof Gun", new Vector3(0.7f, 0.9f, -0.2f));

        tank.towerJoint = towerJoint;
        tank.towerRigidbody = towerBody;
        tank.tankMainTurrent = turret;
        tank.tankAnotherTurrent = roofGun;
        tank.ownerIndicator = OwnerMarker(tower);
        tank.autoDestroyOnKill = new[] { roofGun.Owner };

        tank.seats = new[]
        {
            VehicleParts.Seat(root, tank, "Driver Seat", Seat.Type.Driver, new Vector3(-0.6f, 1.2f, 2.2f), new Vector3(-2.6f, -1.2f, 0f), enclosed: true),
            VehicleParts.Seat(tower, tank, "Gunner Seat", Seat.Type.Gunner, new Vector3(0.3f, -0.5f, 0f), new Vector3(2.8f, -2.4f, 0f), enclosed: true, weapon: turret),
            VehicleParts.Seat(tower, tank, "Roof Gunner Seat", Seat.Type.Gunner, new Vector3(0.7f, 0.3f, -0.2f), new Vector3(2.4f, -2.7f, -1f), enclosed: false, weapon: roofGun),
        };
        tank.blockSensor = VehicleParts.BlockSensor(root, new Vector3(0f, 1.2f, 3.4f), new Vector2(3.4f, 1.6f));
        VehicleParts.DamageStory(root, tank, new Vector3(0f, 2.1f, -2.4f));
        return root;
    }

    /// <summary>Six wheels under one side; the first two, at the row's ends, shape its track.</summary>
    private static WheelCollider[] WheelRow(SceneObject root, string side, float x)
    {
        float[] positions = { Tank.WHEEL_DISTANCE / 2f, -Tank.WHEEL_DISTANCE / 2f, 1.24f, 0.41f, -0.41f, -1.24f };
        float mountHeight = WHEEL_RADIUS + WHEEL_TRAVEL * 0.5f;
        var wheels = new WheelCollider[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            wheels[i] = VehicleParts.Wheel(root, $"{side} Wheel {i}", new Vector3(x, mountHeight, positions[i]), WHEEL_RADIUS, WHEEL_TRAVEL,
                spring: 160000f, damper: 16000f, sideGrip: TRACK_SIDE_GRIP);
            wheels[i].SidewaysFullGripSlip = TRACK_FULL_GRIP_SLIP;
        }
        return wheels;
    }

    private static SceneObject Track(SceneObject root, string name, float x, out UvOffset scroller)
    {
        var renderer = VehicleParts.Body(root, name, new Vector3(x, Tank.DEFAULT_TRACK_HEIGHT, 0f), "Track");
        scroller = renderer.Owner.AddComponent<UvOffset>();
        scroller.material = renderer.SharedMaterial;
        return renderer.Owner;
    }

    private static Camera GunnerCamera(SceneObject tower)
    {
        var o = VehicleParts.Child(tower, "Gunner Camera", new Vector3(0.5f, 0.7f, 0.8f));
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Enabled = false;
        return camera;
    }

    private static OwnerIndicator OwnerMarker(SceneObject tower)
    {
        var renderer = VehicleParts.Body(tower, "Owner Marker", new Vector3(0f, 0.45f, -1.2f), "Owner Marker");
        var marker = renderer.Owner.AddComponent<OwnerIndicator>();
        marker.rendererM = renderer;
        return marker;
    }
}
