namespace Game.AI;

public partial class AiActorController
{
    /// <summary>The twelve tuning values of a bot, chosen by the difficulty option.</summary>
    [Serializable]
    public struct AiParameters
    {
        /// <summary>How strongly a slow noise stretches or shrinks the lead time.</summary>
        public float LEAD_SWAY_MAGNITUDE;

        /// <summary>Bound of the uniform random error on the lead time (fraction).</summary>
        public float LEAD_NOISE_MAGNITUDE;

        /// <summary>Amplitude of the slow noise added to the aim point, metres.</summary>
        public float SWAY_MAGNITUDE;

        /// <summary>Initial aim error radius per metre of distance when a target is taken.</summary>
        public float ACQUIRE_TARGET_OFFSET_PER_METER;

        /// <summary>Extra initial aim error along the line of sight, per metre.</summary>
        public float ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER;

        /// <summary>Seconds the aim error takes to vanish, base.</summary>
        public float ACQUIRE_TARGET_DURATION_BASE;

        /// <summary>Seconds added to the aim error's duration per metre of distance.</summary>
        public float ACQUIRE_TARGET_DURATION_PER_METER;

        /// <summary>Amplitude of the facing sway of a rested bot.</summary>
        public float AIM_BASE_SWAY;

        /// <summary>Extra sway amplitude at full fatigue.</summary>
        public float AIM_MAX_SWAY;

        /// <summary>Scales the chance to spot somebody in fog.</summary>
        public float VISIBILITY_MULTIPLIER;

        /// <summary>Scales the weapon's allowed aim spread in the fire test.</summary>
        public float AI_FIRE_RECTANGLE_BOUND;

        /// <summary>Seconds between a shot passing the bot and the bot noticing it.</summary>
        public float TAKING_FIRE_REACTION_TIME;

        /// <summary>Slow to find its aim, slow to notice, wide sway.</summary>
        public static AiParameters Easy => new()
        {
            LEAD_SWAY_MAGNITUDE = 0.3f,
            LEAD_NOISE_MAGNITUDE = 0.3f,
            SWAY_MAGNITUDE = 0.6f,
            ACQUIRE_TARGET_OFFSET_PER_METER = 0.12f,
            ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER = 0.1f,
            ACQUIRE_TARGET_DURATION_BASE = 1.2f,
            ACQUIRE_TARGET_DURATION_PER_METER = 0.04f,
            AIM_BASE_SWAY = 0.012f,
            AIM_MAX_SWAY = 0.04f,
            VISIBILITY_MULTIPLIER = 0.8f,
            AI_FIRE_RECTANGLE_BOUND = 1.5f,
            TAKING_FIRE_REACTION_TIME = 0.6f,
        };

        public static AiParameters Normal => new()
        {
            LEAD_SWAY_MAGNITUDE = 0.2f,
            LEAD_NOISE_MAGNITUDE = 0.15f,
            SWAY_MAGNITUDE = 0.35f,
            ACQUIRE_TARGET_OFFSET_PER_METER = 0.08f,
            ACQUIRE_TARGET_DEPTH_EXTRA_OFFSET_PER_METER = 0.06f,
            ACQUIRE_TARGET_DURATION_BASE = 0.8f,
            ACQUIRE_TARGET_DURATION_PER_METER = 0.025f,
            AIM_BASE_SWAY = 0.008f,
            AIM_MAX_SWAY = 0.03f,
            VISIBILITY_MULTIPLIER = 1f,
            AI_FIRE_RECTANGLE_BOUND = 1.2f,
            TAKING_FIRE_REACTION_TIME = 0.3f,
        };
    }

