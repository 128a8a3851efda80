using System.Collections;

namespace Game.AI;

public partial class AiActorController
{
    public const float EMOTE_HAIL_LEADER_MIN_DELAY = 0.6f;
    public const float EMOTE_HAIL_LEADER_MAX_DELAY = 1.5f;

    /// <summary>A bot hands out packs to the local player only this close.</summary>
    public const float HAND_OUT_PLAYER_RANGE = 10f;

    /// <summary>Below this health a soldier wants a medical pack.</summary>
    public const float NEEDS_HEALTH_BELOW = 80f;

    public void AssignedToSquad(Squad newSquad)
    {
        // A bot belongs to one squad: the one it leaves must not keep ordering it.
        if (squad != null && !ReferenceEquals(squad, newSquad) && squad.members.Contains(this)) squad.DropMember(this);
        squad = newSquad;
        if (IsSquadLeader()) EmoteRegroup();
        else EmoteHailLeaderSlow();
    }

    public bool InSquad() => squad != null;

    public bool IsSquadLeader() => squad != null && ReferenceEquals(squad.leader, this);

    private IEnumerator AiOrders()
    {
        var period = new WaitSeconds(AI_ORDER_PERIOD);
        yield return FirstWait(0.5f, 3f);
        while (true)
        {
            if (Alive) OrdersPass();
            yield return period;
        }
    }

    private void OrdersPass()
    {
        // The registry puts every bot into a squad as it spawns; one spawned by other means leads itself.
        squad ??= new Squad(new List<AiActorController> { this }, 0f);
        var soldier = Soldier;

        if (!hasPath && ShouldHavePath() && moveTimeoutAction.TrueDone())
        {
            squad.SplitSquad(new List<AiActorController> { this });
            moveTimeoutAction.Start();
        }

        if (!IsSquadLeader()) return;
        var s = squad!;
        s.Update();

        if (flying && helicopterNewOrderAction.Done())
        {
            s.NewAttackOrder();
            helicopterNewOrderAction.Start();
        }

        var seatVehicle = soldier.seat?.vehicle;
        if (seatVehicle.Exists() && VehicleBotUse.ExitWhenTakingFire(seatVehicle) && s.IsTakingFire()
            && Vector3.Distance(soldier.Position(), lastGotoPoint) < TRANSPORT_EXIT_AND_WALK_MAX_DISTANCE)
        {
            if (s.HasVehicle()) VehicleBotUse.MarkTakingFire(s.squadVehicle!);
            s.ExitVehicle();
        }

        if (!s.Ready()) return;
        LeaderObjective(s);
    }

    /// <summary>A bot should be walking when its squad has an order, it is not in cover and not a passenger.</summary>
    private bool ShouldHavePath()
    {
        var soldier = Soldier;
        bool passenger = soldier.IsSeated() && !soldier.IsDriver();
        return !passenger && !inCover && squad != null && squad.hasAssignedOrder;
    }

    private void LeaderObjective(Squad s)
    {
        var soldier = Soldier;
        if (s.state == Squad.State.EnterVehicle && s.squadVehicle.Exists() && s.squadVehicle.dead) s.NewAttackOrder();

        if (!s.HasVehicle() && s.state == Squad.State.Moving) BoardNearbyPlayerVehicle(s);

        if (s.HasVehicle() && s.squadVehicle!.burning) s.ExitVehicle();

        if (!soldier.fallenOver && s.HasVehicle() && s.AllSeated() && !s.squadVehicle!.HasDriver()) soldier.SwitchSeat(0);

        if (!s.HasVehicle() && s.state != Squad.State.DigIn && s.IsTakingFire())
        {
            // The leader need not be the one shot at: the squad digs in against the fire it is under.
            s.DigInTowards(s.TakingFireDirection());
            return;
        }
        if (s.IsTakingFire()) return;

        var closest = s.ClosestSpawnPoint();
        if (closest != null && (!s.HasTargetSpawnPoint() || !ReferenceEquals(s.targetSpawnPoint, closest)) && s.ShouldGotoSpawnPoint(closest))
        {
            s.AttackSpawnPoint(closest);
        }
        else if (closest != null && ReferenceEquals(s.targetSpawnPoint, closest) && !s.ShouldGotoSpawnPoint(closest))
        {
            s.NewAttackOrder();
        }
        else if (!hasPath && !calculatingPath && !hasFlightTarget && s.state != Squad.State.EnterVehicle)
        {
            if (!s.HasVehicle() && BoardNearbyVehicle(s)) return;
            if (soldier.IsPassenger()) return;
            if (!s.HasTargetSpawnPoint() || !s.ShouldGotoSpawnPoint(s.targetSpawnPoint!)) s.NewAttackOrder();
            else s.ReissueAttackOrder();
        }
    }

    /// <summary>The squad boards the local player's vehicle when it passes within 8 m and the vehicle has room.</summary>
    private void BoardNearbyPlayerVehicle(Squad s)
    {
        var player = FpsActorController.instance.Exists() ? FpsActorController.instance.actor : null;
        if (!player.Exists() || player.seat == null) return;
        var vehicle = player.seat.vehicle;
        if (!vehicle.Exists() || VehicleBotUse.IsFull(vehicle) || !VehicleBotUse.HasUnclaimedSeats(vehicle)) return;
        if (Vector3.Distance(vehicle.Transform.Position, Soldier.Position()) < GET_IN_PLAYER_VEHICLE_RANGE) s.EnterVehicle(vehicle);
    }

