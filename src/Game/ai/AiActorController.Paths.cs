using System.Collections;
using Platform.Navigation;

namespace Game.AI;

public partial class AiActorController
{
    /// <summary>The walking velocity is recomputed at most this often.</summary>
    public const float VELOCITY_CACHE_TIME = 0.5f;

    /// <summary>Colliders the blocked check reads per pass.</summary>
    public const int BLOCK_BUFFER_SIZE = 128;

    /// <summary>A detour point pushes the path around a vehicle by at most this far towards the rest of the path.</summary>
    private const float DETOUR_REJOIN_DISTANCE = 5f;

    /// <summary>Detour chains are tested this high above the path, where a body would pass.</summary>
    private static readonly Vector3 DetourTestLift = new(0f, 0.5f, 0f);

    private const float DETOUR_GROUND_PROBE = 3f;

    /// <summary>The request whose result this bot waits for; any other delivered result is stale.</summary>
    [NonSerialized] private PathResult? pendingRequest;

    /// <summary>Requests a path to a point; ignored while a request is pending, for passengers, and near the current destination.</summary>
    public void Goto(Vector3 targetPoint)
    {
        if (!actor.Exists() || !IsFinite(targetPoint)) return;
        var soldier = Soldier;
        if (flying && soldier.IsDriver())
        {
            flightTargetPosition = targetPoint;
            hasFlightTarget = true;
            return;
        }
        if (calculatingPath || (soldier.IsSeated() && !soldier.IsDriver())) return;
        if (hasPath && path != null && path.VectorPath.Count > 0
            && Vector3.Distance(path.VectorPath[^1], targetPoint) <= MIN_GOTO_DELTA)
            return;
        if (!pathRequester.Exists()) return;

        calculatingPath = true;
        lastGotoPoint = targetPoint;
        pendingRequest = pathRequester.StartPath(soldier.Position(), targetPoint, null, GRAPH_MASK_ON_FOOT);
        lastWaypoint = Transform.Position;
    }

    /// <summary>
    /// The path-completion callback. Only the result of the latest request counts: one that arrives
    /// after a cancel, a death or a newer request belongs to a plan the bot no longer has. A failed
    /// search is ignored and the request stays pending: the bot waits until a cover search,
    /// boarding or death cancels it.
    /// </summary>
    public void OnPathComplete(PathResult p)
    {
        if (!ReferenceEquals(p, pendingRequest)) return;
        // An empty result counts as failed: there is no waypoint to head for.
        if (p.Error || p.VectorPath.Count == 0) return;
        pendingRequest = null;
        calculatingPath = false;

        hasPath = true;
        path = p;
        waypoint = 0;
        avoidedVehicles.Clear();
        if (cover.Exists() && !inCover) p.VectorPath.Add(cover.Transform.Position);
    }

    public void CancelPath()
    {
        path = null;
        hasPath = false;
        calculatingPath = false;
        pendingRequest = null;
        if (pathRequester.Exists()) pathRequester.CancelCurrentRequest();
        moveTimeoutAction.Start();
    }

    public void RecalculatePath()
    {
        if (!hasPath) return;
        CancelPath();
        Goto(lastGotoPoint);
    }

    public void StartSprint()
    {
        sprintAction.StartLifetime(Rng.Range(SPRINT_DURATION_MIN, SPRINT_DURATION_MAX));
        sprintCooldownAction.StartLifetime(Rng.Range(SPRINT_COOLDOWN_MIN, SPRINT_COOLDOWN_MAX));
    }

    public override bool IsSprinting() => !sprintAction.TrueDone();

    /// <summary>Walking velocity along the path, refreshed twice a second; between refreshes the bot keeps its heading.</summary>
    public override Vector3 Velocity()
    {
        if (!hasPath) return Vector3.Zero;
        float now = Clock.Time;
        if (now - cacheTime > VELOCITY_CACHE_TIME)
        {
            float speed = IsSprinting() ? SPRINT_SPEED : HasTarget() ? HAS_TARGET_WALK_SPEED : NORMAL_WALK_SPEED;
            fatigue = Math.Clamp(fatigue + speed * FATIGUE_GAIN * Clock.DeltaTime, 0f, 1f);
            var d = Mathx.SafeNormalize(Flat(GetWaypointDeltaBlockable()));
            d += 0.4f * SquadAvoidanceVelocity();
            cache = Mathx.SafeNormalize(d) * speed;
            cacheTime = now;
        }
        return cache;
    }

    public override Vector3 SwimInput() => hasPath ? Mathx.SafeNormalize(Flat(GetWaypointDeltaBlockable())) : Vector3.Zero;

    public Vector3 GetWaypointDeltaBlockable() => blockerAhead ? Vector3.Zero : GetWaypointDelta();

