namespace Game.Battle;

/// <summary>
/// The flying vehicle: drag that grows with the side wind, lift from forward speed, a rotor force
/// along a slightly forward-tilted mast that spins up and down with the pilot's presence, a
/// counter-force against sinking, and relative torques from the pilot's four-axis input. A
/// burning helicopter is weak and drifts into a random spin; flying upside down hurts it.
/// </summary>
public class Helicopter : Vehicle
{
    /// <summary>Rotor blade turn, degrees per second at full rotor speed.</summary>
    public const float ROTOR_SPEED = 1000f;

    /// <summary>Rotor speed change per second, up and down.</summary>
    public const float ROTOR_SPEED_GAIN = 0.3f;

    public const float MAX_VOLUME = 0.5f;
    public const float BASE_ANGULAR_DRAG = 0.2f;
    public const float BASE_DRAG = 0.05f;
    public const float ANGULAR_DRAG_ALONG_WIND_GAIN = 0.01f;
    public const float DRAG_BROADSIDE_WIND_GAIN = 0.01f;
    public const float ALONG_WIND_LIFT = 0.03f;

    /// <summary>Airspeed below which the airflow gives no lift.</summary>
    public const float MIN_LIFT_AIRSPEED = 0.01f;

    /// <summary>Torque per unit of input; the single-precision value just below 0.007.</summary>
    public const float MANOUVERABILITY_SCALE = 0.0069999998f;

    /// <summary>Above this rotor speed the blurred blades show.</summary>
    public const float BLUR_ROTOR_SPEED = 0.8f;

    /// <summary>Health lost per second while a piloted helicopter is upside down (offline).</summary>
    public const float UPSIDE_DOWN_DAMAGE = 30f;

    /// <summary>No ground within this distance below means airborne.</summary>
    public const float AIRBORNE_HEIGHT = 3f;

    /// <summary>
    /// How far above the origin the airborne probe starts: the origin lies on the skids' soles, so a
    /// probe from there starts in the ground when the helicopter stands and never meets it.
    /// </summary>
    public const float AIRBORNE_PROBE_LIFT = 1f;

    /// <summary>
    /// The level's ground, which the airborne probe looks for. Only the ground: on every layer the
    /// probe would meet the helicopter's own skids, its crew and trigger volumes under it and never
    /// read airborne.
    /// </summary>
    public const int GROUND_MASK = 1;

    public const float MAX_ANGULAR_VELOCITY = 1.5f;

    /// <summary>How far the airflow's axis is tilted up from the nose.</summary>
    public const float AIRFLOW_TILT = 0.15f;

    /// <summary>How far the mast leans forward.</summary>
    public const float MAST_TILT = 0.05f;

    /// <summary>The rotor carries the weight less this at zero collective.</summary>
    public const float WEIGHT_SHORTFALL = 0.5f;

    /// <summary>Share of the lift left while burning.</summary>
    public const float BURNING_LIFT_SHARE = 0.3f;

    public const float BURNING_TORQUE_SHARE = 0.5f;
    public const float BURNING_SPIN = 0.005f;
    public const float BURNING_SPIN_UP = 0.025f;

    public const float PAINT_DARKENING = 0.2f;

    /// <summary>The painted parts.</summary>
    [NonSerialized] public MeshRenderer[] tankRanderer = Array.Empty<MeshRenderer>();

    /// <summary>The rotor: it carries the solid-blade renderer, its first child the blurred one.</summary>
    public SceneObject? rotor;

    [NonSerialized] public Renderer? solidRotor;
    [NonSerialized] public Renderer? blurredRotor;

    /// <summary>Lift acceleration at full collective.</summary>
    public float rotorForce = 5f;

    public float manouverability = 1f;

    /// <summary>Extra share of the lift while sinking along the mast.</summary>
    public float counterForceMultiplier = 0.3f;

    /// <summary>0..1.</summary>
    [NonSerialized] public float rotorSpeed;

    [NonSerialized] public bool isAirborne;

    /// <summary>The spin of a burning helicopter.</summary>
    [NonSerialized] public Vector3 randomBurningTorque;

