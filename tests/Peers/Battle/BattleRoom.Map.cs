/*
 * Keeps the room's map state: capture points, vehicle spawners, vehicles with their seats, and
 * thrown objects. Clients upload the points and spawners; the first upload with usable entries
 * fixes the ids, and later ones are answered from the stored lists. The other handlers read a
 * message in wire order, drop it if the sender may not do what it asks, change the state and then
 * tell the players. AdvanceCaptures and Pickups work instead from the positions that status
 * reports have stored. Public members take the gate; private methods do not, so their caller must
 * hold it.
 */
using System.Numerics;

namespace Peers.Battle;

public sealed partial class BattleRoom
{
    private readonly List<RoomCapturePoint> capturePoints = new();
    private readonly List<RoomSpawner> spawners = new();
    private readonly List<RoomVehicle> vehicles = new();
    private readonly List<RoomSceneObject> sceneObjects = new();
    /// <summary>
    /// Ids of players who have uploaded spawners and so were told the numbering. Vehicle spawns,
    /// movements and shots go only to them, as a spawn names its spawner by id.
    /// </summary>
    private readonly HashSet<int> knowSpawners = new();
    private int nextVehicleId = 1;
    private int nextObjectId = 1;

    public IReadOnlyList<RoomCaptureState> Captures
    {
        // The array is built inside the lock; a lazy query would otherwise read the live list
        // after the lock was released.
        get { lock (gate) return capturePoints.Select(c => c.Snapshot()).ToArray(); }
    }

    public IReadOnlyList<RoomVehicleState> Vehicles
    {
        get { lock (gate) return vehicles.Select(v => v.Snapshot()).ToArray(); }
    }

    /// <summary>Thrown objects still in the scene (packs not yet picked up, grenades not yet exploded).</summary>
    public IReadOnlyList<RoomSceneObject> SceneObjects
    {
        // A copy, so later additions and removals do not show in it.
        get { lock (gate) return sceneObjects.ToArray(); }
    }

