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
}
