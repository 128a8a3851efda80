
namespace Skirmish;

/// <summary>
/// Watches a match's vehicles from outside, frame by frame, for <see cref="SkirmishVehicleFigures"/>:
/// it reads what the game keeps and changes nothing, so a seed plays the same match watched or not.
/// </summary>
public sealed class SkirmishVehicleWatch : IDisposable
{
    /// <summary>A driverless vehicle slower than this has come to rest where it stands.</summary>
    public const float REST_SPEED = 0.3f;

    private sealed class Watched
    {
        public bool Boarded;
        public bool DeathCounted;

        /// <summary>Where it came to rest since its driver left (or since it appeared); none while driven.</summary>
        public Vector3? RestAt;

        public bool Rolled;
    }

    private readonly Dictionary<int, Watched> watched = new();
    private readonly SortedDictionary<string, int> rolledKinds = new(StringComparer.Ordinal);
    private float farthest;
    private int lostUnboarded;
    private double airborne, attackStarted, attackFlown;
    private int pilotKills, doorKills, pilotRounds, pilotOwn, doorRounds, doorOwn;

    public SkirmishVehicleWatch() => Projectile.Resolved += OnResolved;

    public void Dispose() => Projectile.Resolved -= OnResolved;

    /// <summary>After each frame: the driverless vehicles' rest and roll, the bot pilots' seconds.</summary>
    public void Observe(float frameSeconds)
    {
        var registry = ActorManager.instance;
        if (!registry.Exists() || registry.vehicles == null) return;
        foreach (var vehicle in registry.vehicles)
        {
            if (!vehicle.Exists()) continue;
            if (!watched.TryGetValue(vehicle.Owner.Id, out var w)) watched[vehicle.Owner.Id] = w = new Watched();
            if (vehicle.HasPeople()) w.Boarded = true;
            if (vehicle.dead)
            {
                if (!w.DeathCounted && !w.Boarded) lostUnboarded++;
                w.DeathCounted = true;
                continue;
            }
            ObserveParked(vehicle, w);
            if (vehicle is Helicopter helicopter) ObservePilot(helicopter, frameSeconds);
        }
    }

    private void ObserveParked(Vehicle vehicle, Watched w)
    {
        if (vehicle.HasDriver())
        {
            w.RestAt = null;
            w.Rolled = false;
            return;
        }
        var position = vehicle.Transform.Position;
        if (w.RestAt is not { } rest)
        {
            if (vehicle.Velocity().Length() < REST_SPEED) w.RestAt = position;
            return;
        }
        float distance = Vector3.Distance(position, rest);
        if (distance <= SkirmishVehicleFigures.PARKED_ROLL_DISTANCE) return;
        if (!w.Rolled)
        {
            w.Rolled = true;
            string kind = vehicle.Owner.Name;
            rolledKinds[kind] = rolledKinds.GetValueOrDefault(kind) + 1;
        }
        farthest = MathF.Max(farthest, distance);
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
        ParkedRollFarthest = farthest,
        LostUnboarded = lostUnboarded,
        AirborneSeconds = airborne,
        AttackStartedSeconds = attackStarted,
        AttackFlownSeconds = attackFlown,
        PilotKills = pilotKills,
        DoorKills = doorKills,
        PilotRounds = pilotRounds,
        PilotOwnStrikes = pilotOwn,
        DoorRounds = doorRounds,
        DoorOwnStrikes = doorOwn,
    };
}