    protected override void OnWake()
    {
        base.OnWake();
        if (rotor.Exists())
        {
            solidRotor = rotor.GetComponent<Renderer>();
            blurredRotor = rotor.Transform.ChildCount > 0 ? rotor.Transform.GetChild(0).Owner.GetComponent<Renderer>() : null;
        }
        if (rigidbody != null) rigidbody.MaxAngularVelocity = MAX_ANGULAR_VELOCITY;
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (audio != null)
        {
            audio.Volume = rotorSpeed * MAX_VOLUME;
            audio.Pitch = rotorSpeed;
        }

        if (HasDriver())
        {
            rotorSpeed = Mathx.Clamp01(rotorSpeed + ROTOR_SPEED_GAIN * dt);
            if (!BattleServer.isnetwork && Transform.Up.Y < 0f) Damage(UPSIDE_DOWN_DAMAGE * dt, null, VehicleBlow.UpsideDown);
        }
        else
        {
            rotorSpeed = Mathx.Clamp01(rotorSpeed - ROTOR_SPEED_GAIN * dt);
        }

        bool blurred = rotorSpeed > BLUR_ROTOR_SPEED;
        if (solidRotor != null) solidRotor.Enabled = !blurred;
        if (blurredRotor != null) blurredRotor.Enabled = blurred;
        if (rotor.Exists()) rotor.Transform.Rotate(new Vector3(0f, 0f, ROTOR_SPEED * rotorSpeed * dt));

        var probe = Transform.Position + Vector3.UnitY * AIRBORNE_PROBE_LIFT;
        isAirborne = !Physics.Raycast(probe, -Vector3.UnitY, AIRBORNE_HEIGHT + AIRBORNE_PROBE_LIFT, GROUND_MASK);
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        var body = rigidbody;
        if (body == null || dead) return;

        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        var airflow = Mathx.SafeNormalize(forward + AIRFLOW_TILT * up);
        var v = body.Velocity;
        float along = Vector3.Dot(airflow, v);
        float side = Vector3.Cross(airflow, v).Length();
        body.AngularDrag = BASE_ANGULAR_DRAG + ANGULAR_DRAG_ALONG_WIND_GAIN * along;
        body.Drag = BASE_DRAG + DRAG_BROADSIDE_WIND_GAIN * side;
        // Standing still it has no airflow: no lift to add, and a parked helicopter can come to rest.
        if (MathF.Abs(along) > MIN_LIFT_AIRSPEED) body.AddForce(up * along * ALONG_WIND_LIFT, ForceMode.Acceleration);

        var pilot = Driver();
        if (pilot == null || pilot.controller == null) return;

        var input = SaneInput(pilot.controller.HelicopterInput()) * rotorSpeed;
        var torque = new Vector3(input.W, input.X, -input.Z) * manouverability * MANOUVERABILITY_SCALE;

        var mast = Mathx.SafeNormalize(up + MAST_TILT * forward);
        mast = Mathx.SafeNormalize(mast - MAST_TILT * new Vector3(0f, mast.Y, 0f));
        float sinking = Mathx.Clamp01(-Vector3.Dot(mast, Mathx.SafeNormalize(v)));
        float counter = 1f + Mathx.Lerp(0f, counterForceMultiplier, sinking);
        float lift = counter * input.Y * rotorForce - Physics.Gravity.Y - WEIGHT_SHORTFALL;

        if (!burning)
        {
            body.AddForce(mast * lift, ForceMode.Acceleration);
            body.AddRelativeTorque(torque, ForceMode.VelocityChange);
        }
        else
        {
            body.AddForce(BURNING_LIFT_SHARE * mast * lift, ForceMode.Acceleration);
            body.AddRelativeTorque(randomBurningTorque + BURNING_TORQUE_SHARE * torque, ForceMode.VelocityChange);
        }
    }

    public override void StartBurning()
    {
        base.StartBurning();
        randomBurningTorque = Rng.InsideUnitSphere * BURNING_SPIN + Vector3.UnitY * BURNING_SPIN_UP;
    }

    public override void DriverEntered()
    {
        base.DriverEntered();
        SetOwnerChangeColor(Driver()?.team ?? -1);
    }

    public override void DriverExited()
    {
        base.DriverExited();
        SetOwnerChangeColor(-1);
    }

    /// <summary>Paints every material of the helicopter in a side's colour, a little darkened.</summary>
    public void SetOwnerChangeColor(int team)
    {
        tankRanderer = GetComponentsInChildren<MeshRenderer>(true);
        var colour = Color.Lerp(ColorScheme.TeamColor(team), Color.Black, PAINT_DARKENING);
        foreach (var r in tankRanderer)
        {
            foreach (var material in r.Materials)
            {
                if (material != null) material.Color = colour;
            }
        }
    }

    public override void Die()
    {
        if (dead) return;
        base.Die();
        if (rotor.Exists()) rotor.SetActive(false);
        audio?.Stop();
    }

    /// <summary>Nobody needs to steer around a helicopter in the air.</summary>
    public override bool ShouldBeAvoided() => !isAirborne && base.ShouldBeAvoided();
}
