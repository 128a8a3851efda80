namespace Game.Net;

/// <summary>
/// The server's clock as the RPC replies tell it: the last server time received and how far the
/// local clock is ahead of it. Read through <see cref="WallClock"/>.
/// </summary>
public static class ServerClock
{
    static ServerClock() => Host.ProcessReset += () => (ServerTime, ServerTimeDelta) = (0, 0);

    public static int ServerTime { get; private set; }

    /// <summary>Local seconds minus <see cref="ServerTime"/> when it arrived.</summary>
    public static int ServerTimeDelta { get; private set; }

    public static long GetTimestampSeconds() => (long)(WallClock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public static long GetTimestampMiliseconds() => (long)(WallClock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    public static void SetCurrentServerTime(int t)
    {
        ServerTime = t;
        ServerTimeDelta = (int)(GetTimestampSeconds() - t);
    }

    public static int GetServerTimestampSeconds() => (int)(GetTimestampSeconds() - ServerTimeDelta);
}
