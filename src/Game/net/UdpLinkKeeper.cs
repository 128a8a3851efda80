namespace Game.Net;

/// <summary>
/// Keeps the UDP side of a battle: opens it on the server's offer, greets the server with the
/// offered session id and token until the server is heard on UDP, and replaces the link when it
/// failed or the server offers another port (a link is never restarted). The battle session calls
/// <see cref="Offer"/> for each offer and <see cref="Recheck"/> from its periodic link check.
/// </summary>
public sealed class UdpLinkKeeper
{
    private string ip = "";

    /// <summary>The current UDP link, or none before the first usable offer.</summary>
    public UdpSocket? Link { get; private set; }

    public int SessionId { get; private set; } = -1;

    public int Token { get; private set; } = -1;

    public int Port { get; private set; } = -1;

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

    /// <summary>Greets again while the server has not been heard on UDP, replacing a link that failed.</summary>
    public void Recheck(SocketClient? reliable)
    {
        var link = Link;
        if (link == null || (link.ServerHeard && link.IsConnected))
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

    private void Greet(SocketClient? reliable)
    {
        var link = Link;
        if (link == null || link.NeedsReplacing(Port))
        {
            link?.Terminal();
            link = new UdpSocket();
            Link = link;
            if (!link.Startup(ip, Port))
            {
                return;
            }
        }
        // As every UDP message: only while both links count as connected.
        var greeting = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.udp_info).WriteInt32(SessionId).WriteInt32(Token);
        if (reliable == null || !reliable.IsConnected)
        {
            greeting.Dispose();
            return;
        }
        link.AddSendMsg(greeting);
    }
}
