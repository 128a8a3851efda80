/*
 * Builds the battle server's messages for tests to deliver through OnlineFixture.Apply or
 * FakeLink.Receive. A builder starts with Msg and appends its fields; nothing on the wire names
 * them, so their order and width are the format and must match what the client reads. Ids, teams
 * and counts are cast to byte or short unchecked, so a value that is too large loses its high
 * bits. FakeLink.Receive copies the bytes and disposes the stream, so a built message can be
 * delivered only once.
 */
namespace Online.Tests.Fixtures;

/// <summary>The battle server's messages, built with the game's own writers.</summary>
public static class ServerSays
{
    public static MsgStream Msg(CustomMsgType type) => MsgStream.Create(MsgType.CUSTOM_CMD, type);

    /// <summary>
    /// The count of the others comes before their pairs. For own id 3 in team 1 with others (5, 0)
    /// and (7, 1), the bytes after the type are 3, 1, 2, 5, 0, 7, 1.
    /// </summary>
    public static MsgStream JoinReply(int ownId, int team, params (int id, int team)[] others)
    {
        var m = Msg(CustomMsgType.join_room).WriteByte((byte)ownId).WriteByte((byte)team).WriteByte((byte)others.Length);
        foreach (var o in others) m.WriteByte((byte)o.id).WriteByte((byte)o.team);
        return m;
    }

    public static MsgStream NewPlayer(int id, int team) => Msg(CustomMsgType.new_player_enter).WriteByte((byte)id).WriteByte((byte)team);

    /// <summary>
    /// One entry, followed by a zero byte where the id of a next entry would stand.
    /// </summary>
    public static MsgStream Status(int id, Vector3 position, Vector3 facing, int bits = 0, int slot = 0)
    {
        var m = Msg(CustomMsgType.player_status);
        AppendStatus(m, id, position, facing, bits, slot);
        return m.WriteByte(0);
    }

    /// <summary>
    /// Writes one entry without the closing zero, so several can be chained before the caller ends
    /// the list. The position uses full floats and the facing short ones; the two short zeros hold
    /// the place of fields these tests do not vary.
    /// </summary>
    public static MsgStream AppendStatus(MsgStream m, int id, Vector3 position, Vector3 facing, int bits = 0, int slot = 0) =>
        m.WriteByte((byte)id)
            .WriteFloat(position.X).WriteFloat(position.Y).WriteFloat(position.Z)
            .WriteShortFloat(facing.X).WriteShortFloat(facing.Y).WriteShortFloat(facing.Z)
            .WriteShortFloat(0f).WriteShortFloat(0f)
            .WriteInt32(bits)
            .WriteByte((byte)slot);

    /// <summary>
    /// Victim and attacker take 16 bits here, unlike the single id byte of join and status
    /// messages. The last three values are the fixed vector (0, 0, 1).
    /// </summary>
    public static MsgStream Verdict(int victim, int attacker, float damage, int health) =>
        Msg(CustomMsgType.send_take_damage).WriteByte(1).WriteInt16((short)victim).WriteInt16((short)attacker)
            .WriteFloat(damage).WriteInt16((short)health).WriteShortFloat(0f).WriteShortFloat(0f).WriteShortFloat(1f);

    public static MsgStream Score(int blue, int red, int? winner)
    {
        // The flag tells the reader whether a winner byte follows. Without a winner the message
        // ends at the flag, one byte shorter.
        var m = Msg(CustomMsgType.sync_score).WriteInt32(blue).WriteInt32(red).WriteBool(winner.HasValue);
        if (winner.HasValue) m.WriteByte((byte)winner.Value);
        return m;
    }

    public static MsgStream SpawnerIds(params (int id, Vector3 at)[] spawners)
    {
        var m = Msg(CustomMsgType.upload_vehiclespawnner).WriteByte((byte)spawners.Length);
        foreach (var s in spawners) m.WriteByte((byte)s.id).WriteFloat(s.at.X).WriteFloat(s.at.Y).WriteFloat(s.at.Z);
        return m;
    }

