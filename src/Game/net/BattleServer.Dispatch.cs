/*
 * Applies the server's messages to the running battle. MsgLooper hands each message to ProcessMsg,
 * which passes custom commands on to ProcessCustom; vehicle operations and scene objects branch
 * once more on their first byte. ServerMessageReader turns the payload into values, and the
 * handlers find their targets by server id through the roster lookups, mostly skipping ids that
 * match nothing alive. List results stay in the shared reader, where Places and Ids each serve two
 * kinds of message, so a handler must go through them before anything else is read.
 */
namespace Game.Net;

// What each message of the battle server does.
public sealed partial class BattleServer
{
    /// <summary>
    /// First byte of a sync_sceneobject message. The numbers are compared with what the server
    /// sends, so they cannot change on this side alone.
    /// </summary>
    public const byte SCENE_OBJECT_SPAWN = 1;
    public const byte SCENE_OBJECT_EFFECT = 3;
    public const byte SCENE_OBJECT_DELETE = 4;

    /// <summary>
    /// First byte of a vehicle_opt message. The number 3 is also SCENE_OBJECT_EFFECT, so a code has
    /// meaning only together with its custom type.
    /// </summary>
    public const byte VEHICLE_SEATS = 3;
    public const byte VEHICLE_DAMAGE = 5;
    public const byte VEHICLE_SHOT = 8;

    /// <summary>Applies one received message.</summary>
    public void ProcessMsg(MsgStream msg)
    {
        switch (msg.Type)
        {
            // These types are accepted and dropped without a log line; only a type not listed here
            // reaches the error below.
            case MsgType.UPDATE_TRANSFORM:
            case MsgType.UPDATE_PLAYER_STATUS:
            case MsgType.GAME_CHANGE_MAP:
            case MsgType.GAME_INIT_INFO:
            case MsgType.GAME_MAP_CUSTOM_CMD:
                return;
            case MsgType.CUSTOM_CMD:
                ProcessCustom(msg);
                return;
            default:
                Log.Error("parse type:" + msg.Type);
                return;
        }
    }

