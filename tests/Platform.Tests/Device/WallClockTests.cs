/*
 * Checks that a manual clock moves wall and monotonic time only on request, and that the next Host
 * goes back to system time.
 */
namespace Platform.Tests.DeviceLayer;

public sealed class WallClockTests
{
    [Fact]
    public void ATestClockMovesOnlyWhenAdvancedAndANewHostRestoresTheSystemClock()
    {
        using (new Host())
        {
            var clock = new ManualWallClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            // Installed after the Host is created, since a new Host resets the clock.
            WallClock.Use(clock);
            var before = WallClock.MonotonicMilliseconds;
            Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), WallClock.UtcNow);
            clock.Advance(TimeSpan.FromMilliseconds(1500));
            Assert.Equal(1500, WallClock.MonotonicMilliseconds - before);
            Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 6, 500), WallClock.UtcNow);
            // Setting the date back a year must leave monotonic time at 1500.
            clock.SetUtc(new DateTime(2025, 1, 1));
            Assert.Equal(2025, WallClock.Now.Year);
            Assert.Equal(1500, WallClock.MonotonicMilliseconds - before);
        }
        using (new Host())
        {
            Assert.True(System.Math.Abs((WallClock.UtcNow - DateTime.UtcNow).TotalSeconds) < 60);
        }
    }
}