    /// <summary>The vector to the current waypoint; a waypoint reached in the ground plane advances the path.</summary>
    public Vector3 GetWaypointDelta()
    {
        if (path == null || path.VectorPath.Count == 0 || !actor.Exists()) return Vector3.Zero;
        var soldier = Soldier;
        var points = path.VectorPath;
        waypoint = Math.Clamp(waypoint, 0, points.Count - 1);
        var vehicle = soldier.IsDriver() ? soldier.seat!.vehicle : null;
        var origin = vehicle.Exists() ? vehicle.Transform.Position : soldier.Position();
        var v = points[waypoint] - origin;

        float radius;
        if (soldier.IsSeated()) radius = aquatic ? WAYPOINT_COMPLETE_DISTANCE_VEHICLE_AQUATIC : WAYPOINT_COMPLETE_DISTANCE_VEHICLE;
        else radius = soldier.IsLowQuality() ? WAYPOINT_COMPLETE_DISTANCE_LQ : WAYPOINT_COMPLETE_DISTANCE;

        if (hasPath && Flat(v).Length() < radius) NextWaypoint();
        return v;
    }

    public Vector3 GetUpcomingBetweenWaypointsDelta()
    {
        if (path == null || waypoint + 1 >= path.VectorPath.Count) return Vector3.Zero;
        return path.VectorPath[waypoint + 1] - path.VectorPath[waypoint];
    }

    public bool LastWaypoint() => path == null || waypoint + 1 >= path.VectorPath.Count;

    private void NextWaypoint()
    {
        var points = path!.VectorPath;
        lastWaypoint = points[waypoint];
        if (waypoint + 1 >= points.Count)
        {
            Arrive();
            hasPath = false;
            return;
        }
        waypoint++;
        StartSegment(lastWaypoint, points[waypoint]);
    }

    private void Arrive()
    {
        if (cover.Exists())
        {
            LookDirection(cover.Transform.Forward);
            inCover = true;
            stayInCoverAction.Start();
            sprintAction.Stop();
        }
        moveTimeoutAction.Start();
    }

    /// <summary>A new segment: maybe look along it, and bend it around the nearest standing vehicle in the way.</summary>
    private void StartSegment(Vector3 origin, Vector3 end)
    {
        if (!HasTarget() && Rng.Value < 0.5f) LookAt(end);

        var registry = ActorManager.instance;
        if (!registry.Exists()) return;
        float r = targetVehicle.Exists() ? VehicleBotUse.PathingRadius(targetVehicle) : 0f;
        var own = Soldier.Position();
        Vehicle? closest = null;
        float best = float.PositiveInfinity;
        foreach (var vehicle in registry.vehicles)
        {
            if (!vehicle.Exists() || ReferenceEquals(vehicle, targetVehicle) || avoidedVehicles.Contains(vehicle)) continue;
            if (!VehicleBotUse.ShouldBeAvoided(vehicle) || !VehicleBotUse.CoarseLineOverlap(vehicle, origin, end, r)) continue;
            float distance = Vector3.Distance(vehicle.Transform.Position, own);
            if (distance < best)
            {
                best = distance;
                closest = vehicle;
            }
        }
        if (closest == null) return;
        BendPathAround(closest, r, origin);
        avoidedVehicles.Add(closest);
    }

    /// <summary>Replaces the waypoints inside the vehicle's circle by corner points on the shorter clear side.</summary>
    private void BendPathAround(Vehicle vehicle, float r, Vector3 origin)
    {
        var points = path!.VectorPath;
        int i = waypoint;
        while (i < points.Count && VehicleBotUse.IsCoarseOverlapping(vehicle, points[i], r)) i++;
        if (i >= points.Count) return;

        var center = vehicle.Transform.Position;
        var size = VehicleBotUse.AvoidanceSize(vehicle);
        var f = vehicle.Transform.Forward * (size.Y + r);
        var right = vehicle.Transform.Right * (size.X + r);
        Span<Vector3> corners = [f + right, f - right, -f - right, -f + right];

        float a0 = GroundAngle(origin - center);
        float u = AngleFromTo(a0, GroundAngle(points[i] - center));
        bool counterClockwise = u < MathF.PI;
        var shortSide = ShortSideCorners;
        var longSide = LongSideCorners;
        shortSide.Clear();
        longSide.Clear();
        foreach (var corner in corners)
        {
            float h = AngleFromTo(a0, GroundAngle(corner));
            if ((h < u) == counterClockwise) InsertByAngle(shortSide, center + corner, h, ascending: counterClockwise);
            else InsertByAngle(longSide, center + corner, h, ascending: !counterClockwise);
        }
        var shortPoints = ShortSidePoints;
        var longPoints = LongSidePoints;
        shortPoints.Clear();
        longPoints.Clear();
        foreach (var c in shortSide) shortPoints.Add(c.Point);
        foreach (var c in longSide) longPoints.Add(c.Point);

        var rejoin = points[i];
        var q = Rejoin(shortPoints.Count > 0 ? shortPoints[^1] : origin, rejoin);
        List<Vector3>? detour = null;
        if (ChainIsClear(origin, shortPoints, q))
        {
            detour = shortPoints;
        }
        else if (longPoints.Count > 0)
        {
            var extended = ExtendedPoints;
            extended.Clear();
            extended.AddRange(shortPoints);
            extended.Add(longPoints[^1]);
            if (ChainIsClear(origin, extended, q)) detour = extended;
            else if (ChainIsClear(origin, longPoints, Rejoin(longPoints[^1], rejoin))) detour = longPoints;
        }
        if (detour == null) return;

        points.RemoveRange(waypoint, i - waypoint);
        points.InsertRange(waypoint, detour);
    }

