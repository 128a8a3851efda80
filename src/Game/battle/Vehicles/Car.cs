namespace Game.Battle;

/// <summary>
/// The wheeled vehicle: motor torque on its driven wheels, smooth steering of its steered wheels,
/// braking against the direction of travel, a turning steering wheel, wheel meshes that follow
/// their colliders and an engine whose pitch follows the throttle. Parked, it holds its brakes.
/// </summary>
public partial class Car : Vehicle
{
    /// <summary>Full steering travel per second, in multiples of the largest angle.</summary>
    public const float STEER_RATE = 5f;

    /// <summary>Wheel speed beyond which throttle against the travel brakes.</summary>
    public const float MIN_BRAKE_RPM = 10f;

    public const float BRAKE_TORQUE = 300f;

    /// <summary>
    /// Brake of a car without a driver: enough to hold each wheel still on ground as steep as its
    /// tyres grip (a 1400 kg jeep on 0.4 m wheels needs some 970 at 45 degrees), so the tyres
    /// decide where a parked car stands. 120 held that jeep only up to 5 degrees.
    /// </summary>
    public const float PARKING_BRAKE_TORQUE = 1000f;

    public const float CAN_TURN_TOWARDS_DISTANCE_BIAS = 1f;

    /// <summary>Targets closer than this can always be reached.</summary>
    public const float CAN_TURN_TOWARDS_NEAR = 4f;

    public const float ENGINE_IDLE_PITCH = 0.5f;
    public const float FORWARD_PITCH_GAIN = 0.6f;
    public const float REVERSE_PITCH_GAIN = 0.2f;

    /// <summary>Engine pitch change per second.</summary>
    public const float ENGINE_PITCH_RATE = 1f;

    /// <summary>How far the centre of mass is lowered.</summary>
    public float extraStability = 0.5f;

    /// <summary>Motor torque at full throttle.</summary>
    public float maxTorque = 300f;

    /// <summary>Largest wheel steering angle, degrees.</summary>
    public float maxSteer = 40f;

    /// <summary>Steering-wheel turn per degree of wheel angle.</summary>
    public float wheelSteerMultiplier = 3f;

    /// <summary>Used by the reachability test of bot drivers.</summary>
    public float turningRadius = 5f;

    [NonSerialized] public float steerAngle;

    public SceneObject? steeringWheel;

    public WheelConfiguration[] wheels = Array.Empty<WheelConfiguration>();

    [NonSerialized] public float enginePitch;

    /// <summary>The driver holds the car on its parking brakes.</summary>
    [NonSerialized] private bool held;

    protected override void OnWake()
    {
        base.OnWake();
        if (rigidbody != null) rigidbody.CenterOfMass -= new Vector3(0f, extraStability, 0f);
        Park();
    }

    private void Park()
    {
        foreach (var wheel in wheels)
        {
            if (wheel?.collider == null || !wheel.collider.Exists()) continue;
            wheel.collider.MotorTorque = 0f;
            wheel.collider.BrakeTorque = PARKING_BRAKE_TORQUE;
        }
    }

    public override void DriverEntered()
    {
        base.DriverEntered();
        ReleaseBrakes();
        enginePitch = 0f;
        if (audio != null)
        {
            audio.Pitch = 0f;
            audio.Play();
        }
    }

    private void ReleaseBrakes()
    {
        held = false;
        foreach (var wheel in wheels)
        {
            if (wheel?.collider != null && wheel.collider.Exists()) wheel.collider.BrakeTorque = 0f;
        }
    }

    /// <summary>Parks: the base does nothing on a driver's exit.</summary>
    public override void DriverExited() => Park();

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (steeringWheel.Exists())
        {
            var e = steeringWheel.Transform.LocalEulerAngles;
            steeringWheel.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, steerAngle * wheelSteerMultiplier);
        }

        var driver = Driver();
        float pitchTarget = driver != null ? ENGINE_IDLE_PITCH : 0f;
        // A burning car's driver no longer drives it.
        var controller = driver != null && !burning ? driver.controller : null;
        if (controller != null && controller.HoldsVehicleStill())
        {
            Park();
            held = true;
        }
        else if (controller != null)
        {
            if (held) ReleaseBrakes();
            var input = SaneInput(controller.CarInput());
            float throttle = input.Y;
            steerAngle = Mathx.MoveTowards(steerAngle, input.X * maxSteer, maxSteer * STEER_RATE * dt);
            foreach (var wheel in wheels)
            {
                var collider = wheel?.collider;
                if (collider == null || !collider.Exists()) continue;
                if (wheel!.motor)
                {
                    collider.MotorTorque = throttle * maxTorque;
                    float rpm = collider.Rpm;
                    if ((throttle < 0f && rpm > MIN_BRAKE_RPM) || (throttle > 0f && rpm < -MIN_BRAKE_RPM))
                    {
                        // Throttle against the travel brakes first.
                        collider.BrakeTorque = BRAKE_TORQUE;
                        pitchTarget = ENGINE_IDLE_PITCH;
                    }
                    else
                    {
                        collider.BrakeTorque = 0f;
                        pitchTarget = ENGINE_IDLE_PITCH + MathF.Abs(throttle) * (throttle > 0f ? FORWARD_PITCH_GAIN : REVERSE_PITCH_GAIN);
                    }
                }
                if (wheel.steer) collider.SteerAngle = steerAngle;
            }
        }

        enginePitch = Mathx.MoveTowards(enginePitch, pitchTarget, ENGINE_PITCH_RATE * dt);
        if (audio != null)
        {
            audio.Pitch = enginePitch;
            if (audio.IsPlaying && enginePitch == 0f) audio.Stop();
        }
    }

    protected override void OnLateFrame()
    {
        foreach (var wheel in wheels)
        {
            if (wheel != null) UpdateVisuals(wheel);
        }
    }

    /// <summary>The wheel's mesh takes its collider's world pose.</summary>
    public void UpdateVisuals(WheelConfiguration wheel)
    {
        var collider = wheel.collider;
        if (collider == null || !collider.Exists() || collider.Transform.ChildCount == 0) return;
        collider.GetWorldPose(out var position, out var rotation);
        collider.Transform.GetChild(0).SetPositionAndRotation(position, rotation);
    }

    /// <summary>Whether the car reaches a point at that offset without reversing.</summary>
    public bool CanTurnTowards(Vector3 deltaPosition)
    {
        float distance = deltaPosition.Length();
        if (distance < CAN_TURN_TOWARDS_NEAR) return true;
        float sine = Vector3.Cross(deltaPosition / distance, Transform.Forward).Length();
        return distance > 2f * turningRadius * sine + CAN_TURN_TOWARDS_DISTANCE_BIAS;
    }

    public override void Die()
    {
        if (dead) return;
        base.Die();
        foreach (var wheel in wheels)
        {
            if (wheel?.collider != null && wheel.collider.Exists()) wheel.collider.Owner.SetActive(false);
        }
        audio?.Stop();
    }
}
