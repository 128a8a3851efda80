namespace Game.AI;

/// <summary>
/// What bots ask of a vehicle, in the words the bot controller uses: each answer is the vehicle's
/// own (its seats, claims, stuck mark, fire warning, sizes and block sensor), plus the kind of
/// vehicle by exact class.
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

    public static Kind KindOf(Vehicle vehicle)
    {
        var type = vehicle.GetType();
        if (type == typeof(Car)) return Kind.Car;
        if (type == typeof(Tank)) return Kind.Tank;
        if (type == typeof(Boat)) return Kind.Boat;
        if (type == typeof(Helicopter)) return Kind.Helicopter;
        return Kind.Other;
    }

    public static float SpotChanceMultiplier(Vehicle vehicle) => vehicle.spotChanceMultiplier;

    public static float PathingRadius(Vehicle vehicle) => vehicle.pathingRadius;

    public static Vector2 AvoidanceSize(Vehicle vehicle) => vehicle.avoidanceSize;

    public static float AvoidanceCoarseRadius(Vehicle vehicle) => vehicle.avoidanceCoarseRadius;

    public static bool ExitWhenTakingFire(Vehicle vehicle) => vehicle.exitWhenTakingFire;

    public static bool HasBlockSensor(Vehicle vehicle) => vehicle.HasBlockSensor();

    public static int BlockTest(Vehicle vehicle, Collider[] results, float extrapolationTime, int mask) =>
        vehicle.BlockTest(results, extrapolationTime, mask);

    public static bool ShouldBeAvoided(Vehicle vehicle) => vehicle.ShouldBeAvoided();

    public static bool IsCoarseOverlapping(Vehicle vehicle, Vector3 point, float lineRadius) => vehicle.IsCoarseOverlapping(point, lineRadius);

    public static bool CoarseLineOverlap(Vehicle vehicle, Vector3 origin, Vector3 target, float lineRadius) =>
        vehicle.CoarseLineOverlap(origin, target, lineRadius);

    public static int EmptySeats(Vehicle vehicle) => vehicle.EmptySeats();

    public static bool IsFull(Vehicle vehicle) => vehicle.IsFull();

    public static Seat? GetEmptySeat(Vehicle vehicle) => vehicle.GetEmptySeat();

    public static void ClaimSeat(Vehicle vehicle) => vehicle.ClaimSeat();

    public static void DropSeatClaim(Vehicle vehicle) => vehicle.DropSeatClaim();

    public static int SeatClaims(Vehicle vehicle) => vehicle.seatsClaimedByBots;

    public static bool HasUnclaimedSeats(Vehicle vehicle) => vehicle.HasUnclaimedSeats();

    public static void MarkTakingFire(Vehicle vehicle) => vehicle.MarkTakingFire();

    public static void MarkStuck(Vehicle vehicle) => vehicle.stuck = true;

    public static bool IsStuck(Vehicle vehicle) => vehicle.stuck;

    public static bool AiShouldEnter(Vehicle vehicle) => vehicle.AiShouldEnter();
}
