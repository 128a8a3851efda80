namespace Game.Net;

/// <summary>
/// Makes the battle session's links. The session asks here for a new reliable or UDP link, so
/// the transport can be chosen without the session knowing the socket classes; a factory that
/// is not set (or returns none) makes the connect fail, which the session reports as a lost link.
/// </summary>
public static class BattleLinks
{
    /// <summary>Makes the reliable (TCP) link.</summary>
    public static Func<SocketClient?>? Reliable;

    /// <summary>Makes the UDP link.</summary>
    public static Func<SocketClient?>? Udp;

    static BattleLinks() => Host.ProcessReset += Reset;

    public static SocketClient? NewReliable() => Make(Reliable, "reliable");

    public static SocketClient? NewUdp() => Make(Udp, "UDP");

    private static SocketClient? Make(Func<SocketClient?>? factory, string kind)
    {
        if (factory == null)
        {
            Log.Warning("[NetWork]: no " + kind + " battle link is available.");
            return null;
        }
        return factory();
    }

    private static void Reset()
    {
        Reliable = null;
        Udp = null;
    }
}