    private void ProcessCustom(MsgStream msg)
    {
        // A custom type without a case is dropped silently, unlike an unknown type in ProcessMsg.
        switch (msg.CustomType)
        {
            case CustomMsgType._game_logic_root_:
                msg.Short();
                break;
            case CustomMsgType.join_room:
                OnJoinReply(msg);
                break;
            case CustomMsgType.new_player_enter:
                if (reader.ReadNewPlayer(msg, out var arriving)) AddRemote(arriving.Id, arriving.Team);
                break;
            case CustomMsgType.player_leave:
                var leaving = GetSyncablePlayer(ServerMessageReader.ReadPlayerLeave(msg));
                // The local player is never switched off by a leave message. A remote one is only
                // deactivated and keeps its entry in syncs.
                if (leaving.Exists() && !leaving.HasLocalControl) leaving.Owner.SetActive(false);
                break;
            case CustomMsgType.udp_info:
                if (ServerMessageReader.ReadUdpOffer(msg, out int sessionId, out int token, out int udpPort)) CheckUdpServer(sessionId, token, udpPort);
                break;
            case CustomMsgType.player_status:
                ApplyStatuses(msg);
                break;
            case CustomMsgType.send_take_damage:
                ApplyDamageVerdict(msg);
                break;
            case CustomMsgType.respawn_player:
                var order = ServerMessageReader.ReadRespawn(msg);
                var respawned = GetSyncablePlayer(order.Id);
                if (respawned.Exists()) respawned.SyncRespawn(order.Health, order.Index);
                break;
            case CustomMsgType.sync_score:
                var score = ServerMessageReader.ReadScore(msg);
                // A final score can close the session inside this call, so nothing that needs the
                // live session should follow it here.
                ScoreUi.SyncScore(score.Blue, score.Red, score.Winner);
                break;
            case CustomMsgType.upload_capturepoint:
                // Set before the places are read, so even an empty answer ends the repeated upload
                // in UploadCapturePointsWhenDue.
                hasBeenUploadCapturePoint = true;
                reader.ReadNumberedPlaces(msg, "upload_capturepoint");
                // The answer is matched by position: the capture point nearest to each place takes
                // its id. Ids outside 1 to 100 are ignored, so 0 or 101 changes nothing.
                foreach (var place in reader.Places) SyncUploadCapturePoint(place.Position, place.Id);
                break;
            case CustomMsgType.sync_capture:
                ApplyCaptures(msg);
                break;
            case CustomMsgType.upload_vehiclespawnner:
                reader.ReadNumberedPlaces(msg, "upload_vehiclespawnner");
                // spawn_vehicle finds its spawner by the id given here, so this answer has to be
                // applied before the first spawn order.
                foreach (var place in reader.Places) SyncUploadVehicleSpawnner(place.Position, place.Id);
                break;
            case CustomMsgType.sync_vehicle_status:
                ApplyVehiclePoses(msg);
                break;
            case CustomMsgType.spawn_vehicle:
                reader.ReadVehicleSpawns(msg);
                foreach (var spawn in reader.VehicleSpawns) SyncSpawnVehicle(spawn.SpawnerId, spawn.VehicleId);
                break;
            case CustomMsgType.sync_sceneobject:
                ProcessSceneObject(msg);
                break;
            case CustomMsgType.grendade_explode:
                reader.ReadGrenadeVictims(msg);
                foreach (int victim in reader.Ids)
                {
                    var killed = GetSyncablePlayer(victim);
                    if (killed.Exists()) killed.SyncGrandadeExplode();
                }
                break;
            case CustomMsgType.vehicle_opt:
                // A failure is caught here and logged by its message only; other handlers'
                // exceptions reach MsgLooper, which logs the stack trace too.
                try
                {
                    ProcessVehicleOperation(msg);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message);
                }
                break;
            case CustomMsgType.explode_custom:
                ApplyExplosion(msg);
                break;
        }
    }

    /// <summary>Handled once: a second reply would seat the local player again and twin every remote.</summary>
    private void OnJoinReply(MsgStream msg)
    {
        if (Joined)
        {
            Log.Warning("[NetWork]: ignored a second join reply");
            return;
        }
        // An unreadable reply leaves Joined false, so a later one can still be handled.
        if (!reader.ReadJoinReply(msg, out int ownId, out int team)) return;
        // Joined and the local sync's id must both be set before the AddRemote loop, which refuses
        // the own id only then. With own id 7 and players 7 and 9 listed, 7 is ignored and 9
        // becomes a remote soldier.
        Joined = true;
        wait_spawnid = ownId;
        // Arms the link-loss check again in case CheckLinkLost has already disarmed it.
        hasevet = true;
        var local = FpsActorController.instance;
        var localSync = local.Exists() ? local.sync : null;
        if (localSync.Exists())
        {
            localSync.id = ownId;
            if (local!.actor.Exists()) local.actor.SetTeam(team);
            if (!syncs.Contains(localSync)) syncs.Add(localSync);
        }
        else
        {
            Log.Warning("[NetWork]: the join reply came before the local player's sync");
        }
        FpsActorController.playerTeam = team;
        foreach (var player in reader.Players) AddRemote(player.Id, player.Team);
        // Sends at most once per session, and nothing when the map has no spawners or more than
        // 29.
        SendUploadVehicleSpawnner();
    }

    /// <summary>
    /// No entry is filtered out for local control here: if the server lists the local player's id,
    /// its sync gets the status too.
    /// </summary>
    private void ApplyStatuses(MsgStream msg)
    {
        reader.ReadPlayerStatus(msg);
        foreach (var status in reader.Statuses)
        {
            var player = GetSyncablePlayer(status.Id);
            if (player.Exists()) player.SyncNewStstus(status.Position, status.Facing, status.Stick, status.Bits, status.Slot);
        }
    }

    private void ApplyDamageVerdict(MsgStream msg)
    {
        if (!ServerMessageReader.ReadDamageVerdict(msg, out var verdict)) return;
        var victim = GetSyncablePlayer(verdict.VictimId);
        var attacker = GetSyncablePlayer(verdict.AttackerId);
        // Both sides must still exist, since the attacker is handed on as an object;
        // ApplyExplosion accepts a missing attacker instead.
        if (!victim.Exists() || !attacker.Exists()) return;
        victim.SyncTakeDamage(verdict.DamageType, attacker, verdict.Damage, verdict.Health, verdict.Direction);
    }

    /// <summary>
    /// The damage is one value for the whole blast, while the health is the server's figure for
    /// each victim. An attacker who is gone is passed as null, so the victims are still hit.
    /// </summary>
    private void ApplyExplosion(MsgStream msg)
    {
        if (!reader.ReadExplosion(msg, out int attackerId, out float damage)) return;
        var attacker = GetSyncablePlayer(attackerId);
        foreach (var victim in reader.Victims)
        {
            var player = GetSyncablePlayer(victim.Id);
            if (player.Exists()) player.SyncCustomExplode(attacker.Exists() ? attacker : null, damage, victim.Health);
        }
    }

    /// <summary>
    /// Points are found by syncID, which the upload_capturepoint answer assigns; a state for an id
    /// no point carries is dropped.
    /// </summary>
    private void ApplyCaptures(MsgStream msg)
    {
        reader.ReadCaptures(msg);
        foreach (var capture in reader.Captures)
        {
            var point = GetCapturePoint(capture.Id);
            if (point.Exists()) point.SyncStatus(capture.Capture, capture.Owner);
        }
    }

    private void ApplyVehiclePoses(MsgStream msg)
    {
        reader.ReadVehiclePoses(msg);
        foreach (var pose in reader.Poses)
        {
            var vehicle = GetSyncableVehicle(pose.Id);
            if (!vehicle.Exists()) continue;
            // Only tanks carry turret and cannon values; other vehicles take position and rotation
            // alone.
            if (pose.IsTank) vehicle.SyncNewStstusTank(pose.Position, pose.Rotation, pose.TurretEuler, pose.Cannon, pose.SecondTurret, pose.SecondTurretChild);
            else vehicle.SyncNewStstus(pose.Position, pose.Rotation);
        }
    }

    private void ProcessVehicleOperation(MsgStream msg)
    {
        // Reading the code moves the message on to the operation's own fields, so each case must
        // read them in the order sent.
        switch (msg.Byte())
        {
            case VEHICLE_SEATS:
                int id = msg.Short();
                var vehicle = GetSyncableVehicle(id);
                if (!vehicle.Exists())
                {
                    Log.Warning("can not find vehicle " + id);
                    // The seats stay unread, which harms nothing because MsgLooper disposes of the
                    // message afterwards.
                    return;
                }
                reader.ReadSeats(msg);
                vehicle.SyncSeatList(reader.Seats);
                break;
            case VEHICLE_DAMAGE:
                var damaged = GetSyncableVehicle(msg.Short());
                // Read even when the vehicle is unknown. The value handed on is the health, not
                // the amount of damage.
                int health = msg.Short();
                if (damaged.Exists()) damaged.SyncTakeDamage(health);
                break;
            case VEHICLE_SHOT:
                if (!ServerMessageReader.ReadVehicleShot(msg, out var shot)) return;
                var shooter = GetSyncableVehicle(shot.VehicleId);
                if (shooter.Exists()) shooter.SyncUserShoot(shot.Weapon, shot.UseMuzzle ? 1 : 0, shot.Position, shot.Rotation, shot.Direction);
                break;
        }
    }

    private void ProcessSceneObject(MsgStream msg)
    {
        switch (msg.Byte())
        {
            case SCENE_OBJECT_SPAWN:
                if (ServerMessageReader.ReadSceneObjectSpawn(msg, out var spawn)) SpawnSceneObject(spawn);
                break;
            case SCENE_OBJECT_EFFECT:
                ApplyPickupEffect(msg);
                break;
            case SCENE_OBJECT_DELETE:
                reader.ReadDeletions(msg);
                foreach (int deleted in reader.Ids)
                {
                    // Looked up before the removal, which would otherwise lose the reference
                    // SyncDel needs. The entry goes even if its object no longer exists.
                    var obj = GetSyncableSceneObject(deleted);
                    RemoveSyncableSceneObject(deleted);
                    if (obj.Exists()) obj.SyncDel();
                }
                break;
        }
    }

    /// <summary>
    /// The effect goes to the local soldier only. Kinds other than medic and ammo packs do nothing.
    /// </summary>
    private void ApplyPickupEffect(MsgStream msg)
    {
        // One read fills both possible results: health through the out value, ammo amounts in
        // reader.Ammo. Only the one matching the kind is used.
        int kind = reader.ReadSceneObjectEffect(msg, out int health);
        var local = FpsActorController.instance;
        var soldier = local.Exists() ? local.actor : null;
        if (!soldier.Exists()) return;
        if (kind == (int)SyncableSceneObject.Type.medicpack)
        {
            // A heal to 0 or below would clear the dead flag of a soldier left with no health.
            if (health <= 0)
            {
                Log.Warning("[NetWork]: sync_sceneobject: refused a heal to " + health);
                return;
            }
            soldier.SyncResupplyHealth(health);
        }
        else if (kind == (int)SyncableSceneObject.Type.ammopack)
        {
            // The slot number is also the index into reader.Ammo, so the amounts must stay in
            // weapon-slot order.
            for (int slot = 0; slot < ServerMessageReader.AMMO_AMOUNTS; slot++) soldier.SyncResupplyAmmo(slot, reader.Ammo[slot]);
        }
    }
}