    public const float AI_TICK_PERIOD = 0.2f;
    public const float AI_KEEP_TARGET_TIME = 0.5f;
    public const float AI_ORDER_PERIOD = 0.5f;
    public const float AI_VEHICLE_PERIOD = 0.5f;
    public const float AI_WEAPON_FAST_TICK_PERIOD = 0.05f;
    public const float AI_WEAPON_SLOW_TICK_PERIOD = 0.5f;
    public const float AI_WEAPON_SLOW_TICK_DISTANCE = 40f;
    public const float AI_MIN_SCAN_TIME = 0.8f;
    public const float AI_MAX_SCAN_TIME = 3f;
    public const float LOOK_FORWARD_CHANCE = 0.8f;
    public const float AI_FACE_HIGHLIGHTED_DISTANCE = 30f;
    public const float AI_FACE_HIGHLIGHTED_CHANCE = 0.2f;
    public const float AI_INVESTIGATE_MIN_TIME = 3f;
    public const int CAN_SEE_RAYCAST_SAMPLES = 3;
    public const float FOV_MIN_DOT = 0.1f;
    public const float TAKING_FIRE_MAX_DISTANCE = 5f;
    public const float FATIGUE_GAIN = 0.04f;
    public const float FATIGUE_DRAIN = 0.4f;
    public const float AIM_SLERP_SPEED = 6f;
    public const float AIM_CONSTANT_SPEED = 5f;
    public const int FRIENDLY_LAYER_MASK = 5376;
    public const float NORMAL_WALK_SPEED = 3.2f;
    public const float SPRINT_SPEED = 5.5f;
    public const float HAS_TARGET_WALK_SPEED = 2f;
    public const float SPRINT_DURATION_MIN = 3f;
    public const float SPRINT_DURATION_MAX = 6f;
    public const float SPRINT_COOLDOWN_MIN = 5f;
    public const float SPRINT_COOLDOWN_MAX = 11f;
    public const float MIN_GOTO_DELTA = 2f;
    public const int GRAPH_MASK_ON_FOOT = 1;
    public const float WAYPOINT_COMPLETE_DISTANCE = 0.2f;
    public const float WAYPOINT_COMPLETE_DISTANCE_LQ = 1f;
    public const float WAYPOINT_COMPLETE_DISTANCE_VEHICLE = 2.5f;
    public const float WAYPOINT_COMPLETE_DISTANCE_VEHICLE_AQUATIC = 4f;
    public const float LOCAL_AVOIDANCE_MIN_DISTANCE = 1.5f;
    public const float LOCAL_AVOIDANCE_SPEED = 2f;
    public const int GROUND_LAYER_MASK = 1;
    public const float VEHICLE_STUCK_DISTANCE = 0.4f;
    public const float VEHICLE_STUCK_TIME = 1.5f;
    public const float VEHICLE_STUCK_RECOVER_TIME = 1f;
    public const int MAX_RECENT_ANTI_STUCK_EVENTS = 2;
    public const float ANTI_STUCK_EVENT_LIFETIME = 30f;
    public const int CAR_UNEVEN_SURFACE_PENALTY = 100000;
    public const float CAR_TARGET_MAX_SPEED = 15f;
    public const float CAR_REVERSE_SPEED = 7f;
    public const float CAR_TURN_MULTIPLIER = 5f;
    public const float CAR_TURNING_SPEED_MULTIPLIER = 0.5f;
    public const float CAR_DRIVING_FORWARD_TURN_MULTIPLIER = 0.5f;
    public const float TANK_PROJECTED_DRIVING_MIN_DISTANCE = 3f;
    public const float TANK_PROJECTED_DRIVING_SPEED_GAIN = 1f;
    public const float CAR_PROJECTED_DRIVING_MIN_DISTANCE = 4f;
    public const float CAR_PROJECTED_DRIVING_SPEED_GAIN = 0.5f;
    public const float CAR_PREDICTION_PROJECTED_DRIVING_MIN_DISTANCE = 4f;
    public const float CAR_PREDICTION_PROJECTED_DRIVING_SPEED_GAIN = 3f;
    public const float VEHICLE_BLOCK_AHEAD_TIME = 1f;
    public const float VEHICLE_BLOCK_AVOID_MULTIPLIER = 0.3f;
    public const int VEHICLE_BLOCK_MASK = 256;
    public const float HELICOPTER_TARGET_FLIGHT_HEIGHT_MIN = 30f;
    public const float HELICOPTER_TARGET_FLIGHT_HEIGHT_MAX = 60f;
    public const float HELICOPTER_HEIGHT_EXTRAPOLATION_TIME = 3f;
    public const float HELICOPTER_MAX_PITCH = 25f;
    public const float HELICOPTER_MAX_ROLL = 25f;
    public const float HELICOPTER_ATTACK_RANGE = 200f;
    public const float MAX_ENTER_SEAT_DISTANCE = 4f;
    public const float MAX_VEHICLE_DISTANCE = 150f;
    public const float TRANSPORT_EXIT_AND_WALK_MAX_DISTANCE = 40f;
    public const float GET_IN_PLAYER_VEHICLE_RANGE = 8f;
    public const float PLAYER_APPROACHING_DOT = 0.7f;
    public const float PLAYER_APPROACHING_LOOK_DOT = 0.9f;
    public const float PLAYER_APPROACHING_MAX_RANGE = 30f;
    public const float LEAN_SPEED = 2f;
    public const float SELECT_NON_FRONTLINE_SPAWN_CHANCE = 0.3f;

    /// <summary>
    /// The parameter set of the current difficulty, read afresh at every use so that a changed
    /// option reaches living bots at once.
    /// </summary>
    public AiParameters PARAMETERS => OptionsUi.GetOptions().difficulty == OptionsUi.Options.DIFFICULTY_EASY
        ? PARAMETERS_EASY
        : PARAMETERS_NORMAL;

    /// <summary>The registry calls this when it wakes; the parameter sets live on the bot templates.</summary>
    public static void SetupParameters()
    {
    }
}