    /// <summary>The nearest vehicle with a seat for every member; a player's vehicle only for his own team.</summary>
    private bool BoardNearbyVehicle(Squad s)
    {
        foreach (var vehicle in NearbyNonFullVehicles())
        {
            int seats = VehicleBotUse.EmptySeats(vehicle);
            if (vehicle.claimedByPlayer)
            {
                if (Soldier.team != FpsActorController.playerTeam) break;
                seats++;
            }
            if (seats < s.members.Count) continue;
            s.EnterVehicle(vehicle);
            return true;
        }
        return false;
    }

    // Cover --------------------------------------------------------------------------------------

    public bool FindCover() => actor.Exists() && FindCoverAtPoint(Soldier.Position());

    /// <summary>Heads for the closest vacant cover within 50 m of a point, or for the point itself when there is none.</summary>
    public bool FindCoverAtPoint(Vector3 point)
    {
        LeaveCover();
        inCover = false;
        var manager = CoverManager.instance;
        cover = manager.Exists() ? manager.ClosestVacant(point) : null;
        CancelPath();
        if (cover == null)
        {
            Goto(point);
            return false;
        }
        cover.taken = true;
        Goto(cover.Transform.Position);
        StartSprint();
        return true;
    }

    /// <summary>Heads for the closest vacant cover that faces the direction; without one the current path goes on.</summary>
    public bool FindCoverTowards(Vector3 direction)
    {
        LeaveCover();
        inCover = false;
        var manager = CoverManager.instance;
        cover = manager.Exists() ? manager.ClosestVacantCoveringDirection(Transform.Position, direction) : null;
        if (cover == null) return false;
        cover.taken = true;
        Goto(cover.Transform.Position);
        StartSprint();
        return true;
    }

    public void LeaveCover()
    {
        inCover = false;
        if (cover == null) return;
        if (cover.Exists()) cover.taken = false;
        cover = null;
    }

    public bool HasCover() => cover != null;

    public bool InCover() => inCover;

    public bool IsMovingToCover() => cover != null && !inCover;

    /// <summary>Each frame: lean out of a lean point while able to shoot, back behind it while reloading.</summary>
    private void LeanStep(float dt)
    {
        float wanted = 0f;
        if (inCover && cover.Exists() && !IsReloading() && !CoolingDown())
        {
            wanted = cover.type switch
            {
                CoverPoint.Type.LeanLeft => -1f,
                CoverPoint.Type.LeanRight => 1f,
                _ => 0f,
            };
        }
        lean = Mathx.MoveTowards(lean, wanted, LEAN_SPEED * dt);
    }

    // Gestures -----------------------------------------------------------------------------------

    public void EmoteRegroup() => actor?.EmoteRegroup();

    public void EmoteHailLeaderSlow() => CallLater(nameof(EmoteHailLeader), Rng.Range(EMOTE_HAIL_LEADER_MIN_DELAY, EMOTE_HAIL_LEADER_MAX_DELAY));

    public void EmoteHailLeader()
    {
        if (HasTarget() || !actor.Exists()) return;
        var leader = squad?.leader;
        if (leader.Exists()) LookAt(leader.Transform.Position);
        Soldier.EmoteHail();
    }

    public void EmoteHailPlayer()
    {
        if (HasTarget() || !actor.Exists()) return;
        var player = FpsActorController.instance.Exists() ? FpsActorController.instance.actor : null;
        if (player.Exists()) LookAt(player.CenterPosition());
        Soldier.EmoteHail();
    }

    public void EmoteMoveOrder(Vector3 target)
    {
        if (!actor.Exists()) return;
        LookAt(target);
        Soldier.EmoteMove();
    }

    public void EmoteHalt() => actor?.EmoteHalt();

    // Handing out packs --------------------------------------------------------------------------

    private bool ShouldHandOutAmmo()
    {
        var soldier = Soldier;
        if (!soldier.hasAmmoBox || !PackIsFull(soldier.ammoBoxSlot)) return false;
        return (squad != null && squad.MemberNeedsResupply()) || PlayerNearbyNeeds(p => p.needsResupply) != null;
    }

    private bool ShouldHandOutHealth()
    {
        var soldier = Soldier;
        if (!soldier.hasMedipack || !PackIsFull(soldier.medipackSlot)) return false;
        return (squad != null && squad.MemberNeedsHealth()) || PlayerNearbyNeeds(p => p.health < NEEDS_HEALTH_BELOW) != null;
    }

    private void HandOutAmmo() => HandOutPack(Soldier.ammoBoxSlot, PlayerNearbyNeeds(p => p.needsResupply));

    private void HandOutHealth() => HandOutPack(Soldier.medipackSlot, PlayerNearbyNeeds(p => p.health < NEEDS_HEALTH_BELOW));

    private bool PackIsFull(int slot)
    {
        var weapons = Soldier.weapons;
        return slot >= 0 && slot < weapons.Length && weapons[slot].Exists() && weapons[slot]!.AmmoFull();
    }

    /// <summary>Takes the pack in hand, then throws it on about every second pass, not while running to cover.</summary>
    private void HandOutPack(int slot, Actor? player)
    {
        var soldier = Soldier;
        var pack = soldier.weapons[slot];
        if (!ReferenceEquals(soldier.activeWeapon, pack))
        {
            soldier.SwitchWeapon(slot);
            return;
        }
        if (player != null) LookAt(player.Position());
        fire = (cover == null || inCover) && Rng.Range(0, 2) == 0;
    }

    /// <summary>The local player's soldier when alive, on this team, within 10 m and in need.</summary>
    private Actor? PlayerNearbyNeeds(Func<Actor, bool> needs)
    {
        var registry = ActorManager.instance;
        var player = registry.Exists() ? registry.player : null;
        if (!player.Exists() || player.dead || player.team != Soldier.team || !needs(player)) return null;
        return Vector3.Distance(player.Position(), Soldier.Position()) < HAND_OUT_PLAYER_RANGE ? player : null;
    }
}
