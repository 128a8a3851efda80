using System.Runtime.CompilerServices;

namespace Game.AI;

/// <summary>
/// What bots ask of a vehicle that the vehicle itself does not answer yet: its kind, its free and
/// claimed seats, whether bots may enter it, and the sizes they steer and plan around. Answers
/// come from the vehicle's seats and motion, with the vehicles' default tuning; the bookkeeping
/// of claims, stuck marks and fire warnings is kept here per vehicle.
/// </summary>
public static class VehicleBotUse
{
    /// <summary>Vehicle kinds by exact class; a subclass of a kind counts as none of them.</summary>
    public enum Kind
    {
        Other,
        Car,
        Tank,
        Boat,
        Helicopter,
    }

    public const float DEFAULT_SPOT_CHANCE_MULTIPLIER = 3f;
    public const float STILL_SPEED = 0.2f;
    public const float SEAT_CLAIM_DRAIN_TIME = 10f;
    public const float TAKING_FIRE_TIME = 20f;

    /// <summary>Half-width (x) and half-length (y) bots keep clear of, by default.</summary>
    public static readonly Vector2 DefaultAvoidanceSize = new(1f, 1f);

    private sealed class BotState
    {
        public int claims;
        public float lastDrain;
        public bool stuck;
        public float takingFireUntil = float.NegativeInfinity;
    }

    private static readonly ConditionalWeakTable<Vehicle, BotState> States = new();

    private static BotState StateOf(Vehicle vehicle) => States.GetValue(vehicle, _ => new BotState());

    public static Kind KindOf(Vehicle vehicle) => vehicle.GetType().Name switch
    {
        "Car" => Kind.Car,
        "Tank" => Kind.Tank,
        "Boat" => Kind.Boat,
        "Helicopter" => Kind.Helicopter,
        _ => Kind.Other,
    };

    public static float SpotChanceMultiplier(Vehicle vehicle) => DEFAULT_SPOT_CHANCE_MULTIPLIER;

    /// <summary>Radius of the paths a bot driver plans; the vehicles' default plans plain paths.</summary>
    public static float PathingRadius(Vehicle vehicle) => 0f;

    public static Vector2 AvoidanceSize(Vehicle vehicle) => DefaultAvoidanceSize;

    public static float AvoidanceCoarseRadius(Vehicle vehicle) => AvoidanceSize(vehicle).Length();

    public static bool ExitWhenTakingFire(Vehicle vehicle) => false;

    public static bool HasBlockSensor(Vehicle vehicle) => false;

    public static int BlockTest(Vehicle vehicle, Collider[] results, float extrapolationTime, int mask) => 0;

    /// <summary>A standing vehicle is steered around; a moving one is not.</summary>
    public static bool ShouldBeAvoided(Vehicle vehicle) => vehicle.Velocity().Length() < STILL_SPEED;

    public static bool IsCoarseOverlapping(Vehicle vehicle, Vector3 point, float lineRadius) =>
        Vector3.Distance(vehicle.Transform.Position, point) < AvoidanceCoarseRadius(vehicle) + lineRadius;

    public static bool CoarseLineOverlap(Vehicle vehicle, Vector3 origin, Vector3 target, float lineRadius) =>
        IsCoarseOverlapping(vehicle, SMath.LineSegmentVsPointClosest(origin, target, vehicle.Transform.Position), lineRadius);

    public static int EmptySeats(Vehicle vehicle)
    {
        int n = 0;
        foreach (var seat in vehicle.seats)
        {
            if (seat.Exists() && !seat.IsOccupied()) n++;
        }
        return n;
    }

    public static bool IsFull(Vehicle vehicle) => EmptySeats(vehicle) == 0;

    public static Seat? GetEmptySeat(Vehicle vehicle)
    {
        foreach (var seat in vehicle.seats)
        {
            if (seat.Exists() && !seat.IsOccupied()) return seat;
        }
        return null;
    }

    /// <summary>One more seat promised to a bot, at most one per seat; claims drain one every 10 s.</summary>
    public static void ClaimSeat(Vehicle vehicle)
    {
        var state = StateOf(vehicle);
        Drain(state);
        state.claims = Math.Min(state.claims + 1, vehicle.seats.Length);
        state.lastDrain = Clock.Time;
    }

    public static void DropSeatClaim(Vehicle vehicle)
    {
        var state = StateOf(vehicle);
        Drain(state);
        state.claims = Math.Max(0, state.claims - 1);
    }

    public static int SeatClaims(Vehicle vehicle)
    {
        var state = StateOf(vehicle);
        Drain(state);
        return state.claims;
    }

    public static bool HasUnclaimedSeats(Vehicle vehicle) => SeatClaims(vehicle) < vehicle.seats.Length;

    public static void MarkTakingFire(Vehicle vehicle) => StateOf(vehicle).takingFireUntil = Clock.Time + TAKING_FIRE_TIME;

    public static void MarkStuck(Vehicle vehicle) => StateOf(vehicle).stuck = true;

    public static bool IsStuck(Vehicle vehicle) => StateOf(vehicle).stuck;

    /// <summary>Bots stay out of stuck, full, burning, dead and fully claimed vehicles, and out of one under fire.</summary>
    public static bool AiShouldEnter(Vehicle vehicle)
    {
        var state = StateOf(vehicle);
        Drain(state);
        return !state.stuck && !IsFull(vehicle) && !vehicle.burning && !vehicle.dead
               && state.claims < vehicle.seats.Length && Clock.Time >= state.takingFireUntil;
    }

    private static void Drain(BotState state)
    {
        float now = Clock.Time;
        while (state.claims > 0 && now - state.lastDrain >= SEAT_CLAIM_DRAIN_TIME)
        {
            state.claims--;
            state.lastDrain += SEAT_CLAIM_DRAIN_TIME;
        }
    }
}
