namespace Game.AI;

/// <summary>
/// A group of bots of one team that the first member leads. The leader's order routine uses it
/// to choose the next point to attack, to move everybody there, to dig in under fire and to board
/// and leave vehicles together; the members follow through their own controllers.
/// </summary>
public sealed class Squad
{
    public enum State
    {
        Stationary = 0,
        Moving = 1,
        DigIn = 2,
        MovingThenDigIn = 3,
        EnterVehicle = 4,
    }

    public const float GROUPED_UP_DISTANCE = 7f;

    /// <summary>Members spread this far around a move order's point.</summary>
    public const float MOVE_SPREAD = 3f;

    /// <summary>A squad split off by a member or a full vehicle waits this long before its first order.</summary>
    public const float SPLIT_READY_DELAY = 0.5f;

    public const string DIG_IN_IN_VEHICLE_WARNING = "Squad dig in while in vehicle, ignore.";

    public static int nextNumber = 1;

    public AiActorController leader;
    public List<AiActorController> members;
    public bool hasAssignedOrder;
    public State state;
    public Vehicle? squadVehicle;
    public int number;
    public SpawnPoint? targetSpawnPoint;
    public float readyTime;
    public bool groupedUp;
    public bool hasSquadVehicle;

    static Squad() => Host.ProcessReset += () => nextNumber = 1;

    // Shared by every squad: filled and drawn from within one call.
    private static readonly List<SpawnPoint> AttackCandidates = new();

    /// <summary>The members as they are now: orders to them may move bots between squads.</summary>
    private ListSnapshot<AiActorController> MemberSnapshot() => new(members);

    /// <summary>Keeps the list itself; the first member leads. Every member is told it joined.</summary>
    public Squad(List<AiActorController> members, float timeUntilReady)
    {
        if (members == null || members.Count == 0) throw new ArgumentException("A squad needs at least one member.", nameof(members));
        number = nextNumber++;
        state = State.Stationary;
        this.members = members;
        leader = members[0];
        foreach (var member in MemberSnapshot()) member.AssignedToSquad(this);
        readyTime = Clock.Time + timeUntilReady;
    }

    /// <summary>
    /// The squads of a respawn wave: each group of bots that arrived together becomes a squad with
    /// its readiness delay. Soldiers not driven by a bot controller are left out; an empty group makes no squad.
    /// </summary>
    public static List<Squad> FromSpawnGroups(IEnumerable<SquadFormation.Plan<Actor>> groups)
    {
        var squads = new List<Squad>();
        foreach (var group in groups)
        {
            var bots = new List<AiActorController>();
            foreach (var actor in group.Members)
            {
                if (actor.Exists() && actor.controller is AiActorController bot && bot.Exists()) bots.Add(bot);
            }
            if (bots.Count > 0) squads.Add(new Squad(bots, group.TimeUntilReady));
        }
        return squads;
    }

