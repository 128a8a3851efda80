namespace Game.AI;

/// <summary>
/// The bot pilot's rules for the level's own edge: the kill zone round every built-in level lies
/// just outside its bounds, and the pilot's flight as designed takes no account of it. The pilot
/// consults them once per input (<see cref="HelicopterInput"/>); away from the edge they leave
/// his flight as it is.
/// </summary>
public partial class AiActorController
{
    /// <summary>Bot flight keeps this far inside the level's bounds, clear of the kill zone beyond them.</summary>
    public const float HELICOPTER_EDGE_MARGIN = 60f;

    /// <summary>
    /// A flight target lies at least this far inside the bounds, and an attack run ending nearer
    /// the edge than this dives no steeper than <see cref="HELICOPTER_ATTACK_MAX_DIVE"/>: a pilot
    /// overshoots his aim some way before he turns.
    /// </summary>
    public const float HELICOPTER_TARGET_EDGE_MARGIN = 2f * HELICOPTER_EDGE_MARGIN;

    /// <summary>Where the helicopter will be this many seconds on, at its level speed, must lie inside the margin, or the pilot turns back.</summary>
    public const float HELICOPTER_EDGE_LOOKAHEAD_TIME = 8f;

    /// <summary>
    /// The tilt's push counts into where the helicopter will be as if it lasted this many squared
    /// seconds (half of 4 s squared): a pilot coming out of an attack run or a dive tilted hard
    /// gathers speed for seconds before he levels out.
    /// </summary>
    public const float HELICOPTER_EDGE_THRUST_LOOKAHEAD = 8f;

    /// <summary>Below this upward share of its axis the tilt's push is taken as at this share.</summary>
    public const float HELICOPTER_MIN_THRUST_UP = 0.3f;

    /// <summary>A pilot turned back by the edge tilts towards the place where he will be brought this far inside the bounds.</summary>
    public const float HELICOPTER_EDGE_RETURN_MARGIN = HELICOPTER_EDGE_MARGIN + 20f;

    /// <summary>How far the pilot tilts to keep from the edge, further than in his travel: he must stop in time.</summary>
    public const float HELICOPTER_EDGE_MAX_TILT = 30f;

    /// <summary>Below this level speed a pilot turned back by the edge climbs to his flight height before he tilts away.</summary>
    public const float HELICOPTER_EDGE_CLIMB_SPEED = 3f;

    /// <summary>Turned back by the edge and tilted further than this upward share of his axis (40 degrees), the pilot lets the collective down.</summary>
    public const float HELICOPTER_EDGE_LEVEL_UP = 0.766f;

    /// <summary>An attack run ending near the edge pitches the nose down at most this far, in degrees.</summary>
    public const float HELICOPTER_ATTACK_MAX_DIVE = 30f;

    /// <summary>Another flown helicopter within this level distance and this height apart makes the higher pilot climb this much.</summary>
    public const float HELICOPTER_SEPARATION_DISTANCE = 100f;

    public const float HELICOPTER_SEPARATION_HEIGHT = 25f;

