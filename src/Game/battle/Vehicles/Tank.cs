namespace Game.Battle;

/// <summary>
/// The tracked vehicle: differential motor torque on two rows of wheels, tracks that follow the
/// first two wheels of each row, team paint and an owner marker. A tank that has been driven and
/// is then left empty destroys itself 5 s after its last driver got out.
/// </summary>
public class Tank : Vehicle
{
    public const float DEFAULT_WHEEL_HEIGHT = 0.743f;
    public const float DEFAULT_TRACK_HEIGHT = 0.7f;
    public const float WHEEL_DISTANCE = 4.13f;

    /// <summary>Brake of a driven tank that gets no input.</summary>
    public const float IDLE_BRAKE_TORQUE = 3f;

    /// <summary>
    /// Brake of a tank nobody drives: enough to hold each wheel still on ground as steep as its
    /// tracks grip (the hull and tower, 34.6 t on twelve 0.55 m wheels, need some 11000 at 45
    /// degrees). The idle brake and the wheels' own damping hold no slope, and it would roll away.
    /// </summary>
    public const float PARKING_BRAKE_TORQUE = 12000f;

    /// <summary>
    /// Sideways friction stiffness of the wheels of a tank nobody drives. The template's low side
    /// grip lets the driven tracks skid the tank round; a standing track grips sideways as well
    /// as along, and without this a parked tank slid down any side slope steeper than 19 degrees.
    /// </summary>
    public const float PARKED_SIDE_STIFFNESS = 2f;

    /// <summary>How long an abandoned, once-driven tank lasts.</summary>
    public const float ABANDONED_LIFETIME = 5f;

    public const float ENGINE_IDLE_PITCH = 0.7f;

    /// <summary>How far the side's colour is blended towards black on the paint.</summary>
    public const float PAINT_DARKENING = 0.2f;

    /// <summary>Engine pitch change per second.</summary>
    public const float ENGINE_PITCH_RATE = 0.4f;

    /// <summary>Nobody has driven the tank yet.</summary>
    [NonSerialized] public bool isNew = true;

    /// <summary>Game time when the last driver got out.</summary>
    [NonSerialized] public float lastDriverLeaveTime;

    public WheelCollider[] wheelCollidersLeft = Array.Empty<WheelCollider>();
    public WheelCollider[] wheelCollidersRight = Array.Empty<WheelCollider>();

    /// <summary>Parts removed when the tank dies.</summary>
    public SceneObject[] autoDestroyOnKill = Array.Empty<SceneObject>();

    public SceneObject? tracksLeft;
    public SceneObject? tracksRight;

    /// <summary>Holds the tower on the hull; removed at the explosion, so the tower comes loose.</summary>
    public Joint? towerJoint;

    /// <summary>Motor torque at full input.</summary>
    public float maxTorque = 7000f;

    /// <summary>Forward friction stiffness of the wheels while driving.</summary>
    public float driveStiffness = 3f;

    /// <summary>How far the centre of mass is lowered.</summary>
    public float extraStability = 1f;

    public UvOffset? trackOffsetLeft;
    public UvOffset? trackOffsetRight;

    /// <summary>Track texture speed per wheel surface speed.</summary>
    public float trackUvSpeedMultiplier = 1f;

    public RigidBody? towerRigidbody;
    public OwnerIndicator? ownerIndicator;

    [NonSerialized] public float enginePitch;

    /// <summary>The painted parts.</summary>
    [NonSerialized] public MeshRenderer[] tankRanderer = Array.Empty<MeshRenderer>();

    protected override void OnWake()
    {
        base.OnWake();
        if (rigidbody != null) rigidbody.CenterOfMass -= new Vector3(0f, extraStability, 0f);
    }

    protected override void OnStart()
    {
        base.OnStart();
        tankRanderer = GetComponentsInChildren<MeshRenderer>(true);
    }

    protected override void OnFrame()
    {
        UpdateTrack(tracksLeft, wheelCollidersLeft, trackOffsetLeft);
        UpdateTrack(tracksRight, wheelCollidersRight, trackOffsetRight);
        if (!isNew && IsEmpty() && Clock.Time - lastDriverLeaveTime > ABANDONED_LIFETIME) Die();
    }

    /// <summary>Places a track between the first two wheels of its row and scrolls its texture with their speed.</summary>
    public void UpdateTrack(SceneObject? track, WheelCollider[] wheels, UvOffset? scroller)
    {
        if (!track.Exists() || wheels.Length < 2 || !wheels[0].Exists() || !wheels[1].Exists()) return;
        wheels[0].GetWorldPose(out var p0, out _);
        wheels[1].GetWorldPose(out var p1, out _);
        float f = Transform.InverseTransformPoint(p0).Y - DEFAULT_WHEEL_HEIGHT;
        float r = Transform.InverseTransformPoint(p1).Y - DEFAULT_WHEEL_HEIGHT;

        var t = track.Transform;
        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, (f + r) / 2f + DEFAULT_TRACK_HEIGHT, local.Z);
        t.LocalEulerAngles = new Vector3(-(MathF.Atan2(f - r, WHEEL_DISTANCE) * Mathx.Rad2Deg) - 90f, 0f, 0f);

