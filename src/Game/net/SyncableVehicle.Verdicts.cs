namespace Game.Net;

// The server's seats, health and mounted-weapon shots of this vehicle.
public sealed partial class SyncableVehicle
{
    public const int SHOT_HELICOPTER = 1;
    public const int SHOT_TANK = 2;

    private readonly Dictionary<int, int> seatMap = new();

    /// <summary>
    /// The server's seat list of this vehicle: players no longer listed leave it, listed ones are
    /// seated. A player listed twice makes the list unusable.
    /// </summary>
    public void SyncSeatList(IReadOnlyList<SeatEntry> seats)
    {
        var session = Session;
        if (session == null) return;
        seatMap.Clear();
        foreach (var entry in seats)
        {
            if (!seatMap.TryAdd(entry.PlayerId, entry.Seat))
            {
                Log.Error("[NetWork]: vehicle " + id + " seat list names player " + entry.PlayerId + " twice");
                return;
            }
        }
        foreach (var player in session.syncs)
        {
            var soldier = SoldierOf(player);
            if (soldier == null || seatMap.ContainsKey(player.id)) continue;
            var seat = soldier.seat;
            if (seat != null && seat.vehicle.Exists() && ReferenceEquals(seat.vehicle.sync ?? seat.vehicle.GetComponent<SyncableVehicle>(), this))
            {
                soldier.LeaveSeat(!soldier.HasControl);
            }
        }
        if (seatMap.Count == 0) return;
        foreach (var entry in seats)
        {
            var player = session.GetSyncablePlayer(entry.PlayerId);
            if (player.Exists() && player.controller.Exists()) SyncVehicleStatus(player.controller, entry.Seat);
        }
    }

    /// <summary>Seats one player; seat 0 of a living vehicle also decides who simulates it.</summary>
    public void SyncVehicleStatus(ActorController player, int seatid)
    {
        var owner = vehicle;
        var soldier = player.Exists() ? player.actor : null;
        if (!owner.Exists() || !soldier.Exists()) return;
        // A seat the vehicle does not have is ignored before it can hand over control.
        if (seatid < 0 || seatid >= owner.seats.Length || !owner.seats[seatid].Exists()) return;
        if (seatid == 0 && owner.health > 0f) SetHasControll(soldier.HasControl);
        var target = owner.seats[seatid];
        if (ReferenceEquals(soldier.seat, target)) return;
        if (soldier.seat != null) soldier.LeaveSeat(true);
        // The server has seated him: the timer restarts even if the seat is still taken here.
        soldier.EnterSeat(target);
        player.cannotLeaveAction.Start();
    }

    /// <summary>The server's health of the vehicle; a wreck is handed to local physics.</summary>
    public void SyncTakeDamage(int new_health)
    {
        var owner = vehicle;
        if (!owner.Exists()) return;
        if (new_health <= 0) SetHasControll(true);
        owner.DamageNet(new_health);
    }

    /// <summary>Replays one shot of a mounted weapon of a remote user.</summary>
    public void SyncUserShoot(int type, int user, Vector3 pos, Quaternion rot, Vector3 dir)
    {
        var owner = vehicle;
        if (!owner.Exists()) return;
        if (type == SHOT_TANK && owner.tankMainTurrent.Exists()) owner.tankMainTurrent.SyncShoot(dir, user == 1, pos, rot);
        else if (type == SHOT_HELICOPTER && owner.helicopterMainWeapon.Exists()) owner.helicopterMainWeapon.SyncShoot(dir, user == 1, pos, rot);
    }

    private static Actor? SoldierOf(SyncablePlayer player)
    {
        if (!player.Exists() || !player.controller.Exists()) return null;
        var actor = player.controller.actor;
        return actor.Exists() ? actor : null;
    }
}
