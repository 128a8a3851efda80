namespace Game.Net;

/// <summary>
/// A soldier's network twin. The local player's copy reports the hits it deals and the
/// projectiles and objects it throws; each remote player's copy eases towards the server's state.
/// </summary>
public sealed partial class SyncablePlayer : SyncableBase
{
    /// <summary>
    /// Reports a hit on this player (the victim) over the reliable link: type 1 a direct hit,
    /// 2 a network hit; the mask is the validation number of the projectile that hit.
    /// </summary>
    public void SendTakeDamage(float damage, Vector3 direction, int mask, int damage_type)
    {
        var session = Session;
        if (session == null)
        {
            return;
        }
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.send_take_damage)
            .WriteInt16((short)id)
            .WriteByte((byte)damage_type)
            .WriteFloat(damage)
            .WriteShortFloat(direction.X)
            .WriteShortFloat(direction.Y)
            .WriteShortFloat(direction.Z)
            .WriteInt32(mask);
        session.Send(msg, NetTransferrType.Tcp);
    }

    /// <summary>Reports a fired projectile over the reliable link.</summary>
    public void SendSpawnProject(int mask, int slot, Vector3 position, Vector3 direction, int type)
    {
        var session = Session;
        if (session == null)
        {
            return;
        }
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.spawn_projectile_validate)
            .WriteInt32(mask)
            .WriteByte((byte)slot)
            .WriteByte(0)
            .WriteFloat(position.X)
            .WriteFloat(position.Y)
            .WriteFloat(position.Z)
            .WriteFloat(direction.X)
            .WriteFloat(direction.Y)
            .WriteFloat(direction.Z)
            .WriteByte((byte)type);
        session.Send(msg, NetTransferrType.Tcp);
    }

    /// <summary>
    /// Reports a thrown pack or grenade over the reliable link. A pack takes the next wait id
    /// (raised by 64) and is kept under it until the server's spawn answer names it; a grenade
    /// carries the current wait id and is not kept. Any other kind is refused with the log
    /// "error" and nothing is sent, since the server could not read the message.
    /// </summary>
    public void SendSpawnProjectSceneObject(int mask, int slot, Vector3 pos, SyncableSceneObject.Type type, Component? p)
    {
        var session = Session;
        if (session == null)
        {
            return;
        }
        if (!p.Exists())
        {
            Log.Error("error");
            return;
        }
        int waitId;
        switch (type)
        {
            case SyncableSceneObject.Type.medicpack:
            case SyncableSceneObject.Type.ammopack:
                session.wait_spawnid += 64;
                waitId = session.wait_spawnid;
                session.waitsceneobjs[waitId] = p;
                break;
            case SyncableSceneObject.Type.grenade:
                waitId = session.wait_spawnid;
                break;
            default:
                Log.Error("error");
                return;
        }
        var position = p.Transform.Position;
        var rotation = p.Transform.Rotation;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.spawn_projectile_validate)
            .WriteInt32(mask)
            .WriteByte((byte)slot)
            .WriteByte((byte)type)
            .WriteInt32(waitId)
            .WriteFloat(pos.X)
            .WriteFloat(pos.Y)
            .WriteFloat(pos.Z)
            .WriteFloat(position.X)
            .WriteFloat(position.Y)
            .WriteFloat(position.Z)
            .WriteFloat(rotation.X)
            .WriteFloat(rotation.Y)
            .WriteFloat(rotation.Z)
            .WriteFloat(rotation.W);
        session.Send(msg, NetTransferrType.Tcp);
    }

    protected override void OnStart()
    {
        mPositionEnd = Transform.Position;
    }
}
