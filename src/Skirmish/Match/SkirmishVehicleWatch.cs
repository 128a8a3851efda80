
namespace Skirmish;

/// <summary>
/// Watches a match's vehicles from outside, frame by frame, for <see cref="SkirmishVehicleFigures"/>:
/// it reads what the game keeps and changes nothing, so a seed plays the same match watched or not.
/// </summary>
public sealed class SkirmishVehicleWatch : IDisposable
{
    /// <summary>A driverless vehicle slower than this has come to rest where it stands.</summary>
    public const float REST_SPEED = 0.3f;

    /// <summary>Another vehicle, moving faster, whose hull comes this near a resting one's has touched it.</summary>
    public const float TOUCH_DISTANCE = 0.5f;

    /// <summary>How much faster over the ground than a resting vehicle one that touches it must move to push it.</summary>
    public const float PUSH_SPEED = 1f;

    private sealed class Watched(Vehicle vehicle)
    {
        public readonly Vehicle Vehicle = vehicle;
        public readonly string Kind = vehicle.Owner.Name;
        public Bounds? HullBounds;
        public bool Seen;
        public bool Gone;
        public bool Boarded;

        /// <summary>The blow that took its last health; none while it has any.</summary>
        public VehicleBlow? LastBlow;

        /// <summary>Where it came to rest since its driver left (or since it appeared); none while driven.</summary>
        public Vector3? RestAt;

        /// <summary>Another vehicle touched it since it came to rest.</summary>
        public bool Touched;

        public bool Moved;
    }

    private readonly Dictionary<int, Watched> watched = new();
    private readonly List<Watched> order = new();
    private readonly SortedDictionary<string, int> rolledKinds = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> pushedKinds = new(StringComparer.Ordinal);
    private readonly int[] helicopterDeaths = new int[SkirmishVehicleFigures.HELICOPTER_DEATH_CAUSES];
    private float rolledFarthest, pushedFarthest;
    private int lostUnboarded;
    private double airborne, attackStarted, attackFlown;
    private int pilotKills, doorKills, pilotRounds, pilotOwn, doorRounds, doorOwn;

    public SkirmishVehicleWatch()
    {
        Projectile.Resolved += OnResolved;
        Vehicle.HealthLost += OnHealthLost;
    }

    public void Dispose()
    {
        Projectile.Resolved -= OnResolved;
        Vehicle.HealthLost -= OnHealthLost;
    }

    /// <summary>After each frame: the driverless vehicles' rest, roll and pushes, the bot pilots' seconds, the vehicles gone.</summary>
    public void Observe(float frameSeconds)
    {
        var registry = ActorManager.instance;
        if (!registry.Exists() || registry.vehicles == null) return;
        foreach (var w in order) w.Seen = false;
        foreach (var vehicle in registry.vehicles)
        {
            if (!vehicle.Exists()) continue;
            if (!watched.TryGetValue(vehicle.Owner.Id, out var w))
            {
                watched[vehicle.Owner.Id] = w = new Watched(vehicle);
                order.Add(w);
            }
            w.Seen = true;
            w.HullBounds = vehicle.HullBounds();
            if (vehicle.HasPeople()) w.Boarded = true;
        }
        foreach (var w in order)
        {
            if (w.Gone) continue;
            if (!w.Seen)
            {
                // A vehicle leaves the registry when it dies, or when it is removed some other way.
                w.Gone = true;
                if (w.Vehicle.dead) Died(w);
                continue;
            }
            ObserveParked(w);
            if (w.Vehicle is Helicopter helicopter) ObservePilot(helicopter, frameSeconds);
        }
    }

    private void Died(Watched w)
    {
        if (!w.Boarded) lostUnboarded++;
        if (w.Vehicle is not Helicopter) return;
        int cause = w.LastBlow is { } blow ? (int)blow : SkirmishVehicleFigures.HELICOPTER_DEATH_OTHER;
        helicopterDeaths[cause]++;
    }

    private void OnHealthLost(Vehicle vehicle, VehicleBlow blow, Actor? firer)
    {
        if (watched.TryGetValue(vehicle.Owner.Id, out var w)) w.LastBlow = blow;
    }

