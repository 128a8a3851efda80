namespace Game.Net;

/// <summary>A pickup or grenade known to the battle server, under the server's object id.</summary>
public sealed class SyncableSceneObject : SyncableBase
{
    /// <summary>The kinds of thrown objects the server tracks.</summary>
    public enum Type
    {
        none = 0,
        medicpack = 1,
        ammopack = 2,
        grenade = 3,
    }

    /// <summary>Left at <see cref="Type.none"/> for objects made from server messages.</summary>
    public Type type = Type.none;

    /// <summary>The server removed the object.</summary>
    public void SyncDel() => World.Destroy(Owner);

    protected override void OnDestroyed()
    {
        var session = Session;
        if (!BattleServer.isnetwork || session == null) return;
        // Only this object's own entry: the id may already name a newer object.
        if (session.sceneobjs.TryGetValue(id, out var stored) && ReferenceEquals(stored, this)) session.RemoveSyncableSceneObject(id);
    }
}