    /// <summary>Sets a capture point's owner and progress and tells every player.</summary>
    public void SetCapture(int id, int owner, float value)
    {
        lock (gate)
        {
            var point = capturePoints.FirstOrDefault(c => c.Id == id) ?? throw new ArgumentException("no capture point " + id);
            point.Owner = owner;
            // Progress is given to the owner too, so that its players build on this value instead
            // of first wearing it down.
            point.ProgressTeam = owner;
            point.Value = value;
            Note($"capture {id} owner {owner}");
            BroadcastCaptures();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Seats a player as if it had asked to enter, and tells every player; false when the seat cannot be given.</summary>
    public bool Seat(int playerId, int vehicleId, int seat)
    {
        lock (gate)
        {
            var player = players.FirstOrDefault(p => p.Id == playerId);
            var vehicle = vehicles.FirstOrDefault(v => v.Id == vehicleId);
            if (player == null || player.Left || !player.Alive || vehicle == null || vehicle.Health <= 0) return false;
            // Only the exact seat is tried, whereas a client's request to enter falls back to a
            // free one. The test comes before the player leaves its current seat, so a refusal
            // moves nobody.
            if (seat < 0 || seat >= Options.SeatsPerVehicle || vehicle.Seats.ContainsKey(seat)) return false;
            var current = vehicles.FirstOrDefault(v => v.Seats.ContainsValue(player.Id));
            // This also sends the old vehicle's seat list, so players see the seat emptied before
            // the new one is filled.
            if (current != null) Unseat(player);
            vehicle.Seats[seat] = player.Id;
            Note($"seat {player.Id} in {vehicle.Id} seat {seat}");
            Broadcast(SeatListBody(vehicle));
            Monitor.PulseAll(gate);
            return true;
        }
    }

    private void OnCaptureUpload(RoomPlayer player, WireReader f)
    {
        int count = f.Byte();
        // The whole upload is read before any of it is used, so a message that breaks off while
        // being read adds no points.
        var uploaded = new List<(Vector3 At, int Owner)>();
        for (int i = 0; i < count; i++)
        {
            var at = f.Vector();
            int code = f.Byte();
            // On the wire 2 means team 1 and 1 means team 0; any other code is a neutral point,
            // kept as -1.
            uploaded.Add((at, code == 2 ? 1 : code == 1 ? 0 : -1));
        }
        // The first upload fixes the room's numbering; later ones are answered with it.
        if (capturePoints.Count == 0)
        {
            // Bad positions are dropped before numbering, so ids run from 1 without gaps. If none
            // is usable the list stays empty and the next upload may fill it.
            foreach (var (at, owner) in uploaded.Where(u => Finite(u.At)).Take(100))
            {
                // An owned point starts with full progress for its owner, a neutral one at zero.
                capturePoints.Add(new RoomCapturePoint(capturePoints.Count + 1, at, owner) { Value = owner < 0 ? 0f : Options.FullCapture, ProgressTeam = owner });
            }
        }
        // Sends ids with the stored positions, which need not match the order or number of points
        // this player uploaded.
        var answer = WireWriter.Custom(WireCodes.UploadCapturePoint).Byte((byte)capturePoints.Count);
        foreach (var c in capturePoints) answer.Byte((byte)c.Id).Vector(c.Position);
        SendTcp(player, answer.ToArray());
        SendTcp(player, CapturesBody());
    }

    /// <summary>
    /// Moves each point by CaptureRate times dt. With a rate of 10, a full value of 100 and dt 0.5,
    /// an enemy-held full point loses 5 a call: 20 calls to neutral, then 20 more to change hands.
    /// </summary>
    private void AdvanceCaptures(float dt)
    {
        foreach (var point in capturePoints)
        {
            var teams = Active.Where(p => p.Alive && Vector3.Distance(p.Position, point.Position) <= Options.CaptureRadius)
                .Select(p => p.Team).Distinct().ToList();
            // An empty or contested point stands still; its progress does not decay.
            if (teams.Count != 1) continue;
            int team = teams[0];
            float before = point.Value;
            if (point.ProgressTeam != team)
            {
                // Another team's progress is worn down before this team's grows.
                point.Value -= Options.CaptureRate * dt;
                if (point.Value <= 0f)
                {
                    // What overshoots zero is discarded, and the new team's growth begins with the
                    // next call. A neutral point at zero also spends one call here, only to take
                    // on the team.
                    point.Value = 0f;
                    point.ProgressTeam = team;
                    // The owner keeps the point until its progress is gone; then the point is
                    // neutral until someone fills it.
                    if (point.Owner != team && point.Owner >= 0)
                    {
                        point.Owner = -1;
                        Note($"capture {point.Id} owner -1");
                    }
                }
            }
            else if (point.Value < Options.FullCapture)
            {
                point.Value = MathF.Min(Options.FullCapture, point.Value + Options.CaptureRate * dt);
                // A former owner that refills a point it never lost does not capture it again, so
                // no note is written.
                if (point.Value >= Options.FullCapture && point.Owner != team)
                {
                    point.Owner = team;
                    Note($"capture {point.Id} owner {team}");
                }
            }
            if (point.Value != before) capturesChanged = true;
        }
    }

    private void BroadcastCaptures()
    {
        // The message carries the state of all points, so a change still pending needs no further
        // send.
        capturesChanged = false;
        Broadcast(CapturesBody());
    }

    private byte[] CapturesBody()
    {
        var body = WireWriter.Custom(WireCodes.SyncCapture).Byte((byte)capturePoints.Count);
        // Only owner and value are sent; the team that the progress belongs to stays in the room.
        foreach (var c in capturePoints) body.Byte((byte)c.Id).Int16((short)c.Owner).Float(c.Value);
        return body.ToArray();
    }

    private void OnSpawnerUpload(RoomPlayer player, WireReader f)
    {
        int count = f.Byte();
        var uploaded = new List<RoomSpawner>();
        for (int i = 0; i < count; i++)
        {
            int kind = f.Byte();
            var at = f.Vector();
            var rotation = f.Rotation();
            // Id 0 is provisional: the real id is given below, once unusable entries have been
            // dropped.
            uploaded.Add(new RoomSpawner(0, kind, at, rotation));
        }
        if (spawners.Count == 0)
        {
            foreach (var s in uploaded.Where(s => Finite(s.Position) && Finite(s.Rotation)).Take(29))
            {
                spawners.Add(s with { Id = spawners.Count + 1 });
            }
        }
        var answer = WireWriter.Custom(WireCodes.UploadVehicleSpawner).Byte((byte)spawners.Count);
        foreach (var s in spawners) answer.Byte((byte)s.Id).Vector(s.Position);
        SendTcp(player, answer.ToArray());
        // Must precede the sending of fresh vehicles, or this player would miss them.
        knowSpawners.Add(player.Id);
        // Vehicles already in the room, for the newcomer; new ones for everyone who knows the spawners.
        if (vehicles.Count > 0) SendTcp(player, SpawnVehicleBody(vehicles));
        var fresh = new List<RoomVehicle>();
        // A spawner gets a vehicle when it has none with health left. A later upload thus also
        // replaces destroyed vehicles, under new ids.
        foreach (var s in spawners.Where(s => !vehicles.Any(v => v.Spawner == s && v.Health > 0)))
        {
            var vehicle = new RoomVehicle(nextVehicleId++, s, Options.VehicleHealth);
            vehicles.Add(vehicle);
            fresh.Add(vehicle);
            Note($"vehicle {vehicle.Id} at spawner {s.Id}");
        }
        if (fresh.Count > 0)
        {
            var body = SpawnVehicleBody(fresh);
            foreach (var p in Active.Where(p => knowSpawners.Contains(p.Id))) SendTcp(p, body);
        }
        // Seat lists name vehicles by id, so they follow the spawn messages. Empty vehicles need
        // none.
        foreach (var v in vehicles.Where(v => v.Seats.Count > 0)) SendTcp(player, SeatListBody(v));
    }

    private static byte[] SpawnVehicleBody(IReadOnlyCollection<RoomVehicle> list)
    {
        var body = WireWriter.Custom(WireCodes.SpawnVehicle).Byte((byte)list.Count);
        foreach (var v in list) body.Byte((byte)v.Spawner.Id).Int16((short)v.Id);
        return body.ToArray();
    }

    private void OnVehicleStatus(RoomPlayer player, WireReader f)
    {
        int id = f.Int16();
        var at = f.Vector();
        var rotation = f.Rotation();
        int kind = f.Byte();
        var turret = new short[4];
        // Only kind 2 has four turret values on the wire; reading them for another kind would run
        // past its fields.
        if (kind == 2)
        {
            for (int i = 0; i < 4; i++) turret[i] = f.Int16();
        }
        var vehicle = vehicles.FirstOrDefault(v => v.Id == id);
        // Only the driver moves a vehicle.
        if (vehicle == null || vehicle.Driver != player.Id || !Finite(at) || !Finite(rotation)) return;
        vehicle.Position = at;
        vehicle.Rotation = rotation;
        // A report of another kind stores zeros here, since the array was never filled.
        turret.CopyTo(vehicle.Turret, 0);
        var body = WireWriter.Custom(WireCodes.SyncVehicleStatus).Byte(1).Int16((short)id).Vector(at).Rotation(rotation).Byte((byte)kind);
        if (kind == 2)
        {
            foreach (var t in vehicle.Turret) body.Int16(t);
            // These two rotations are not in the driver's report; they are the last ones stored
            // through TurretRotation.
            body.Rotation(vehicle.SecondTurret).Rotation(vehicle.SecondTurretChild);
        }
        var bytes = body.ToArray();
        // The sender is left out, as it already has its own movement.
        foreach (var p in Active.Where(p => p != player && knowSpawners.Contains(p.Id))) SendUdp(p, bytes);
    }

    private void OnVehicleOpt(RoomPlayer player, WireReader f)
    {
        int op = f.Byte();
        switch (op)
        {
            case WireCodes.SeatEnter:
            case WireCodes.SeatSwitch:
            {
                int id = f.Int16();
                int seat = f.Byte();
                var vehicle = vehicles.FirstOrDefault(v => v.Id == id);
                if (vehicle == null || vehicle.Health <= 0 || !player.Alive) return;
                var current = vehicles.FirstOrDefault(v => v.Seats.ContainsValue(player.Id));
                // A switch is valid only within the vehicle the player sits in, and entering only
                // from outside any vehicle. Other requests are dropped without an answer.
                if (op == WireCodes.SeatSwitch && current != vehicle) return;
                if (op == WireCodes.SeatEnter && current != null) return;
                if (seat >= Options.SeatsPerVehicle || vehicle.Seats.ContainsKey(seat))
                {
                    if (op == WireCodes.SeatSwitch) return;
                    // Only entering falls back to the lowest free seat: with seats 0 and 1 of four
                    // taken, a request for 1 gives 2. A full vehicle yields -1.
                    seat = Enumerable.Range(0, Options.SeatsPerVehicle).FirstOrDefault(s => !vehicle.Seats.ContainsKey(s), -1);
                    if (seat < 0) return;
                }
                // Reached only on a switch, where both seats are in the same vehicle, so the one
                // list sent below shows both changes.
                if (current != null) current.Seats.Remove(current.Seats.First(s => s.Value == player.Id).Key);
                vehicle.Seats[seat] = player.Id;
                Note($"seat {player.Id} in {vehicle.Id} seat {seat}");
                Broadcast(SeatListBody(vehicle));
                break;
            }
            case WireCodes.SeatLeave:
                Unseat(player);
                break;
            case WireCodes.VehicleCrash:
            {
                int id = f.Int16();
                int damage = f.Int16();
                int check = f.Int32();
                var vehicle = vehicles.FirstOrDefault(v => v.Id == id);
                if (vehicle == null || vehicle.Health <= 0 || vehicle.Driver != player.Id) return;
                // The check must equal the damage XORed with the configured value: for damage 40
                // and a configured 5 it is 45.
                if (check != (damage ^ Options.VehicleDamageCheck) || damage <= 0)
                {
                    Fault(player, $"crash report for vehicle {id} with a wrong check value");
                    return;
                }
                vehicle.Health = Math.Max(0, vehicle.Health - damage);
                Note($"vehicle {id} health {vehicle.Health}");
                Broadcast(WireWriter.Custom(WireCodes.VehicleOpt).Byte(WireCodes.VehicleHealth).Int16((short)id).Int16((short)vehicle.Health).ToArray());
                // A wreck loses all its seats at once with one list. It stays in the list of
                // vehicles with health 0, where the health tests refuse new passengers.
                if (vehicle.Health <= 0 && vehicle.Seats.Count > 0)
                {
                    vehicle.Seats.Clear();
                    Broadcast(SeatListBody(vehicle));
                }
                break;
            }
            case WireCodes.TurretRotation:
            {
                int id = f.Int16();
                var first = f.Rotation();
                var child = f.Rotation();
                var vehicle = vehicles.FirstOrDefault(v => v.Id == id);
                // Anyone seated in the vehicle may turn this turret, not just the driver. Nothing
                // is sent now; the rotations go out with the next kind 2 status.
                if (vehicle == null || !vehicle.Seats.ContainsValue(player.Id) || !Finite(first) || !Finite(child)) return;
                vehicle.SecondTurret = first;
                vehicle.SecondTurretChild = child;
                break;
            }
            case WireCodes.VehicleShot:
            {
                int id = f.Int16();
                int weapon = f.Byte();
                int muzzle = f.Int32();
                var at = f.Vector();
                var rotation = f.Rotation();
                var direction = f.Vector();
                var vehicle = vehicles.FirstOrDefault(v => v.Id == id);
                if (vehicle == null || !vehicle.Seats.ContainsValue(player.Id) || !Finite(at) || !Finite(rotation) || !Finite(direction)) return;
                var body = WireWriter.Custom(WireCodes.VehicleOpt).Byte(WireCodes.VehicleShot).Int16((short)id).Byte((byte)weapon)
                    .Int32(muzzle).Vector(at).Rotation(rotation).Vector(direction).ToArray();
                // The shot is only relayed: no damage is worked out here.
                foreach (var p in Active.Where(p => p != player && knowSpawners.Contains(p.Id))) SendUdp(p, body);
                break;
            }
        }
    }

    private void Unseat(RoomPlayer player)
    {
        var vehicle = vehicles.FirstOrDefault(v => v.Seats.ContainsValue(player.Id));
        // Doing nothing for a player without a seat lets Kill call this for every victim.
        if (vehicle == null) return;
        vehicle.Seats.Remove(vehicle.Seats.First(s => s.Value == player.Id).Key);
        Note($"unseat {player.Id} from {vehicle.Id}");
        Broadcast(SeatListBody(vehicle));
    }

    /// <summary>
    /// Builds the vehicle's full list of occupants, ended by a zero player id and seat. An empty
    /// vehicle gives just that end mark.
    /// </summary>
    private static byte[] SeatListBody(RoomVehicle vehicle)
    {
        var body = WireWriter.Custom(WireCodes.VehicleOpt).Byte(WireCodes.SeatList).Int16((short)vehicle.Id);
        foreach (var (seat, id) in vehicle.Seats) body.Int16((short)id).Byte((byte)seat);
        return body.Int16(0).Byte(0).ToArray();
    }

    private void OnProjectile(RoomPlayer player, WireReader f)
    {
        f.Int32();
        f.Byte();
        int kind = f.Byte();
        if (kind is not (WireCodes.MedicPack or WireCodes.AmmoPack or WireCodes.Grenade)) return;
        int waitId = f.Int32();
        var place = f.Vector();
        var at = f.Vector();
        var rotation = f.Rotation();
        if (!Finite(place) || !Finite(at) || !Finite(rotation)) return;
        // A pack lies where it lands; a grenade is where it was thrown.
        var where = kind == WireCodes.Grenade ? at : place;
        var item = new RoomSceneObject(nextObjectId++, kind, player.Id, waitId, where, rotation);
        // Ids travel as 16-bit values, so after 32767 the count starts again at 1.
        if (nextObjectId > short.MaxValue) nextObjectId = 1;
        sceneObjects.Add(item);
        Note($"object {item.Id} kind {kind} by {player.Id}");
        Broadcast(WireWriter.Custom(WireCodes.SyncSceneObject).Byte(WireCodes.ObjectSpawn).Int16((short)item.Id).Byte((byte)kind)
            .Int32(waitId).Vector(where).Rotation(rotation).ToArray());
    }

    private void Pickups()
    {
        // Works on a copy because DeleteObject removes from the list, which would break a running
        // enumeration.
        foreach (var pack in sceneObjects.Where(o => o.Kind != WireCodes.Grenade).ToList())
        {
            // The owner cannot take its own pack, and a player who has sent no status is passed
            // over because its position is not yet known. The first match wins, not the nearest.
            var picker = Active.FirstOrDefault(p => p.Alive && p.Id != pack.OwnerId && p.Status != null
                && Vector3.Distance(p.Position, pack.Position) <= Options.PickupRadius);
            if (picker == null) continue;
            var effect = WireWriter.Custom(WireCodes.SyncSceneObject).Byte(WireCodes.ObjectEffect).Int16((short)pack.Id).Byte((byte)pack.Kind);
            if (pack.Kind == WireCodes.MedicPack)
            {
                // Healing stops at the maximum: with a maximum of 100, health 90 and a pack of 30
                // give 100.
                picker.Health = Math.Min(Options.MaxHealth, picker.Health + Options.MedicPackHealth);
                effect.Int16((short)picker.Health);
            }
            else
            {
                // Five amounts are written whatever is configured; missing ones become 0, so two
                // configured amounts are followed by three zeros.
                for (int slot = 0; slot < 5; slot++) effect.Int16(slot < Options.AmmoPackAmounts.Count ? Options.AmmoPackAmounts[slot] : (short)0);
            }
            Note($"pickup {pack.Id} by {picker.Id}");
            // The effect goes to the picker alone, while the removal that follows is broadcast.
            SendTcp(picker, effect.ToArray());
            DeleteObject(pack);
        }
    }

    private void DeleteObject(RoomSceneObject item)
    {
        sceneObjects.Remove(item);
        Broadcast(WireWriter.Custom(WireCodes.SyncSceneObject).Byte(WireCodes.ObjectDelete).Int16((short)item.Id).Int16(0).ToArray());
    }
}