    private void ObserveParked(Watched w)
    {
        var vehicle = w.Vehicle;
        if (vehicle.HasDriver())
        {
            w.RestAt = null;
            w.Touched = false;
            w.Moved = false;
            return;
        }
        var position = vehicle.Transform.Position;
        if (w.RestAt is not { } rest)
        {
            if (vehicle.Velocity().Length() < REST_SPEED) w.RestAt = position;
            return;
        }
        if (!w.Moved)
        {
            if (!w.Touched && TouchedByAnother(w)) w.Touched = true;
            if (Vector3.Distance(position, rest) <= SkirmishVehicleFigures.PARKED_ROLL_DISTANCE) return;
            w.Moved = true;
            var kinds = w.Touched ? pushedKinds : rolledKinds;
            kinds[w.Kind] = kinds.GetValueOrDefault(w.Kind) + 1;
        }
        float distance = Vector3.Distance(position, rest);
        if (w.Touched) pushedFarthest = MathF.Max(pushedFarthest, distance);
        else rolledFarthest = MathF.Max(rolledFarthest, distance);
    }

    private bool TouchedByAnother(Watched w)
    {
        if (w.HullBounds is not { } mine) return false;
        mine.Expand(2f * TOUCH_DISTANCE);
        foreach (var other in order)
        {
            if (other == w || !other.Seen || other.HullBounds is not { } theirs) continue;
            // Only one moving faster than it pushes it: one parked beside it, or one it rolls past, does not.
            if (mine.Intersects(theirs) && LevelSpeed(other.Vehicle) >= LevelSpeed(w.Vehicle) + PUSH_SPEED) return true;
        }
        return false;
    }

    /// <summary>Speed along the ground: a vehicle settling on its springs moves up and down, not on.</summary>
    private static float LevelSpeed(Vehicle vehicle)
    {
        var v = vehicle.Velocity();
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    private void ObservePilot(Helicopter helicopter, float frameSeconds)
    {
        if (!helicopter.isAirborne || helicopter.Driver() is not { } pilot || pilot.controller is not AiActorController bot) return;
        airborne += frameSeconds;
        if (bot.HelicopterAttackRunStarted) attackStarted += frameSeconds;
        if (bot.HelicopterAttackRunFlown) attackFlown += frameSeconds;
    }

    /// <summary>A kill, told by where its killer sat.</summary>
    public void Kill(Actor killer)
    {
        if (SeatInHelicopter(killer) is not { } seat) return;
        if (seat.type == Seat.Type.Pilot) pilotKills++;
        else doorKills++;
    }

    private void OnResolved(Projectile projectile, RayHit? hit)
    {
        if (projectile.source is not { } source || SeatInHelicopter(source) is not { } seat) return;
        bool own = hit is { } h && projectile.StrikesOwnVehicle(h);
        if (seat.type == Seat.Type.Pilot)
        {
            pilotRounds++;
            if (own) pilotOwn++;
        }
        else
        {
            doorRounds++;
            if (own) doorOwn++;
        }
    }

    private static Seat? SeatInHelicopter(Actor actor) =>
        actor.Exists() && actor.seat is { } seat && seat.vehicle is Helicopter ? seat : null;

    public SkirmishVehicleFigures Figures => new()
    {
        ParkedRolls = rolledKinds.Select(k => new SkirmishVehicleLoss(k.Key, k.Value)).ToArray(),
        ParkedRollFarthest = rolledFarthest,
        ParkedPushes = pushedKinds.Select(k => new SkirmishVehicleLoss(k.Key, k.Value)).ToArray(),
        ParkedPushFarthest = pushedFarthest,
        LostUnboarded = lostUnboarded,
        AirborneSeconds = airborne,
        AttackStartedSeconds = attackStarted,
        AttackFlownSeconds = attackFlown,
        HelicopterDeaths = helicopterDeaths.ToArray(),
        PilotKills = pilotKills,
        DoorKills = doorKills,
        PilotRounds = pilotRounds,
        PilotOwnStrikes = pilotOwn,
        DoorRounds = doorRounds,
        DoorOwnStrikes = doorOwn,
    };
}