    private static Vector3 Rejoin(Vector3 previous, Vector3 rejoin) =>
        previous + Mathx.ClampMagnitude(rejoin - previous, DETOUR_REJOIN_DISTANCE);

    // Scratch of the detour around a vehicle, shared by every bot: filled and used without yielding.
    private static readonly List<(Vector3 Point, float H)> ShortSideCorners = new(4);
    private static readonly List<(Vector3 Point, float H)> LongSideCorners = new(4);
    private static readonly List<Vector3> ShortSidePoints = new(4);
    private static readonly List<Vector3> LongSidePoints = new(4);
    private static readonly List<Vector3> ExtendedPoints = new(5);

    /// <summary>Keeps the side sorted by angle as corners arrive; corners of equal angle stay in arrival order.</summary>
    private static void InsertByAngle(List<(Vector3 Point, float H)> side, Vector3 point, float h, bool ascending)
    {
        int at = side.Count;
        while (at > 0 && (ascending ? side[at - 1].H.CompareTo(h) > 0 : side[at - 1].H.CompareTo(h) < 0)) at--;
        side.Insert(at, (point, h));
    }

    /// <summary>Nothing between consecutive points, and ground under every point but the last.</summary>
    private static bool ChainIsClear(Vector3 origin, List<Vector3> middle, Vector3 last)
    {
        var a = origin;
        for (int k = 0; k <= middle.Count; k++)
        {
            var b = k < middle.Count ? middle[k] : last;
            if (!LinkIsClear(a, b)) return false;
            a = b;
        }
        return true;
    }

    private static bool LinkIsClear(Vector3 from, Vector3 to)
    {
        var a = from + DetourTestLift;
        var b = to + DetourTestLift;
        if (Physics.Linecast(a, b, GROUND_LAYER_MASK)) return false;
        return Physics.Raycast(a, -Vector3.UnitY, DETOUR_GROUND_PROBE, GROUND_LAYER_MASK);
    }

    private static float GroundAngle(Vector3 v) => MathF.Atan2(v.Z, v.X);

    /// <summary>The angle from a to b, wrapped into [0, 2π).</summary>
    private static float AngleFromTo(float a, float b)
    {
        float d = (b - a) % (2f * MathF.PI);
        return d < 0f ? d + 2f * MathF.PI : d;
    }

    /// <summary>A push away from squad mates closer than 1.5 m, strongest at contact, averaged over the mates on foot.</summary>
    public Vector3 SquadAvoidanceVelocity()
    {
        if (squad == null || !actor.Exists()) return Vector3.Zero;
        var own = Soldier.Position();
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var member in squad.members)
        {
            if (ReferenceEquals(member, this) || !member.actor.Exists()) continue;
            var mate = member.actor;
            if (mate.fallenOver || mate.IsSeated()) continue;
            n++;
            var w = Flat(own - mate.Position());
            float distance = w.Length();
            if (distance < LOCAL_AVOIDANCE_MIN_DISTANCE)
                sum += Mathx.SafeNormalize(w) * Mathx.Lerp(LOCAL_AVOIDANCE_SPEED, 0f, distance / LOCAL_AVOIDANCE_MIN_DISTANCE);
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    // One buffer for every bot: the check fills and reads it without yielding in between.
    private static readonly Collider[] BlockBuffer = new Collider[BLOCK_BUFFER_SIZE];

    private IEnumerator AiBlocked()
    {
        var buffer = BlockBuffer;
        var tick = new WaitSeconds(AI_TICK_PERIOD);
        yield return FirstWait(0.2f, 1.4f);
        while (true)
        {
            if (hasPath && Alive) BlockedCheck(buffer);
            yield return tick;
        }
    }

    private void BlockedCheck(Collider[] buffer)
    {
        GetWaypointDelta();
        blockerAhead = false;
        var vehicle = Soldier.seat?.vehicle;
        if (!vehicle.Exists() || !VehicleBotUse.HasBlockSensor(vehicle)) return;
        int n = VehicleBotUse.BlockTest(vehicle, buffer, VEHICLE_BLOCK_AHEAD_TIME, VEHICLE_BLOCK_MASK);
        for (int k = 0; k < n; k++)
        {
            var owner = buffer[k].Owner.GetComponent<Hitbox>()?.parent;
            blockerAhead = owner != null && owner.team == Soldier.team;
            if (!blockerAhead) continue;
            if (owner is Actor blocker) blockerPosition = blocker.Position();
            return;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
