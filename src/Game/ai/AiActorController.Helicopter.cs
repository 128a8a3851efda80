namespace Game.AI;

public partial class AiActorController
{
    /// <summary>The helicopter's height is measured this far ahead in time, from this high above.</summary>
    public const float HELICOPTER_GROUND_PROBE_LIFT = 10f;

    public const float HELICOPTER_GROUND_PROBE_RADIUS = 1f;
    public const float HELICOPTER_GROUND_PROBE_LENGTH = 999f;

    /// <summary>Within this of its flight height the helicopter tilts to travel.</summary>
    public const float HELICOPTER_HEIGHT_TOLERANCE = 5f;

    public const float HELICOPTER_TRAVEL_GAIN = 0.02f;
    public const float HELICOPTER_YAW_GAIN = 0.01f;
    public const float HELICOPTER_TILT_GAIN = 0.1f;
    public const float HELICOPTER_RATE_DAMPING = 2f;
    public const float HELICOPTER_SINK_GAIN = 0.01f;
    public const float HELICOPTER_ATTACK_GAIN = 2.5f;

    /// <summary>The pilot has an attack run under way: a target, and the run's timer still going.</summary>
    public bool HelicopterAttackRunStarted => flying && HasTarget() && !helicopterAttackAction.TrueDone();

    /// <summary>The pilot's last input flew an attack run, nose on the led target.</summary>
    public bool HelicopterAttackRunFlown { get; private set; }

    /// <summary>What the pilot reads off his helicopter for one input.</summary>
    private readonly struct FlightState
    {
        public readonly Transform Transform;
        public readonly Vector3 Position;
        public readonly Vector3 Velocity;

        /// <summary>The spin in the helicopter's own frame, radians per second.</summary>
        public readonly Vector3 LocalSpin;

        /// <summary>The local angles in degrees: x pitch, y yaw, z roll.</summary>
        public readonly Vector3 Euler;

        /// <summary>The forward axis laid level, and its right.</summary>
        public readonly Vector3 Forward, Right;

        public FlightState(Vehicle helicopter)
        {
            Transform = helicopter.Transform;
            Position = Transform.Position;
            var body = helicopter.rigidbody;
            Velocity = body != null ? body.Velocity : Vector3.Zero;
            LocalSpin = body != null ? Transform.InverseTransformDirection(body.AngularVelocity) : Vector3.Zero;
            Euler = Transform.EulerAngles;
            var fwd = Transform.Forward;
            fwd.Y = 0f;
            Forward = Mathx.SafeNormalize(fwd);
            Right = new Vector3(Forward.Z, 0f, -Forward.X);
        }
    }

    /// <summary>The pilot stays down while his squad boards, and starts an attack run on a target ahead within range.</summary>
    private void HelicopterPass(Vehicle helicopter)
    {
        if (squad != null && !squad.AllSeated()) helicopterTakeoffAction.Start();
        if (!HasTarget()) return;
        var centre = target!.CenterPosition();
        bool ahead = Vector3.Dot(centre - helicopter.Transform.Position, helicopter.Transform.Forward) > 0f;
        if (ahead && helicopterAttackAction.TrueDone() && helicopterAttackCooldownAction.TrueDone()
            && Vector3.Distance(centre, Soldier.Position()) < HELICOPTER_ATTACK_RANGE)
        {
            helicopterAttackAction.Start();
            helicopterAttackCooldownAction.Start();
        }
    }