    /// <summary>What the level's edge asks of the pilot for one input.</summary>
    private readonly struct FlightEdge
    {
        /// <summary>Where the helicopter will be: its level speed for 8 s, and the push of the tilt it is swinging into.</summary>
        public readonly Vector3 Ahead;

        /// <summary>
        /// That place lies within 60 m of the edge: the edge flies the helicopter
        /// (<see cref="TurnBackInput"/>) and no attack run is flown.
        /// </summary>
        public readonly bool TurnsBack;

        /// <summary>How far above his flight height the pilot wants to be for another flown helicopter near him.</summary>
        public readonly float SeparationClimb;

        /// <summary>The steepest dive of an attack run: no limit unless the run ends near the edge.</summary>
        public readonly float MaxDive;

        public FlightEdge(Vehicle helicopter, in FlightState s)
        {
            var spin = helicopter.rigidbody != null ? helicopter.rigidbody.AngularVelocity : Vector3.Zero;
            float manouverability = (helicopter as Helicopter)?.manouverability ?? 0f;
            Ahead = s.Position + HELICOPTER_EDGE_LOOKAHEAD_TIME * new Vector3(s.Velocity.X, 0f, s.Velocity.Z)
                + HELICOPTER_EDGE_THRUST_LOOKAHEAD * TiltThrust(UpOnceSwingStops(manouverability, s.Transform.Up, spin));
            TurnsBack = !LevelBounds.IsWellInside(Ahead, HELICOPTER_EDGE_MARGIN);
            SeparationClimb = SeparationClimbFor(helicopter, s.Position);
            // A run ending 50 degrees nose-down is still tipping over as it ends: by the edge that
            // takes the helicopter a hundred metres on, out of the level.
            MaxDive = LevelBounds.IsWellInside(Ahead, HELICOPTER_TARGET_EDGE_MARGIN) ? float.PositiveInfinity : HELICOPTER_ATTACK_MAX_DIVE;
        }

        /// <summary>A flight target near or beyond the edge, moved 120 m inside the bounds.</summary>
        public Vector3 FlightAim(Vector3 aim) => LevelBounds.ClampWellInside(aim, HELICOPTER_TARGET_EDGE_MARGIN);

        /// <summary>
        /// Turned back by the edge, the pilot holds his heading (a half turn at speed carries him
        /// further out) and tilts, up to 30 degrees in one tilt, to bring where he will be 80 m
        /// inside the bounds: brought back only to the margin, he would come to hover just outside
        /// it for good, where any other pilot sent there meets him. Braking before the edge cannot
        /// wait for the flight height, but one that hardly moves (taking off by the edge) climbs
        /// level first: tilting low down takes it into what stands near. Tilted further than 40
        /// degrees, full lift would only push him on outwards: he lets the collective down.
        /// </summary>
        public Vector4 TurnBackInput(in FlightState s, float e)
        {
            var back = LevelBounds.ClampWellInside(Ahead, HELICOPTER_EDGE_RETURN_MARGIN) - Ahead;
            float forwardCommand = Math.Clamp(HELICOPTER_TRAVEL_GAIN * Vector3.Dot(back, s.Forward), -1f, 1f);
            float sideCommand = Math.Clamp(HELICOPTER_TRAVEL_GAIN * Vector3.Dot(back, s.Right), -1f, 1f);
            float both = MathF.Sqrt(forwardCommand * forwardCommand + sideCommand * sideCommand);
            if (both > 1f)
            {
                forwardCommand /= both;
                sideCommand /= both;
            }
            bool braking = new Vector2(s.Velocity.X, s.Velocity.Z).Length() > HELICOPTER_EDGE_CLIMB_SPEED;
            bool climbing = e > HELICOPTER_HEIGHT_TOLERANCE && !braking;
            float desiredPitch = climbing ? 0f : HELICOPTER_EDGE_MAX_TILT * forwardCommand;
            float desiredRoll = climbing ? 0f : -HELICOPTER_EDGE_MAX_TILT * sideCommand;
            var input = Stick(s, 0f, e, desiredRoll, desiredPitch, 1f);
            if (s.Transform.Up.Y < HELICOPTER_EDGE_LEVEL_UP) input.Y = -1f;
            return input;
        }
    }

    /// <summary>
    /// How far above his flight height the pilot wants to be while another flown helicopter (a
    /// pilot in it, off the ground) is near him at about his height and not above him: the higher
    /// one climbs clear, for two pilots sent to the same place (a flight target moved in from the
    /// edge, say) strike each other and tumble, and a helicopter turns too slowly to steer round
    /// another. A parked one is no flight to part from.
    /// </summary>
    private static float SeparationClimbFor(Vehicle helicopter, Vector3 pos)
    {
        var registry = ActorManager.instance;
        if (!registry.Exists()) return 0f;
        foreach (var other in registry.vehicles)
        {
            if (ReferenceEquals(other, helicopter) || !other.Exists() || other.dead || !IsKind<Helicopter>(other)) continue;
            if (!other.HasDriver() || !((Helicopter)other).isAirborne) continue;
            var d = other.Transform.Position - pos;
            if (MathF.Abs(d.Y) > HELICOPTER_SEPARATION_HEIGHT || new Vector2(d.X, d.Z).Length() > HELICOPTER_SEPARATION_DISTANCE) continue;
            if (d.Y <= 0f) return HELICOPTER_SEPARATION_HEIGHT;
        }
        return 0f;
    }

    /// <summary>
    /// The helicopter's up axis once full opposite stick has stopped its present swing: it tilts
    /// on by the swing's rate squared over twice what the stick turns it by each second. An attack
    /// run ends still tipping over, and the tilt it tips into is what carries it on.
    /// </summary>
    private static Vector3 UpOnceSwingStops(float manouverability, Vector3 up, Vector3 spin)
    {
        var swing = spin - Vector3.Dot(spin, up) * up;
        float rate = swing.Length();
        float stick = manouverability * Helicopter.MANOUVERABILITY_SCALE / Clock.FixedDeltaTime;
        if (!(rate > 1e-4f) || !(stick > 0f)) return up;
        float angle = MathF.Min(rate * rate / (2f * stick), MathF.PI / 2f);
        return Vector3.Transform(up, Quaternion.CreateFromAxisAngle(swing / rate, angle));
    }

    /// <summary>The level push of a rotor tilted so while it holds the helicopter up: its axis's level share, as much again as gravity per upward share.</summary>
    private static Vector3 TiltThrust(Vector3 up) =>
        new Vector3(up.X, 0f, up.Z) * (Physics.Gravity.Length() / MathF.Max(up.Y, HELICOPTER_MIN_THRUST_UP));
}
