using System.Collections;

namespace Game.Net;

// Connecting, keeping the link alive, and taking the server's messages each frame (applied in the
// frame's input phase by ReceivedMessages, before any behaviour steps).
public sealed partial class BattleServer
{
    /// <summary>Seconds between two link checks (UDP greeting, lost link).</summary>
    public const float LINK_CHECK_INTERVAL = 0.5f;

    /// <summary>Seconds between two capture-point uploads until the server answers.</summary>
    public const float CAPTURE_UPLOAD_INTERVAL = 5f;

    /// <summary>
    /// Received messages applied at most in one frame. One a frame cannot keep up with merged
    /// statuses on UDP and verdicts on TCP; the reliable link is drained first.
    /// </summary>
    public const int MESSAGES_PER_FRAME = 64;

    /// <summary>UDP messages kept waiting at most; beyond it the oldest go, as states are superseded anyway.</summary>
    public const int UDP_QUEUE_LIMIT = 256;

    /// <summary>The server's default port of the reliable link.</summary>
    public const int DEFAULT_PORT = 8200;

    /// <summary>Vehicle spawners uploaded at most (the server numbers fewer than 30).</summary>
    public const int MAX_UPLOADED_SPAWNERS = 29;

    /// <summary>The check value the battle server expects in every join; agreed with the server (a setting).</summary>
    public static long JoinCheckConstant => BattleLinkSettings.Current.JoinCheckConstant;

    /// <summary>The server address until a ticket names one (a setting; empty by default, so nothing is contacted).</summary>
    public string ip = BattleLinkSettings.Current.DefaultAddress;

    public int port = BattleLinkSettings.Current.DefaultPort;

    /// <summary>A dead reliable link has been terminated once.</summary>
    public bool hasSetting;

    /// <summary>Seconds since the last link check.</summary>
    public float _time_udp;

    /// <summary>Seconds since the last capture-point upload; starts due.</summary>
    public float time = CAPTURE_UPLOAD_INTERVAL;

    /// <summary>The link-loss check is armed: from the connect on, so a failed start shows the panel too.</summary>
    public bool hasevet;

    public int session_id = -1;
    public int udp_token = -1;
    public int udp_port = -1;

    public bool hasBeenUploadCapturePoint;

    /// <summary>The network-error panel was asked for in this session.</summary>
    public bool ShowedNetworkError { get; private set; }

    /// <summary>The join reply was handled; later ones are ignored.</summary>
    public bool Joined { get; private set; }

    private bool vehicleSpawnersUploaded;
    private Routine? pingRoutine;
    private readonly ServerMessageReader reader = new();
    private readonly UdpLinkKeeper udpKeeper = new(BattleLinks.NewUdp) { ReceiveLimit = UDP_QUEUE_LIMIT };

    /// <summary>The reliable link's last measured ping time in milliseconds, 0 without a link.</summary>
    public int Ping2 => socket?.Ping ?? 0;

    protected override void OnStart()
    {
        ishost = true;
        var ticket = PublicData.ins;
        Connect(ticket.ip, ticket.port, ticket.room_rid, ticket.token);
    }

