namespace Game.Net;

/// <summary>
/// The client side of one online battle, a component of the battle-session object. Its
/// class-wide fields are the switches by which the rest of the game tells online play from
/// offline play, and its two links carry every battle message the game sends.
/// </summary>
public sealed partial class BattleServer : Behaviour
{
    /// <summary>The player chose online play; the skirmish start clears it.</summary>
    public static bool SelectedNetworkMode = true;

    /// <summary>Index of the chosen infantry class.</summary>
    public static int SelectedArms;

    /// <summary>The live session object; none offline.</summary>
    public static BattleServer? ins;

    public static bool HasInstance;

    /// <summary>The reliable link (TCP, or the placeholder transport).</summary>
    public static SocketClient? socket;

    /// <summary>The UDP link.</summary>
    public static SocketClient? _udp_socket;

    /// <summary>
    /// Pings sent and not yet answered on the current reliable link: the session's ping tick raises
    /// it (<see cref="SocketClient.CountPingSent"/>), the link's receive thread lowers it. Counted by
    /// the link itself, so a new link starts at 0 and an old link still ending cannot lower it.
    /// </summary>
    public static int pingMsgNum => socket?.UnansweredPings ?? 0;

    /// <summary>An online battle is running: the battle reports to the server and applies its answers.</summary>
    public static bool isnetwork;

    /// <summary>Set by <see cref="TryDisconnected"/>; when set, no network-error panel follows the close.</summary>
    public bool IgnoreAnyError;

    public bool ishost;

    /// <summary>The last wait id handed to a thrown pack; starts at the own player id from the join reply.</summary>
    public int wait_spawnid = 1;

    /// <summary>Packs thrown by the local player that wait for their server id, by wait id.</summary>
    public readonly Dictionary<int, Component> waitsceneobjs = new();

    static BattleServer() => Host.ProcessReset += ResetProcessState;

    public static bool IsNetwork
    {
        get => isnetwork;
        set => isnetwork = value;
    }

    /// <summary>True with a session that hosts, or offline.</summary>
    public static bool IsHost => (ins.Exists() && ins.ishost) || !isnetwork;

    /// <summary>Closes the running online battle; the flag says whether the network-error panel stays away.</summary>
    public static void TryDisconnected(bool ignore_any_error)
    {
        var session = ins;
        if (!isnetwork || !session.Exists())
        {
            return;
        }
        session.IgnoreAnyError = ignore_any_error;
        session.DisConnected(false);
    }

    /// <summary>Queues the message on the reliable link; without one it is dropped.</summary>
    public void Send(MsgStream? msg)
    {
        if (msg == null)
        {
            return;
        }
        if (socket == null)
        {
            msg.Dispose();
            return;
        }
        socket.AddSendMsg(msg);
    }

    /// <summary>
    /// Queues the message on the link its type names. UDP messages go out only while both links
    /// are connected; anything that cannot go is disposed, so a dropped message never strands its buffer.
    /// </summary>
    public void Send(MsgStream? msg, NetTransferrType type)
    {
        if (msg == null)
        {
            return;
        }
        var main = socket;
        if (main == null)
        {
            msg.Dispose();
            return;
        }
        switch (type)
        {
            case NetTransferrType.Udp:
                var udp = _udp_socket;
                if (udp != null && udp.IsConnected && main.IsConnected)
                {
                    udp.AddSendMsg(msg);
                }
                else
                {
                    msg.Dispose();
                }
                break;
            case NetTransferrType.UdpReliable:
            case NetTransferrType.Tcp:
                main.AddSendMsg(msg);
                break;
            default:
                Log.Error("unsuport type = " + type);
                msg.Dispose();
                break;
        }
    }

    public void Broadcast(MsgStream? msg) => Send(msg);

    /// <summary>Sends a message object on the reliable link, written as its own fields.</summary>
    public void Send(CustomMsgObject? obj)
    {
        if (obj != null) Send(MsgStream.Create(obj));
    }

    public void Broadcast(CustomMsgObject? obj) => Send(obj);

    /// <summary>Stops the session's routines, shuts both links and leaves online play.</summary>
    public void DisConnected(bool ignore_ui)
    {
        StopAllRoutines();
        TerminateLinks();
        isnetwork = false;
        ishost = false;
    }

    protected override void OnWake()
    {
        ins = this;
        HasInstance = true;
        ReceivedMessages.Ensure();
        if (socket != null)
        {
            // Links left behind by an earlier session must not carry this one's traffic.
            TerminateLinks();
            isnetwork = false;
            ishost = false;
        }
        isnetwork = true;
    }

    protected override void OnDestroyed()
    {
        // An older session destroyed after a newer one woke must not tear the newer one down.
        if (!ReferenceEquals(ins, this))
        {
            return;
        }
        PublicData.DestroyInstance();
        ins = null;
        HasInstance = false;
        DisConnected(true);
    }

    private static void TerminateLinks()
    {
        var udp = _udp_socket;
        _udp_socket = null;
        try
        {
            udp?.Terminal();
        }
        catch (Exception)
        {
            // Closing a UDP link that already failed may throw; the link is gone either way.
        }
        var main = socket;
        socket = null;
        main?.Terminal();
    }

    private static void ResetProcessState()
    {
        try
        {
            TerminateLinks();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        SelectedNetworkMode = true;
        SelectedArms = 0;
        ins = null;
        HasInstance = false;
        isnetwork = false;
        battlemode = BattleGameMode.Normal;
    }
}