    public static MsgStream SpawnVehicle(int spawnerId, int vehicleId) =>
        Msg(CustomMsgType.spawn_vehicle).WriteByte(1).WriteByte((byte)spawnerId).WriteInt16((short)vehicleId);

    /// <summary>
    /// No count is written, unlike in SpawnerIds. The list ends with player 0 and seat 0, so 0
    /// cannot be used as the id of a seated player.
    /// </summary>
    public static MsgStream Seats(int vehicleId, params (int player, int seat)[] seats)
    {
        var m = Msg(CustomMsgType.vehicle_opt).WriteByte(3).WriteInt16((short)vehicleId);
        foreach (var s in seats) m.WriteInt16((short)s.player).WriteByte((byte)s.seat);
        return m.WriteInt16(0).WriteByte(0);
    }

    public static MsgStream SceneObjectSpawn(int id, int kind, int waitId, Vector3 at) =>
        SceneObjectSpawn(id, kind, waitId, at, Quaternion.Identity);

    /// <summary>
    /// The inner chain is an argument of Rotation, so it is written in full before the quaternion
    /// is appended.
    /// </summary>
    public static MsgStream SceneObjectSpawn(int id, int kind, int waitId, Vector3 at, Quaternion rotation) =>
        Rotation(Msg(CustomMsgType.sync_sceneobject).WriteByte(1).WriteInt16((short)id).WriteByte((byte)kind).WriteInt32(waitId)
            .WriteFloat(at.X).WriteFloat(at.Y).WriteFloat(at.Z), rotation);

    /// <summary>One tank entry of a relayed vehicle status: pose, main turret, cannon and the second turret's two rotations.</summary>
    public static MsgStream TankStatus(int vehicleId, Vector3 at, Quaternion rotation, Vector3 turretEuler, float cannon, Quaternion second, Quaternion secondChild)
    {
        var m = Msg(CustomMsgType.sync_vehicle_status).WriteByte(1).WriteInt16((short)vehicleId)
            .WriteFloat(at.X).WriteFloat(at.Y).WriteFloat(at.Z);
        Rotation(m, rotation).WriteByte(2)
            .WriteShortFloat(turretEuler.X).WriteShortFloat(turretEuler.Y).WriteShortFloat(turretEuler.Z).WriteShortFloat(cannon);
        // Nested calls run from the inside out: second is written before secondChild.
        return Rotation(Rotation(m, second), secondChild);
    }

    /// <summary>A shot of a vehicle's mounted weapon (weapon 2: the tank's main turret).</summary>
    public static MsgStream VehicleShot(int vehicleId, int weapon, Vector3 at, Quaternion rotation, Vector3 direction) =>
        Rotation(Msg(CustomMsgType.vehicle_opt).WriteByte(8).WriteInt16((short)vehicleId).WriteByte((byte)weapon).WriteInt32(1)
            .WriteFloat(at.X).WriteFloat(at.Y).WriteFloat(at.Z), rotation)
            .WriteFloat(direction.X).WriteFloat(direction.Y).WriteFloat(direction.Z);

    /// <summary>
    /// Four full floats in the order X, Y, Z, W. Returning the stream lets callers go on writing
    /// after the rotation.
    /// </summary>
    private static MsgStream Rotation(MsgStream m, Quaternion q) => m.WriteFloat(q.X).WriteFloat(q.Y).WriteFloat(q.Z).WriteFloat(q.W);

    /// <summary>
    /// Session and token come in the same order as in the client's greeting. Nothing is checked
    /// here, so tests can also send a negative token or port 70000.
    /// </summary>
    public static MsgStream UdpOffer(int session, int token, int port) =>
        Msg(CustomMsgType.udp_info).WriteInt32(session).WriteInt32(token).WriteInt32(port);
}
