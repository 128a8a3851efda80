namespace Platform;

/// <summary>
/// Calendar time and a monotonic millisecond count, read by any thread. The system clock unless
/// a test drives it: ping stamps, dates of ad windows and unlocks come from here, never from
/// <see cref="DateTime"/> directly.
/// </summary>
public static class WallClock
{
    private static volatile IWallClockSource source = SystemWallClock.Instance;

    static WallClock()
    {
        Host.ProcessReset += () => source = SystemWallClock.Instance;
    }

    /// <summary>The current time in UTC.</summary>
    public static DateTime UtcNow => source.UtcNow;

    /// <summary>The current local time (the device's time zone; UTC on a host driven by a test).</summary>
    public static DateTime Now => source.Now;

    /// <summary>Milliseconds of a clock that never goes back (for measuring intervals such as pings).</summary>
    public static long MonotonicMilliseconds => source.MonotonicMilliseconds;

    /// <summary>Replaces the clock until the next host starts (tests).</summary>
    public static void Use(IWallClockSource clock) => source = clock ?? throw new ArgumentNullException(nameof(clock));
}

/// <summary>Where <see cref="WallClock"/> reads its time.</summary>
public interface IWallClockSource
{
    DateTime UtcNow { get; }

    DateTime Now { get; }

    long MonotonicMilliseconds { get; }
}

/// <summary>The operating system's clocks.</summary>
public sealed class SystemWallClock : IWallClockSource
{
    public static readonly SystemWallClock Instance = new();

    private static readonly System.Diagnostics.Stopwatch Since = System.Diagnostics.Stopwatch.StartNew();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;

    public long MonotonicMilliseconds => Since.ElapsedMilliseconds;
}

/// <summary>A clock that moves only when told to; safe to read and advance from any thread.</summary>
public sealed class ManualWallClock : IWallClockSource
{
    private long utcTicks;
    private long monotonicMs;

    public ManualWallClock(DateTime startUtc)
    {
        utcTicks = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).Ticks;
    }

    public DateTime UtcNow => new(Interlocked.Read(ref utcTicks), DateTimeKind.Utc);

    public DateTime Now => new(Interlocked.Read(ref utcTicks), DateTimeKind.Local);

    public long MonotonicMilliseconds => Interlocked.Read(ref monotonicMs);

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "The clock does not go back.");
        Interlocked.Add(ref utcTicks, by.Ticks);
        Interlocked.Add(ref monotonicMs, (long)by.TotalMilliseconds);
    }

    /// <summary>Sets the calendar time (it may go back, as a phone's clock can); the monotonic count stays.</summary>
    public void SetUtc(DateTime utc) => Interlocked.Exchange(ref utcTicks, DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks);
}
