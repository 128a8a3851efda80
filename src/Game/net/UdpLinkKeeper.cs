namespace Game.Net;

/// <summary>
/// Keeps the UDP side of a battle: opens it on the server's offer, greets the server with the
/// offered session id and token until the server is heard on UDP, and replaces the link when it
/// failed or the server offers another port (a link is never restarted). The battle session calls
/// <see cref="Offer"/> for each offer and <see cref="Recheck"/> from its periodic link check.
/// </summary>
public sealed class UdpLinkKeeper
{
    private readonly Func<SocketClient?> make;
    private string ip = "";
    private int linkPort = -1;

    public UdpLinkKeeper()
        : this(() => new UdpSocket())
    {
    }

    /// <summary>A keeper whose links come from <paramref name="make"/> (none: no link this time).</summary>
    public UdpLinkKeeper(Func<SocketClient?> make)
    {
        this.make = make;
    }

    /// <summary>The current UDP link, or none before the first usable offer.</summary>
    public SocketClient? Link { get; private set; }

    public int SessionId { get; private set; } = -1;

    public int Token { get; private set; } = -1;

    public int Port { get; private set; } = -1;

    /// <summary>Received messages a new link keeps waiting at most (0: the link's own default).</summary>
    public int ReceiveLimit { get; init; }

    /// <summary>
    /// Takes the link the session holds now, which a close may have cleared or a caller replaced;
    /// a link the keeper did not open counts as started on the offered port.
    /// </summary>
    public void Use(SocketClient? current)
    {
        if (ReferenceEquals(current, Link)) return;
        Link = current;
        linkPort = current is UdpSocket { ServerEndPoint: { } end } ? end.Port : Port;
    }

    /// <summary>
    /// Takes the server's offer: ignored (false) when a value is negative, the reliable link is
    /// missing or down, or the port is outside 1 to 65535; otherwise the values are kept, the link
    /// is opened or replaced as needed and the greeting goes out.
    /// </summary>
    public bool Offer(string serverIp, SocketClient? reliable, int sessionId, int token, int port)
    {
        if (sessionId < 0 || token < 0 || port < 0 || reliable == null || !reliable.IsConnected)
        {
            return false;
        }
        if (!UdpSocket.IsValidPort(port))
        {
            Log.Warning("[NetWork]:udp offer ignored, port " + port + " is outside 1 to 65535");
            return false;
        }
        ip = serverIp ?? "";
        SessionId = sessionId;
        Token = token;
        Port = port;
        Greet(reliable);
        return true;
    }

    /// <summary>
    /// Greets again while the server has not been heard on UDP, replacing a link that failed. Nothing
    /// happens while the reliable link is missing or down: the session is over then, and a new UDP
    /// link could not greet anyway.
    /// </summary>
    public void Recheck(SocketClient? reliable)
    {
        var link = Link;
        if (link == null || (link.HasReceived && link.IsConnected) || reliable == null || !reliable.IsConnected)
        {
            return;
        }
        Greet(reliable);
    }

    /// <summary>Ends the UDP link, once the battle is over.</summary>
    public void Terminal()
    {
        var link = Link;
        Link = null;
        link?.Terminal();
    }

    private bool NeedsReplacing(SocketClient link) => link.HasTerminal || !link.IsConnected || linkPort != Port;

    private void Greet(SocketClient? reliable)
    {
        var link = Link;
        if (link == null || NeedsReplacing(link))
        {
            Link = null;
            try
            {
                link?.Terminal();
            }
            catch (Exception)
            {
                // A link that already failed may throw on closing; it is replaced either way.
            }
            link = make();
            if (link == null)
            {
                return;
            }
            if (ReceiveLimit > 0) link.ReceiveLimit = ReceiveLimit;
            Link = link;
            linkPort = Port;
            if (!Start(link))
            {
                return;
            }
        }
        // As every UDP message: only while both links count as connected.
        if (reliable == null || !reliable.IsConnected || !link.IsConnected)
        {
            return;
        }
        link.AddSendMsg(MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.udp_info).WriteInt32(SessionId).WriteInt32(Token));
    }

    private bool Start(SocketClient link)
    {
        try
        {
            if (link.Startup(ip, Port)) return true;
        }
        catch (Exception e)
        {
            Log.Warning("[NetWork]: " + e.Message);
        }
        Log.Warning("[NetWork]: could not open the UDP link");
        return false;
    }
}
