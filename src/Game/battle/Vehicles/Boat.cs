namespace Game.Battle;

/// <summary>
/// The floating vehicle: buoyancy from sample points below the water surface, thrust along its
/// flattened heading and a turning torque, both only while more than two sample points are in
/// water. Reverse is weak; there is no parking brake.
/// </summary>
public class Boat : Vehicle
{
    /// <summary>More sample points than this must be in water for the boat to be driven.</summary>
    public const int MIN_SAMPLES_IN_WATER = 2;

    /// <summary>Buoyancy acts this far above each sample point, which keeps the boat upright.</summary>
    public const float BUOYANCY_LIFT = 1f;

    /// <summary>Share of the thrust left in reverse.</summary>
    public const float REVERSE_THRUST = 0.15f;

    public const float ENGINE_IDLE_PITCH = 0.7f;

    /// <summary>Engine pitch change per second.</summary>
    public const float ENGINE_PITCH_RATE = 1f;

    /// <summary>Buoyancy acceleration of the whole boat at full depth.</summary>
    public float floatAcceleration = 10f;

    /// <summary>Depth at which a sample point gives full buoyancy.</summary>
    public float floatDepth = 0.5f;

    /// <summary>Thrust acceleration at full throttle.</summary>
    public float speed = 5f;

    /// <summary>Turning acceleration at full steering.</summary>
    public float turnSpeed = 5f;

    /// <summary>The centre of mass lies this far below the boat's origin.</summary>
    public float stability = 1f;

    public SceneObject[] floatingSamplers = Array.Empty<SceneObject>();

    [NonSerialized] public bool inWater;
    [NonSerialized] public float audioPitch = 1f;

    protected override void OnWake()
    {
        base.OnWake();
        if (rigidbody != null) rigidbody.CenterOfMass = new Vector3(0f, -stability, 0f);
    }

    /// <summary>The level has a water surface; without one there is no water to float on.</summary>
    [NonSerialized] public bool levelHasWater;

    protected override void OnStart()
    {
        base.OnStart();
        levelHasWater = World.FindFirst<WaterLevel>() != null;
    }

    /// <summary>
    /// Whether a point lies below the level's water surface, and how deep. The soldiers' water
    /// test knows no water; boats float on the surface's depth.
    /// </summary>
    public bool SampleInWater(Vector3 point, out float depth)
    {
        depth = WaterLevel.Depth(point);
        return levelHasWater && (depth > 0f || WaterLevel.InWater(point));
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        var body = rigidbody;
        if (body == null || dead) return;

        int n = floatingSamplers.Length;
        int count = 0;
        foreach (var sampler in floatingSamplers)
        {
            if (!sampler.Exists()) continue;
            var point = sampler.Transform.Position;
            if (!SampleInWater(point, out float depth)) continue;
            float share = Mathx.Clamp01(depth / floatDepth) / n;
            body.AddForceAtPosition(Vector3.UnitY * (floatAcceleration * share), point + Vector3.UnitY * BUOYANCY_LIFT, ForceMode.Acceleration);
            count++;
        }
        inWater = count > MIN_SAMPLES_IN_WATER;

        var driver = Driver();
        float pitchTarget = driver != null ? ENGINE_IDLE_PITCH : 0f;
        if (inWater && driver != null && driver.controller != null)
        {
            var input = SaneInput(driver.controller.BoatInput());
            float thrust = input.Y < 0f ? input.Y * REVERSE_THRUST : input.Y;
            var heading = Transform.Forward;
            heading.Y = 0f;
            body.AddForce(Mathx.SafeNormalize(heading) * (speed * thrust), ForceMode.Acceleration);
            body.AddRelativeTorque(Vector3.UnitY * (turnSpeed * input.X), ForceMode.Acceleration);
            pitchTarget = 1f + Mathx.Clamp01(MathF.Abs(input.X) * 0.5f + MathF.Abs(thrust));
        }

        audioPitch = Mathx.MoveTowards(audioPitch, pitchTarget, ENGINE_PITCH_RATE * Clock.DeltaTime);
        if (audio != null)
        {
            audio.Pitch = audioPitch;
            if (audio.IsPlaying && audioPitch == 0f) audio.Stop();
        }
    }

    public override void DriverEntered()
    {
        base.DriverEntered();
        audioPitch = 0f;
        if (audio != null)
        {
            audio.Pitch = 0f;
            audio.Play();
        }
    }
}