    /// <summary>
    /// Starts the reliable link, the ping routine and the join. A ticket that names no server
    /// leaves the settings' default address and port. The placeholder transport starts on the
    /// settings' own port, whatever the ticket's.
    /// </summary>
    public void Connect(string ip, int port, string room_id, int token)
    {
        if (socket != null) TerminateLinks();
        var settings = BattleLinkSettings.Current;
        this.ip = string.IsNullOrEmpty(ip) ? settings.DefaultAddress : ip;
        this.port = port > 0 ? port : settings.DefaultPort;
        hasSetting = false;
        hasevet = true;
        bool udt = mSocketType == SocketType.Udt;
        if (udt) this.port = settings.UdtPort;
        var link = udt ? BattleLinks.NewUdt() : BattleLinks.NewReliable();
        socket = link;
        if (link != null && !StartLink(link, this.ip, this.port))
        {
            Log.Warning("[NetWork]: could not connect to the battle server");
        }
        if (pingRoutine != null) StopRoutine(pingRoutine);
        pingRoutine = StartRoutine(PingRoutine());
        Send(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.join_room)
            .Write(room_id ?? "")
            .WriteInt64(JoinCheckConstant)
            .WriteInt32(token)
            .WriteByte((byte)SelectedArms)
            .WriteByte(1)
            .WriteByte(0)
            .WriteInt32(1)
            .WriteInt16(1)
            .WriteByte(1));
    }

    private static bool StartLink(SocketClient link, string ip, int port)
    {
        try
        {
            return link.Startup(ip, port);
        }
        catch (Exception e)
        {
            Log.Warning("[NetWork]: " + e.Message);
            return false;
        }
    }

    private IEnumerator PingRoutine()
    {
        // Game time: a paused game sends and counts no pings; the socket threads still answer the server's.
        var settings = BattleLinkSettings.Current;
        var wait = new WaitSeconds(settings.PingIntervalSeconds);
        while (true)
        {
            yield return wait;
            var link = socket;
            if (link != null)
            {
                link.CountPingSent();
                link.SendPingMsg(link.Ping);
            }
            if (pingMsgNum >= settings.MaxUnansweredPings)
            {
                Log.Warning("[NetWork]: the battle server stopped answering pings");
                TryDisconnected(false);
                yield break;
            }
        }
    }

    protected override void OnFrame()
    {
        // Game time, as the pings: a paused game uploads, greets and checks nothing until it runs again.
        float dt = Clock.DeltaTime;
        UploadCapturePointsWhenDue(dt);
        _time_udp += dt;
        if (_time_udp > LINK_CHECK_INTERVAL)
        {
            CheckUdpServer();
            _time_udp = 0f;
            CheckLinkLost();
        }
        var link = socket;
        if (link != null && !link.IsConnected && !hasSetting && link.ReceivedCount == 0)
        {
            hasSetting = true;
            link.Terminal();
        }
    }

    private void UploadCapturePointsWhenDue(float dt)
    {
        if (hasBeenUploadCapturePoint || socket == null || !socket.IsConnected) return;
        time += dt;
        if (time <= CAPTURE_UPLOAD_INTERVAL) return;
        time = 0f;
        SendUploadCapturePoint();
    }

    /// <summary>
    /// The panel shows once per session when the reliable link is gone, but only after the messages
    /// it delivered before going down were applied: a final score followed by the server closing
    /// must end on the victory screen, not on the error panel.
    /// </summary>
    private void CheckLinkLost()
    {
        if (!hasevet) return;
        var link = socket;
        bool lost = link == null || (!link.IsConnected && link.ReceivedCount == 0);
        if (!lost) return;
        hasevet = false;
        if (IgnoreAnyError) return;
        ShowedNetworkError = true;
        Log.Warning("[NetWork]: the battle link is lost");
        InputCancasRoot.ShowNeterr();
    }

    /// <summary>Applies the received messages of this frame, reliable link first, up to the frame's budget.</summary>
    public void MsgLooper()
    {
        for (int i = 0; i < MESSAGES_PER_FRAME; i++)
        {
            var msg = PickOneMsg();
            if (msg == null) return;
            try
            {
                ProcessMsg(msg);
            }
            catch (Exception e)
            {
                Log.Error(e.Message + " " + e.StackTrace);
            }
            finally
            {
                msg.Dispose();
            }
            // Applying a message may have closed the session (the final score).
            if (!ReferenceEquals(ins, this)) return;
        }
    }

    /// <summary>The next message of the reliable link, else of the UDP link, or none.</summary>
    public MsgStream? PickOneMsg() => socket?.PickOneMsg() ?? _udp_socket?.PickOneMsg();

    /// <summary>
    /// Opens the UDP link on the server's offer and greets the server on it; a link that failed, or
    /// one on another port than offered, is replaced rather than restarted.
    /// </summary>
    public void CheckUdpServer(int session_id, int token, int port)
    {
        udpKeeper.Use(_udp_socket);
        if (!udpKeeper.Offer(ip, socket, session_id, token, port)) return;
        this.session_id = session_id;
        udp_token = token;
        udp_port = port;
        _udp_socket = udpKeeper.Link;
    }

    /// <summary>Repeats the UDP greeting until the server is heard on that link, replacing a failed link.</summary>
    public void CheckUdpServer()
    {
        if (_udp_socket == null) return;
        udpKeeper.Use(_udp_socket);
        udpKeeper.Recheck(socket);
        _udp_socket = udpKeeper.Link;
    }

    public void Tick()
    {
    }
}