        if (!scroller.Exists()) return;
        float surface = (wheels[0].Rpm * wheels[0].Radius + wheels[1].Rpm * wheels[1].Radius) / 2f;
        scroller.IncrementOffset(new Vector2(1f, 0f) * (surface * trackUvSpeedMultiplier * Clock.DeltaTime));
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (!dead) Movement();
    }

    /// <summary>Differential torque: throttle drives both rows, turning drives them against each other.</summary>
    private void Movement()
    {
        if (wheelCollidersLeft.Length == 0 || !wheelCollidersLeft[0].Exists()) return;
        var (friction, side) = Grip(1f);
        float brake = IDLE_BRAKE_TORQUE;
        float left = 0f, right = 0f;
        float pitchTarget = 0f;

        var driver = Driver();
        // A burning tank's driver no longer drives it.
        var controller = driver != null && !burning ? driver.controller : null;
        if (driver == null || (controller != null && controller.HoldsVehicleStill()))
        {
            brake = PARKING_BRAKE_TORQUE;
            side.Stiffness = PARKED_SIDE_STIFFNESS;
            if (controller != null) pitchTarget = ENGINE_IDLE_PITCH;
        }
        else if (controller != null)
        {
            var input = SaneInput(controller.CarInput());
            if (input != Vector2.Zero)
            {
                float T = maxTorque;
                left = Math.Clamp(input.Y * T + input.X * T, -T, T);
                right = Math.Clamp(input.Y * T - input.X * T, -T, T);
                friction.Stiffness = driveStiffness;
                brake = 0f;
            }
            pitchTarget = Mathx.Clamp01(ENGINE_IDLE_PITCH + MathF.Abs(input.X) + MathF.Abs(input.Y));
        }

        enginePitch = Mathx.MoveTowards(enginePitch, pitchTarget, ENGINE_PITCH_RATE * Clock.DeltaTime);
        if (audio != null) audio.Pitch = enginePitch;

        Drive(wheelCollidersLeft, left, brake, friction, side);
        Drive(wheelCollidersRight, right, brake, friction, side);
    }

    /// <summary>The first left wheel's grip along and across, with these stiffnesses.</summary>
    private (WheelFriction Forward, WheelFriction Side) Grip(float side)
    {
        var forward = wheelCollidersLeft[0].ForwardFriction;
        forward.Stiffness = 1f;
        var across = wheelCollidersLeft[0].SidewaysFriction;
        across.Stiffness = side;
        return (forward, across);
    }

    private static void Drive(WheelCollider[] wheels, float torque, float brake, WheelFriction friction, WheelFriction side)
    {
        foreach (var wheel in wheels)
        {
            if (!wheel.Exists()) continue;
            wheel.MotorTorque = torque;
            wheel.BrakeTorque = brake;
            wheel.ForwardFriction = friction;
            wheel.SidewaysFriction = side;
        }
    }

    public override void DriverEntered()
    {
        isNew = false;
        base.DriverEntered();
        int team = Driver()?.team ?? -1;
        if (ownerIndicator.Exists()) ownerIndicator.SetOwner(team);
        SetOwnerChangeColor(team);
    }

    public override void DriverExited()
    {
        lastDriverLeaveTime = Clock.Time;
        base.DriverExited();
        if (ownerIndicator.Exists()) ownerIndicator.SetOwner(-1);
        SetOwnerChangeColor(-1);
    }

    /// <summary>Paints the tank in a side's colour, a little darkened.</summary>
    public void SetOwnerChangeColor(int team)
    {
        tankRanderer = GetComponentsInChildren<MeshRenderer>(true);
        var colour = Color.Lerp(ColorScheme.TeamColor(team), Color.Black, PAINT_DARKENING);
        foreach (var r in tankRanderer)
        {
            var material = r.Material;
            if (material != null) material.Color = colour;
        }
    }

    public override void Die()
    {
        if (dead) return;
        base.Die();
        foreach (var part in autoDestroyOnKill)
        {
            if (part.Exists()) World.Destroy(part);
        }
        // The wreck stops driving and holds as a parked tank does: on a brake of 100 it rolled
        // down the level's slopes until it was removed.
        if (wheelCollidersLeft.Length == 0 || !wheelCollidersLeft[0].Exists()) return;
        var (friction, side) = Grip(PARKED_SIDE_STIFFNESS);
        Drive(wheelCollidersLeft, 0f, PARKING_BRAKE_TORQUE, friction, side);
        Drive(wheelCollidersRight, 0f, PARKING_BRAKE_TORQUE, friction, side);
    }

    public override void Explode()
    {
        base.Explode();
        if (towerJoint.Exists()) World.Destroy(towerJoint);
    }
}
