using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Net;

/// <summary>
/// The networking layer's toolbox: Unix timestamps, the server-time offset that RPC replies set,
/// local date parts moved by that offset, address parsing and object creation by type name.
/// Every clock read goes through <see cref="WallClock"/>.
/// </summary>
public static class Utils
{
    public static readonly DateTime start_timestamp = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static int serverTime;
    private static int serverTimeDelta;

    static Utils() => Host.ProcessReset += () =>
    {
        Volatile.Write(ref serverTime, 0);
        Volatile.Write(ref serverTimeDelta, 0);
    };

    /// <summary>The last server time received, seconds since 1970-01-01 UTC.</summary>
    public static int ServerTime => Volatile.Read(ref serverTime);

    /// <summary>Local seconds minus <see cref="ServerTime"/> at the moment it was received.</summary>
    public static int ServerTimeDelta => Volatile.Read(ref serverTimeDelta);

    public static long GetTimestampSeconds() => (WallClock.UtcNow - start_timestamp).Ticks / TimeSpan.TicksPerSecond;

    public static int GetTimestampSecondsInt() => (int)GetTimestampSeconds();

    public static long GetTimestampMiliseconds() => (WallClock.UtcNow - start_timestamp).Ticks / TimeSpan.TicksPerMillisecond;

    public static double GetTimestampMilisecondsD() => (WallClock.UtcNow - start_timestamp).TotalMilliseconds;

    public static void SetCurrentServerTime(int t)
    {
        Volatile.Write(ref serverTime, t);
        Volatile.Write(ref serverTimeDelta, (int)(GetTimestampSeconds() - t));
    }

    /// <summary>The server's clock now.</summary>
    public static int GetServerTimestampSeconds() => (int)(GetTimestampSeconds() - ServerTimeDelta);

    public static bool IsServerTimeValid() => GetTimestampSeconds() - ServerTime == ServerTimeDelta;

    /// <summary>The current local date-time moved back by <see cref="ServerTimeDelta"/> seconds.</summary>
    public static DateTime GetServerTimeLocalDateTime() => WallClock.Now.AddSeconds(-ServerTimeDelta);

    public static int GetServerTimeLocalDayOfWeek() => (int)GetServerTimeLocalDateTime().DayOfWeek;

    public static int GetServerTimeLocalDay() => GetServerTimeLocalDateTime().Day;

    public static int GetServerTimeLocalDayOfYear() => GetServerTimeLocalDateTime().DayOfYear;

    public static int GetServerTimeLocalYear() => GetServerTimeLocalDateTime().Year;

    public static int GetServerTimeLocalMonth() => GetServerTimeLocalDateTime().Month;

    public static int GetServerTimeLocalHour() => GetServerTimeLocalDateTime().Hour;

    public static int GetServerTimeLocalSecond() => GetServerTimeLocalDateTime().Second;

    /// <summary>Whole seconds from now (local) until <paramref name="when"/>, cut toward zero; negative once it has passed.</summary>
    public static long GetLocalLeftTimeSeconds(DateTime when) => (when - WallClock.Now).Ticks / TimeSpan.TicksPerSecond;

    public static bool IPV4ToIPV6(string ip, out IPAddress address, out AddressFamily family) =>
        IOSIPv6.IPV4ToIPV6(ip, out address, out family);

    /// <summary>The Protocol Buffers encoding of a room-entry message.</summary>
    public static byte[] ConvertToBytes(rpc.EnterRoomMsg m) => BytesConverter.ProtoBufToBytes(m);

    /// <summary>A room-entry message decoded from the whole array; a malformed array throws to the caller.</summary>
    public static rpc.EnterRoomMsg ConvertToRpc(byte[] b) => BytesConverter.BytesToProtoBuf<rpc.EnterRoomMsg>(b, 0, b.Length);

    /// <summary>An instance of the named type (the game's own types first, then by full name), or none with an error line.</summary>
    public static object? Create(string className)
    {
        var type = FindType(className);
        if (type == null)
        {
            Log.Error("UnKnown type:" + className);
            return null;
        }
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException or ArgumentException or NotSupportedException)
        {
            // A type without a usable parameterless constructor is as unknown to this call as a missing one.
            Log.Error("UnKnown type:" + className + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Logs the call stack in development builds; nothing in release builds.</summary>
    public static void LogDownTest()
    {
        if (Host.Current == null || !Device.IsDevelopmentBuild)
        {
            return;
        }
        var frames = new StackTrace(1, true).GetFrames();
        if (frames.Length < 2)
        {
            return;
        }
        var text = new StringBuilder();
        foreach (var frame in frames)
        {
            text.Append(frame.GetMethod()?.Name).Append(':').Append(frame.GetFileLineNumber()).Append(" AT :");
            var path = frame.GetFileName();
            int at = path?.IndexOf("Assets", 1, StringComparison.Ordinal) ?? -1;
            if (path != null && at > 0)
            {
                text.Append(path, at, path.Length - at);
            }
            text.Append("====");
        }
        Log.Info("DownTest " + text + "  ");
    }

    private static Type? FindType(string? className)
    {
        if (string.IsNullOrEmpty(className))
        {
            return null;
        }
        var own = typeof(Utils).Assembly;
        var type = own.GetType(className, throwOnError: false);
        if (type != null)
        {
            return type;
        }
        foreach (var candidate in own.GetTypes())
        {
            if (candidate.Name == className)
            {
                return candidate;
            }
        }
        try
        {
            return Type.GetType(className, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException)
        {
            return null;
        }
    }
}