    /// <summary>
    /// The binoculars' order at a point: the friendly bot nearest to it that is in a squad on foot
    /// (the first in registry order on a tie) gets its squad to dig in there. Returns that squad, or none.
    /// </summary>
    public static Squad? BinocularOrder(Actor user, Vector3 point)
    {
        var all = ActorManager.instance.Exists() ? ActorManager.instance.actors : null;
        if (all == null) return null;
        AiActorController? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var actor in all)
        {
            if (!actor.Exists() || !actor.aiControlled || actor.team != user.team) continue;
            if (actor.controller is not AiActorController bot || !bot.InSquad() || bot.squad!.HasVehicle()) continue;
            float distance = Vector3.Distance(actor.Position(), point);
            if (distance < best)
            {
                best = distance;
                nearest = bot;
            }
        }
        var squad = nearest?.squad;
        squad?.MoveToAndDigIn(point);
        return squad;
    }

    /// <summary>The leader's team.</summary>
    public int Team => leader.actor.Exists() ? leader.actor.team : -1;

    public bool Ready() => Clock.Time > readyTime;

    public AiActorController Leader() => leader;

    public void MakeLeader(AiActorController member) => leader = member;

    public void DropMember(AiActorController a)
    {
        members.Remove(a);
        if (squadVehicle.Exists()) VehicleBotUse.DropSeatClaim(squadVehicle);
        if (members.Count > 0 && ReferenceEquals(a, leader)) leader = members[0];
    }

    public Actor? GetTarget()
    {
        foreach (var member in members)
        {
            if (member.HasTarget()) return member.target;
        }
        return null;
    }

    public bool HasTargetSpawnPoint() => targetSpawnPoint.Exists();

    /// <summary>An own point only while it is not safe; any other point always.</summary>
    public bool ShouldGotoSpawnPoint(SpawnPoint spawnPoint) => spawnPoint.owner != Team || !spawnPoint.IsSafe();

    public SpawnPoint? ClosestSpawnPoint() =>
        leader.actor.Exists() ? ActorManager.ClosestSpawnPoint(leader.actor.Position()) : null;

    /// <summary>
    /// Attacks the nearest point when another side holds it; otherwise a neighbour of it that
    /// another side holds (enemy points twice as likely as neutral ones), or any such point of the map.
    /// </summary>
    public void NewAttackOrder()
    {
        var closest = ClosestSpawnPoint();
        if (closest == null)
        {
            targetSpawnPoint = null;
            return;
        }
        int team = Team;
        if (closest.owner != team)
        {
            AttackSpawnPoint(closest);
            return;
        }
        var candidates = AttackCandidates;
        candidates.Clear();
        foreach (var neighbour in closest.adjacentSpawnPoints)
        {
            if (!neighbour.Exists() || neighbour.owner == team) continue;
            candidates.Add(neighbour);
            if (neighbour.owner >= 0) candidates.Add(neighbour);
        }
        var chosen = candidates.Count > 0 ? candidates[Rng.Range(0, candidates.Count)] : null;
        candidates.Clear();
        AttackSpawnPoint(chosen ?? ActorManager.RandomEnemySpawnPoint(team));
    }

    /// <summary>Sets the objective and, when there is one, moves to a random spot within its radius.</summary>
    public void AttackSpawnPoint(SpawnPoint? spawnPoint)
    {
        targetSpawnPoint = spawnPoint;
        if (!spawnPoint.Exists()) return;
        var offset = Rng.InsideUnitSphere;
        offset.Y = 0f;
        MoveTo(spawnPoint.Transform.Position + offset * spawnPoint.GotoRadius());
    }

    public void ReissueAttackOrder() => AttackSpawnPoint(targetSpawnPoint);

    /// <summary>Everybody out of cover and on the way, spread up to 3 m around the point.</summary>
    public void MoveTo(Vector3 point)
    {
        hasAssignedOrder = true;
        if (state == State.DigIn)
        {
            foreach (var member in members) member.LeaveCover();
        }
        state = State.Moving;
        foreach (var member in MemberSnapshot())
        {
            var u = Rng.InsideUnitSphere;
            member.Goto(point + new Vector3(u.X * MOVE_SPREAD, 0f, u.Z * MOVE_SPREAD));
            if (ReferenceEquals(member, leader)) member.EmoteMoveOrder(point);
        }
    }

    /// <summary>The binocular order: take cover near the point, or go to the point itself.</summary>
    public void MoveToAndDigIn(Vector3 point)
    {
        hasAssignedOrder = true;
        if (HasVehicle())
        {
            Log.Warning(DIG_IN_IN_VEHICLE_WARNING);
            return;
        }
        state = State.DigIn;
        foreach (var member in MemberSnapshot())
        {
            member.FindCoverAtPoint(point);
            member.EmoteHailPlayer();
        }
    }

    /// <summary>Cover around where each member stands; a member without any stays put.</summary>
    public void DigIn()
    {
        hasAssignedOrder = true;
        if (HasVehicle())
        {
            Log.Warning(DIG_IN_IN_VEHICLE_WARNING);
            return;
        }
        if (state == State.DigIn) return;
        state = State.DigIn;
        foreach (var member in MemberSnapshot()) member.FindCover();
        leader.EmoteHalt();
    }

    /// <summary>Cover against a direction; a member without such cover carries on with its path.</summary>
    public void DigInTowards(Vector3 direction)
    {
        hasAssignedOrder = true;
        if (state == State.DigIn) return;
        state = State.DigIn;
        foreach (var member in MemberSnapshot()) member.FindCoverTowards(direction);
        leader.EmoteHalt();
    }

    public void SetAlreadyInVehicle(Vehicle vehicle)
    {
        squadVehicle = vehicle;
        VehicleBotUse.ClaimSeat(vehicle);
    }

    public void EnterVehicle(Vehicle vehicle)
    {
        hasAssignedOrder = true;
        if (state == State.EnterVehicle) return;
        state = State.EnterVehicle;
        hasSquadVehicle = true;
        squadVehicle = vehicle;
        vehicle.ownerTeam = Team;
        foreach (var member in MemberSnapshot())
        {
            member.GotoAndEnterVehicle(vehicle);
            VehicleBotUse.ClaimSeat(vehicle);
            if (ReferenceEquals(member, leader)) member.EmoteMoveOrder(vehicle.Transform.Position);
        }
    }

    /// <summary>Everybody gets out. The squad is on foot afterwards: it no longer counts as having a vehicle.</summary>
    public void ExitVehicle()
    {
        foreach (var member in MemberSnapshot()) member.LeaveVehicle();
        state = State.Stationary;
        hasSquadVehicle = false;
        squadVehicle = null;
    }

    public bool HasVehicle() => squadVehicle.Exists();

    public bool AllSeated()
    {
        foreach (var member in members)
        {
            if (!member.actor.Exists() || !member.actor.IsSeated()) return false;
        }
        return true;
    }

    public bool IsTakingFire()
    {
        foreach (var member in members)
        {
            if (member.IsTakingFire()) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the latest shot at the squad came from: the direction of the member whose taking-fire
    /// window began last. Zero when no member is taking fire.
    /// </summary>
    public Vector3 TakingFireDirection()
    {
        AiActorController? latest = null;
        foreach (var member in members)
        {
            if (!member.IsTakingFire()) continue;
            if (latest == null || member.takingFireAction.end > latest.takingFireAction.end) latest = member;
        }
        return latest != null ? latest.takingFireDirection : Vector3.Zero;
    }

    public bool IsGroupedUp() => groupedUp;

    /// <summary>Recomputes the grouped-up flag, then checks how the boarding goes.</summary>
    public void Update()
    {
        groupedUp = ComputeGroupedUp();
        if (state != State.EnterVehicle) return;
        if (AllSeated())
        {
            state = State.Stationary;
            return;
        }
        if (!squadVehicle.Exists() || !VehicleBotUse.IsFull(squadVehicle)) return;
        var outside = members.Where(m => !m.actor.Exists() || !m.actor.IsSeated()).ToList();
        SplitSquad(outside);
        state = State.Stationary;
    }

    /// <summary>At least two members strictly within 7 m of the members' mean position.</summary>
    private bool ComputeGroupedUp()
    {
        if (members.Count < 2) return false;
        var mean = Vector3.Zero;
        foreach (var member in members) mean += member.Transform.Position;
        mean /= members.Count;
        int close = 0;
        foreach (var member in members)
        {
            if (Vector3.Distance(member.Transform.Position, mean) < GROUPED_UP_DISTANCE) close++;
        }
        return close >= 2;
    }

    /// <summary>Moves the listed members into a new squad of their own, ready 0.5 s later.</summary>
    public Squad SplitSquad(List<AiActorController> leavingMembers)
    {
        foreach (var member in leavingMembers) DropMember(member);
        var split = new Squad(leavingMembers, SPLIT_READY_DELAY);
        foreach (var member in leavingMembers)
        {
            member.squad = split;
            var seat = member.actor.Exists() ? member.actor.seat : null;
            if (seat != null && seat.vehicle.Exists())
            {
                split.squadVehicle = seat.vehicle;
                VehicleBotUse.ClaimSeat(seat.vehicle);
            }
        }
        return split;
    }

    public bool MemberNeedsResupply()
    {
        foreach (var member in members)
        {
            if (member.actor.Exists() && member.actor.needsResupply) return true;
        }
        return false;
    }

    public bool MemberNeedsHealth()
    {
        foreach (var member in members)
        {
            if (member.actor.Exists() && member.actor.health < AiActorController.NEEDS_HEALTH_BELOW) return true;
        }
        return false;
    }
}
