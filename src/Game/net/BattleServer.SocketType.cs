namespace Game.Net;

// Which transport carries the session's reliable link.
public sealed partial class BattleServer
{
    public enum SocketType
    {
        Tcp = 0,

        /// <summary>The placeholder transport: it never connects, on the settings' own port.</summary>
        Udt = 1,
    }

    /// <summary>The reliable link's transport; set on the template.</summary>
    public SocketType mSocketType = SocketType.Tcp;
}
