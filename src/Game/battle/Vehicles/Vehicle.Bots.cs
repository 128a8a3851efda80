namespace Game.Battle;

public partial class Vehicle
{
    /// <summary>The shortest block box, so that a standing vehicle still sees what touches its front.</summary>
    public const float MIN_BLOCK_LENGTH = 0.1f;

    /// <summary>Seats reserved by bots that are on their way.</summary>
    [NonSerialized] public int seatsClaimedByBots;

    /// <summary>Set by a bot driver that cannot get it moving; bots then stay out.</summary>
    [NonSerialized] public bool stuck;

    /// <summary>Running while bots should not enter: the vehicle is under fire.</summary>
    [NonSerialized] public Action takingFireAction = new(20f);

    /// <summary>One bot seat claim expires each time it runs out.</summary>
    [NonSerialized] public Action drainClaimAction = new(10f);

    /// <summary>Factor on the chance that a bot spots a soldier seated in it.</summary>
    public float spotChanceMultiplier = 3f;

    /// <summary>Bots inside leave when their squad takes fire.</summary>
    public bool exitWhenTakingFire;

    /// <summary>Box, in the vehicle's frame, that a bot driver stretches ahead to see friends in the way.</summary>
    public SceneObject? blockSensor;

    /// <summary>Half-width (x) and half-length (y) that bots keep clear of.</summary>
    public Vector2 avoidanceSize = Vector2.One;

    /// <summary>Radius of the paths a bot driver plans.</summary>
    public float pathingRadius;

    [NonSerialized] public float avoidanceCoarseRadius;
    [NonSerialized] public Vector3 blockSensorOrigin;

    public void MarkTakingFire() => takingFireAction.Start();

    public void ClaimSeat()
    {
        seatsClaimedByBots = Math.Min(seatsClaimedByBots + 1, seats.Length);
        drainClaimAction.Start();
    }

    public void DropSeatClaim() => seatsClaimedByBots = Math.Max(0, seatsClaimedByBots - 1);

    public bool HasUnclaimedSeats() => seatsClaimedByBots < seats.Length;

    /// <summary>Bots stay out of stuck, full, burning, dead and fully claimed vehicles, and out of one under fire.</summary>
    public bool AiShouldEnter() =>
        !stuck && !IsFull() && !burning && !dead && seatsClaimedByBots < seats.Length && takingFireAction.TrueDone();

    public bool HasBlockSensor() => blockSensor.Exists();

    /// <summary>
    /// Stretches the block sensor ahead over the distance the vehicle covers in the given time and
    /// lists the colliders of the mask inside it; answers their number.
    /// </summary>
    public int BlockTest(Collider[] outColliders, float extrapolationTime, int mask)
    {
        if (!blockSensor.Exists()) return 0;
        float length = MathF.Max(MIN_BLOCK_LENGTH, LocalVelocity().Z * extrapolationTime);
        if (!float.IsFinite(length)) length = MIN_BLOCK_LENGTH;
        var sensor = blockSensor.Transform;
        var scale = sensor.LocalScale;
        sensor.LocalPosition = blockSensorOrigin + new Vector3(0f, 0f, length * 0.5f);
        sensor.LocalScale = new Vector3(scale.X, scale.Y, length);
        return Physics.OverlapBox(sensor.Position, sensor.LocalScale * 0.5f, outColliders, sensor.Rotation, mask);
    }

    public bool CoarseLineOverlap(Vector3 origin, Vector3 target, float lineRadius) =>
        IsCoarseOverlapping(SMath.LineSegmentVsPointClosest(origin, target, Transform.Position), lineRadius);

    public bool IsCoarseOverlapping(Vector3 point, float lineRadius) =>
        Vector3.Distance(Transform.Position, point) < avoidanceCoarseRadius + lineRadius;
}
