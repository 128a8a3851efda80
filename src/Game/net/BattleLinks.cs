namespace Game.Net;

/// <summary>
/// Makes the battle session's links. The session asks here for a new reliable or UDP link, so
/// tests can put their own links in; a factory that is cleared (or returns none) makes the
/// connect fail, which the session reports as a lost link.
/// </summary>
public static class BattleLinks
{
    /// <summary>Makes the reliable link: TCP unless a test puts its own link here.</summary>
    public static Func<SocketClient?>? Reliable = NewTcp;

    /// <summary>Makes the UDP link.</summary>
    public static Func<SocketClient?>? Udp = NewUdpSocket;

    /// <summary>Makes the reliable link of the placeholder transport.</summary>
    public static Func<SocketClient?>? Udt = NewUdtSocket;

    static BattleLinks() => Host.ProcessReset += Reset;

    public static SocketClient? NewReliable() => Make(Reliable, "reliable");

    public static SocketClient? NewUdp() => Make(Udp, "UDP");

    public static SocketClient? NewUdt() => Make(Udt, "placeholder");

    private static SocketClient? Make(Func<SocketClient?>? factory, string kind)
    {
        if (factory == null)
        {
            Log.Warning("[NetWork]: no " + kind + " battle link is available.");
            return null;
        }
        return factory();
    }

    private static SocketClient? NewTcp() => new TcpSocket();

    private static SocketClient? NewUdpSocket() => new UdpSocket();

    private static SocketClient? NewUdtSocket() => new UdtSocket();

    private static void Reset()
    {
        Reliable = NewTcp;
        Udp = NewUdpSocket;
        Udt = NewUdtSocket;
    }
}
