using System.Collections;
using Platform.Navigation;

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>A waypoint this close to the projected driving target counts as reached.</summary>
    public const float PROJECTED_WAYPOINT_REACHED_DISTANCE = 0.2f;

    /// <summary>A tank farther than this from its waypoint backs straight out when stuck.</summary>
    public const float TANK_REVERSE_MIN_DISTANCE = 2.5f;

    public const float TANK_REVERSE_THROTTLE = 0.5f;
    public const float CAR_STUCK_REVERSE_THROTTLE = -0.7f;
    public const float CAR_MAX_FORWARD_THROTTLE = 0.8f;
    public const float CAR_OVERSPEED_FACTOR = 1.1f;
    public const float CAR_MIN_SPEED_SHARE = 0.15f;

    /// <summary>Above this forward speed a driver with a friend ahead brakes instead of creeping on.</summary>
    public const float BLOCKED_CREEP_SPEED = 0.1f;

    /// <summary>Where the vehicle was when it last counted as moving, and when.</summary>
    [NonSerialized] private Vector3 vehicleSamplePosition;

    [NonSerialized] private float vehicleSampleTime;

    [NonSerialized] private readonly List<Vehicle> nearbyVehicles = new();

    // One buffer for every bot: filled and read without yielding in between.
    private static readonly List<(Vehicle Vehicle, float Distance)> NearbyVehicleKeys = new();

    /// <summary>Vehicles the bot may board: bots may enter them, they are not the other team's, within 150 m; nearest first.</summary>
    /// <remarks>The list is the bot's own and is refilled by the next call.</remarks>
    public List<Vehicle> NearbyNonFullVehicles()
    {
        var result = nearbyVehicles;
        result.Clear();
        var registry = ActorManager.instance;
        if (!registry.Exists() || !Alive) return result;
        var own = Soldier.CenterPosition();
        int team = Soldier.team;
        var keyed = NearbyVehicleKeys;
        keyed.Clear();
        foreach (var vehicle in registry.vehicles)
        {
            if (!vehicle.Exists() || !vehicle.AiShouldEnter()) continue;
            if (vehicle.ownerTeam >= 0 && vehicle.ownerTeam != team) continue;
            float distance = Vector3.Distance(vehicle.Transform.Position, own);
            if (distance > MAX_VEHICLE_DISTANCE) continue;
            // Nearest first; equal distances keep registry order.
            int at = keyed.Count;
            while (at > 0 && keyed[at - 1].Distance.CompareTo(distance) > 0) at--;
            keyed.Insert(at, (vehicle, distance));
        }
        foreach (var (vehicle, _) in keyed) result.Add(vehicle);
        keyed.Clear();
        return result;
    }

    public void GotoAndEnterVehicle(Vehicle vehicle)
    {
        targetVehicle = vehicle;
        Goto(vehicle.Transform.Position);
    }

    public void LeaveVehicle()
    {
        targetVehicle = null;
        if (Alive && Soldier.IsSeated()) Soldier.LeaveSeat(false);
    }

    public bool HasTargetVehicle() => targetVehicle.Exists();

    /// <summary>Kinds go by exact class: a subclass of a kind counts as none of them.</summary>
    private static bool IsKind<T>(Vehicle? vehicle) where T : Vehicle => vehicle != null && vehicle.GetType() == typeof(T);

    /// <summary>The vehicle this bot drives or flies, if any.</summary>
    private Vehicle? DrivenVehicle()
    {
        if (!actor.Exists() || !Soldier.IsDriver()) return null;
        var vehicle = Soldier.seat!.vehicle;
        return vehicle.Exists() ? vehicle : null;
    }

    /// <summary>A driver or pilot leads the squad; the path settings follow the kind of vehicle.</summary>
    public override void StartSeated(Seat seat)
    {
        if (seat.type is Seat.Type.Driver or Seat.Type.Pilot) squad?.MakeLeader(this);
        var vehicle = seat.vehicle;
        if (!vehicle.Exists()) return;
        flying = IsKind<Helicopter>(vehicle);
        // The take-off wait runs from boarding: until the vehicle routine's first pass it would read as over.
        if (flying && seat.type is Seat.Type.Driver or Seat.Type.Pilot) helicopterTakeoffAction.Start();
        float pathingRadius = vehicle.pathingRadius;
        if (IsKind<Tank>(vehicle))
        {
            SetUnevenGroundPenalty(CAR_UNEVEN_SURFACE_PENALTY);
            SetRadiusModifier(true, pathingRadius);
            SetAlternativePaths(true);
        }
        else if (IsKind<Car>(vehicle))
        {
            SetRadiusModifier(pathingRadius > 0f, pathingRadius);
            SetAlternativePaths(true);
            SetUnevenGroundPenalty(CAR_UNEVEN_SURFACE_PENALTY);
        }
        else if (IsKind<Boat>(vehicle))
        {
            aquatic = true;
            if (pathRequester.Exists()) pathRequester.EndPoint = PathEndPoint.Exact;
        }
    }

    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
        aquatic = false;
        flying = false;
        SetRadiusModifier(false, radiusModifier.Exists() ? radiusModifier.Radius : 0f);
        SetAlternativePaths(false);
        SetUnevenGroundPenalty(0);
        if (pathRequester.Exists()) pathRequester.EndPoint = PathEndPoint.ClosestOnNode;
    }

    private void SetUnevenGroundPenalty(int penalty)
    {
        if (pathRequester.Exists() && pathRequester.TagPenalties.Length > 0) pathRequester.TagPenalties[0] = (uint)penalty;
    }

    private void SetRadiusModifier(bool on, float radius)
    {
        if (!radiusModifier.Exists()) return;
        radiusModifier.Radius = radius;
        radiusModifier.Enabled = on;
    }

    private void SetAlternativePaths(bool on)
    {
        if (alternativePathModifier.Exists()) alternativePathModifier.Enabled = on;
    }

    // The vehicle routine -----------------------------------------------------------------------

    /// <summary>Twice a second: stuck detection and recovery, waiting for the player, the helicopter's take-off and attack runs, getting in.</summary>
    private IEnumerator AiVehicle()
    {
        var period = new WaitSeconds(AI_VEHICLE_PERIOD);
        yield return FirstWait(0.5f, 3f);
        vehicleSamplePosition = Vector3.Zero;
        vehicleSampleTime = 0f;
        while (true)
        {
            var vehicle = Alive ? DrivenVehicle() : null;
            if (vehicle != null)
            {
                if (hasPath)
                {
                    var recovery = DrivingPass(vehicle);
                    if (recovery != null)
                    {
                        yield return recovery;
                        // The vehicle may be gone and the bot out of it after the recovery.
                        vehicle = Alive ? DrivenVehicle() : null;
                    }
                }
                if (vehicle != null && IsKind<Helicopter>(vehicle)) HelicopterPass(vehicle);
            }
            if (Alive) GetInIfClose();
            yield return period;
        }
    }

    /// <summary>One pass of a driver on a path; returns the recovery to run when the vehicle is stuck.</summary>
    private IEnumerator? DrivingPass(Vehicle vehicle)
    {
        forceAntiStuckReverse = false;
        bool onGround = IsKind<Car>(vehicle) || IsKind<Boat>(vehicle) || IsKind<Tank>(vehicle);
        waitForPlayer = onGround && !vehicle.IsFull() && Soldier.team == FpsActorController.playerTeam && PlayerIsApproaching();
        if (vehicle is Car car && IsKind<Car>(vehicle)) canTurnCarTowardsWaypoint = car.CanTurnTowards(GetWaypointDelta());

        if (onGround && path != null && !LastWaypoint())
        {
            var points = path.VectorPath;
            var segment = points[waypoint + 1] - points[waypoint];
            segment.Y = 0f;
            GetWaypointDelta();
            // A waypoint straight above or below the current one is skipped, but never past the path's end.
            if (segment == Vector3.Zero && path != null && waypoint + 1 < path.VectorPath.Count) waypoint++;
        }

        var position = vehicle.Transform.Position;
        // A driver holding still for the player is not stuck: waiting must not count towards giving the vehicle up.
        if (waitForPlayer || Vector3.Distance(position, vehicleSamplePosition) > VEHICLE_STUCK_DISTANCE)
        {
            vehicleSamplePosition = position;
            vehicleSampleTime = Clock.Time;
            return null;
        }
        if (Clock.Time - vehicleSampleTime <= VEHICLE_STUCK_TIME) return null;

        if (IsKind<Boat>(vehicle))
        {
            // A boat that does not move is given up at once.
            vehicle.stuck = true;
            GiveUpVehicle();
            return null;
        }
        if (IsKind<Car>(vehicle) || IsKind<Tank>(vehicle)) return AntiStuck();
        return null;
    }

    /// <summary>Back out for a second, drive for a second, then plan the way again.</summary>
    private IEnumerator AntiStuck()
    {
        AntiStuckEvent();
        forceAntiStuckReverse = true;
        var recover = new WaitSeconds(VEHICLE_STUCK_RECOVER_TIME);
        yield return recover;
        forceAntiStuckReverse = false;
        yield return recover;
        if (Alive && Soldier.IsSeated()) RecalculatePath();
        vehicleSampleTime = Clock.Time;
    }

    /// <summary>
    /// One more stuck event; the fourth within 30 s marks the vehicle the bot drives as stuck and
    /// the squad walks on. The driver's own vehicle is marked: a split-off driver has no squad vehicle.
    /// </summary>
    private void AntiStuckEvent()
    {
        if (recentAntiStuckEvents > MAX_RECENT_ANTI_STUCK_EVENTS)
        {
            var vehicle = DrivenVehicle();
            if (vehicle != null) vehicle.stuck = true;
            GiveUpVehicle();
            recentAntiStuckEvents = 0;
            CancelCall(nameof(PopAntiStuckEvent));
        }
        recentAntiStuckEvents++;
        CallLater(nameof(PopAntiStuckEvent), ANTI_STUCK_EVENT_LIFETIME);
    }

    public void PopAntiStuckEvent() => recentAntiStuckEvents = Math.Max(0, recentAntiStuckEvents - 1);

    /// <summary>Everybody out, and on foot to where the vehicle was going.</summary>
    private void GiveUpVehicle()
    {
        var destination = lastGotoPoint;
        if (squad != null)
        {
            squad.ExitVehicle();
            squad.MoveTo(destination);
        }
        else
        {
            LeaveVehicle();
            Goto(destination);
        }
    }

    /// <summary>A bot close to the vehicle it heads for gets into its first free seat.</summary>
    private void GetInIfClose()
    {
        var soldier = Soldier;
        var vehicle = targetVehicle;
        if (!soldier.CanEnterSeat() || (soldier.fallenOver && !soldier.inWater) || !vehicle.Exists()) return;
        if (Vector3.Distance(soldier.CenterPosition(), vehicle.Transform.Position) >= MAX_ENTER_SEAT_DISTANCE) return;
        CancelPath();
        if (vehicle.IsFull()) return;
        var seat = vehicle.GetEmptySeat();
        if (seat != null) soldier.EnterSeat(seat);
    }

    /// <summary>The local player, not seated and on his feet, looks at this bot and walks towards it, within 30 m.</summary>
    public bool PlayerIsApproaching()
    {
        var controller = FpsActorController.instance;
        var player = controller.Exists() ? controller.actor : null;
        if (!player.Exists() || !actor.Exists() || player.fallenOver || player.IsSeated()) return false;
        var d = Soldier.Position() - player.Position();
        float distance = d.Length();
        if (!(distance < PLAYER_APPROACHING_MAX_RANGE) || distance < Mathx.ZeroLength) return false;
        var u = d / distance;
        return Vector3.Dot(u, Mathx.SafeNormalize(controller!.FacingDirection())) > PLAYER_APPROACHING_LOOK_DOT
               && Vector3.Dot(u, Mathx.SafeNormalize(player.Velocity())) > PLAYER_APPROACHING_DOT;
    }

    // Driving inputs ----------------------------------------------------------------------------

    /// <summary>Steering and throttle for a car or a tank.</summary>
    public override Vector2 CarInput()
    {
        var vehicle = DrivenVehicle();
        if (vehicle == null) return Vector2.Zero;
        // Without a way a car's or tank's driver holds it on its brakes (HoldsVehicleStill).
        if (!(hasPath && path != null)) return Vector2.Zero;
        if (waitForPlayer) return HoldStill(vehicle);
        if (blockerAhead) return BlockedInput(vehicle);
        return IsKind<Tank>(vehicle) ? TankInput(vehicle) : CarDrivingInput(vehicle);
    }

    /// <summary>
    /// A car's or tank's driver with no way to follow holds it where it stands. Left without
    /// throttle it rolls on freely, past where its way ended and down any slope, as far as the
    /// level's edge; throttle against its speed halts it on the flat but lets it creep down a slope.
    /// </summary>
    public override bool HoldsVehicleStill()
    {
        var vehicle = DrivenVehicle();
        return vehicle != null && !(hasPath && path != null) && (IsKind<Car>(vehicle) || IsKind<Tank>(vehicle));
    }

    /// <summary>Brake to a halt: throttle against the forward speed.</summary>
    private static Vector2 HoldStill(Vehicle vehicle) => new(0f, -vehicle.LocalVelocity().Z);

    /// <summary>A friend in the way: brake or back off while moving, creep on when standing, steering away from him.</summary>
    private Vector2 BlockedInput(Vehicle vehicle)
    {
        float side = vehicle.Transform.InverseTransformPoint(blockerPosition).X;
        float s = VEHICLE_BLOCK_AVOID_MULTIPLIER * MathF.Sign(side);
        return vehicle.LocalVelocity().Z > BLOCKED_CREEP_SPEED ? new Vector2(-s, -1f) : new Vector2(s, 1f);
    }

    /// <summary>Turn on the spot while the target is more to the side than ahead, else drive towards it; stuck, back straight out.</summary>
    private Vector2 TankInput(Vehicle vehicle)
    {
        var delta = GetWaypointDeltaBlockable();
        if (delta == Vector3.Zero || path == null) return Vector2.Zero;
        float m = delta.Length();
        var t = GetProjectedDrivingTarget(TANK_PROJECTED_DRIVING_MIN_DISTANCE, TANK_PROJECTED_DRIVING_SPEED_GAIN, vehicle) - vehicle.Transform.Position;
        t.Y = 0f;
        t = Transform.InverseTransformDirection(t);
        bool sideways = !(MathF.Abs(t.Z) > MathF.Abs(t.X));
        if (m > TANK_REVERSE_MIN_DISTANCE && !sideways && forceAntiStuckReverse) return new Vector2(0f, TANK_REVERSE_THROTTLE * MathF.Sign(-t.Z));
        return new Vector2(Math.Clamp(t.X, -1f, 1f), sideways ? 0f : MathF.Sign(t.Z));
    }

    /// <summary>Full speed where the road runs straight, slow before bends; reversing only to get unstuck.</summary>
    private Vector2 CarDrivingInput(Vehicle vehicle)
    {
        var position = vehicle.Transform.Position;
        var n = GetProjectedDrivingTarget(CAR_PROJECTED_DRIVING_MIN_DISTANCE, CAR_PROJECTED_DRIVING_SPEED_GAIN, vehicle) - position;
        n.Y = 0f;
        var f = GetFutureProjectedDrivingTarget(CAR_PREDICTION_PROJECTED_DRIVING_MIN_DISTANCE, CAR_PREDICTION_PROJECTED_DRIVING_SPEED_GAIN, vehicle) - position;
        f.Y = 0f;
        float a = Vector3.Dot(Mathx.SafeNormalize(f), Mathx.SafeNormalize(n));

        float straight = Mathx.Clamp01(a);
        float targetSpeed = forceAntiStuckReverse
            ? CAR_REVERSE_SPEED
            : MathF.Min((straight * straight * straight * (1f - CAR_MIN_SPEED_SHARE) + CAR_MIN_SPEED_SHARE) * CAR_TARGET_MAX_SPEED,
                EdgeSpeedLimit(position));
        float speed = vehicle.Velocity().Length();
        float throttle = speed > CAR_OVERSPEED_FACTOR * targetSpeed ? -1f : Math.Clamp(targetSpeed - speed, 0f, 1f);

        float steer = Vector3.Dot(CAR_TURN_MULTIPLIER * n, Transform.Right);
        float ahead = Vector3.Dot(n, Transform.Forward);
        float forwardSpeed = vehicle.LocalVelocity().Z;
        float y = Math.Clamp(throttle * Mathx.Sign(ahead), -1f, CAR_MAX_FORWARD_THROTTLE);
        float x = Math.Clamp(steer / (MathF.Abs(forwardSpeed) + 1f), -1f, 1f);

        if (forceAntiStuckReverse) y = CAR_STUCK_REVERSE_THROTTLE;
        else if (!canTurnCarTowardsWaypoint) y = MathF.Abs(y);
        if (forwardSpeed < 0f) x = -x;

        var heading = vehicle.Transform.Forward;
        heading.Y = 0f;
        float k = MathF.Abs(Vector3.Dot(Mathx.SafeNormalize(n), Mathx.SafeNormalize(heading)));
        x *= Mathx.Lerp(1f, CAR_TURNING_SPEED_MULTIPLIER, k);
        y *= Mathx.Lerp(CAR_DRIVING_FORWARD_TURN_MULTIPLIER, 1f, k);
        return new Vector2(x, y);
    }

    /// <summary>A point on the current segment ahead of the vehicle, farther with speed; passing close to the waypoint moves on.</summary>
    public Vector3 GetProjectedDrivingTarget(float minDistance, float speedGain, Vehicle vehicle)
    {
        if (path == null || path.VectorPath.Count == 0) return vehicle.Transform.Position;
        var points = path.VectorPath;
        waypoint = Math.Clamp(waypoint, 0, points.Count - 1);
        var w = points[waypoint];
        if (w == lastWaypoint)
        {
            NextWaypoint();
            return lastWaypoint;
        }
        float g = MathF.Max(minDistance, vehicle.Velocity().Length() * speedGain);
        var p = vehicle.Transform.Position + Mathx.SafeNormalize(w - lastWaypoint) * g;
        var c = SMath.LineSegmentVsPointClosest(lastWaypoint, w, p);
        if (Vector3.Distance(c, w) < PROJECTED_WAYPOINT_REACHED_DISTANCE) NextWaypoint();
        return c;
    }

    /// <summary>The current waypoint pushed on along the next segment by what the projection reaches beyond it.</summary>
    public Vector3 GetFutureProjectedDrivingTarget(float minDistance, float speedGain, Vehicle vehicle)
    {
        if (path == null || path.VectorPath.Count == 0) return vehicle.Transform.Position;
        var points = path.VectorPath;
        int i = Math.Clamp(waypoint, 0, points.Count - 1);
        var w = points[i];
        if (i + 1 >= points.Count) return w;
        float d = Vector3.Distance(w, vehicle.Transform.Position);
        float g = MathF.Max(minDistance, vehicle.Velocity().Length() * speedGain);
        return w + Mathx.SafeNormalize(points[i + 1] - w) * MathF.Max(0f, g - d);
    }

    /// <summary>Turn and throttle towards the next waypoint, at most full input.</summary>
    public override Vector2 BoatInput()
    {
        if (!hasPath || !actor.Exists()) return Vector2.Zero;
        var d = GetWaypointDeltaBlockable();
        d.Y = 0f;
        d = Mathx.SafeNormalize(d);
        return Mathx.ClampMagnitude(new Vector2(Vector3.Dot(d, Transform.Right), Vector3.Dot(d, Transform.Forward)), 1f);
    }
}