    /// <summary>
    /// Yaw, lift, roll and pitch for the pilot: stay down while the squad boards, climb to the
    /// flight height, then turn to the aim point, pitch towards it and roll to its side; during an
    /// attack run the nose points at the led target. The level's edge has its say where it needs
    /// to (<see cref="FlightEdge"/>): where the helicopter is heading for it, the edge flies it.
    /// </summary>
    public override Vector4 HelicopterInput()
    {
        var helicopter = DrivenVehicle();
        HelicopterAttackRunFlown = false;
        if (helicopter == null) return Vector4.Zero;

        // Take-off. The squad still boarding holds it back here too: the routine's first pass may be seconds away.
        if (squad != null && !squad.AllSeated()) helicopterTakeoffAction.Start();
        if (!helicopterTakeoffAction.TrueDone()) return new Vector4(0f, 1.5f * helicopterTakeoffAction.Ratio() - 1f, 0f, 0f);

        var s = new FlightState(helicopter);
        var edge = new FlightEdge(helicopter, s);
        float e = helicopterTargetFlightHeight - GroundDistance(s) + edge.SeparationClimb;
        if (edge.TurnsBack) return edge.TurnBackInput(s, e);

        bool attacking = HasTarget() && !helicopterAttackAction.TrueDone();
        HelicopterAttackRunFlown = attacking;
        var aim = attacking ? target!.CenterPosition() + WeaponLead() : edge.FlightAim(hasFlightTarget ? flightTargetPosition : s.Position + s.Forward);

        float yawError = Mathx.DeltaAngle(s.Euler.Y, HeadingTo(s.Position, aim));
        var q = aim - s.Position;
        var flat = new Vector3(q.X, 0f, q.Z);
        float forwardCommand = Math.Clamp(HELICOPTER_TRAVEL_GAIN * Vector3.Dot(flat, s.Forward), -1f, 1f);
        float sideCommand = Math.Clamp(HELICOPTER_TRAVEL_GAIN * Vector3.Dot(flat, s.Right), -1f, 1f);

        bool climbing = e > HELICOPTER_HEIGHT_TOLERANCE;
        float desiredPitch = climbing ? 0f : HELICOPTER_MAX_PITCH * forwardCommand;
        float desiredRoll = climbing ? 0f : -HELICOPTER_MAX_ROLL * sideCommand;
        float k = 1f;
        if (attacking)
        {
            desiredPitch = MathF.Min(-MathF.Atan2(q.Y, flat.Length()) * Mathx.Rad2Deg, edge.MaxDive);
            k = HELICOPTER_ATTACK_GAIN;
        }
        return Stick(s, yawError, e, desiredRoll, desiredPitch, k);
    }

    /// <summary>
    /// How far the ground lies below where the helicopter will be in 3 s, by a sphere cast that
    /// starts 10 m up so that it finds ground the helicopter is about to skim; its height above
    /// the level's origin where the cast finds none.
    /// </summary>
    private static float GroundDistance(in FlightState s)
    {
        var probe = s.Position + HELICOPTER_HEIGHT_EXTRAPOLATION_TIME * s.Velocity + new Vector3(0f, HELICOPTER_GROUND_PROBE_LIFT, 0f);
        return Physics.SphereCast(probe, HELICOPTER_GROUND_PROBE_RADIUS, -Vector3.UnitY, out var hit, HELICOPTER_GROUND_PROBE_LENGTH, GROUND_LAYER_MASK)
            ? hit.Distance - HELICOPTER_GROUND_PROBE_LIFT
            : s.Position.Y;
    }

    /// <summary>The world yaw, in degrees, that faces from one point towards another on the level.</summary>
    private static float HeadingTo(Vector3 from, Vector3 to) => -MathF.Atan2(to.Z - from.Z, to.X - from.X) * Mathx.Rad2Deg + 90f;

    /// <summary>
    /// The four inputs that turn the nose by the yaw error, hold the height and bring the roll and
    /// pitch to what is wanted, damped by the spin; k sharpens yaw, roll and pitch in an attack run.
    /// </summary>
    private static Vector4 Stick(in FlightState s, float yawError, float e, float desiredRoll, float desiredPitch, float k)
    {
        var omega = s.LocalSpin;
        float x = HELICOPTER_YAW_GAIN * k * yawError - omega.Y;
        float y = e > 0f ? e : HELICOPTER_SINK_GAIN * e;
        float z = HELICOPTER_RATE_DAMPING * omega.Z + HELICOPTER_TILT_GAIN * k * Mathx.DeltaAngle(desiredRoll, s.Euler.Z);
        float w = HELICOPTER_TILT_GAIN * k * Mathx.DeltaAngle(s.Euler.X, desiredPitch) - HELICOPTER_RATE_DAMPING * omega.X;
        return new Vector4(x, y, z, w);
    }
}
