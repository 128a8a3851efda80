/*
 * Pins down how the Action countdown follows the host's clock: TrueDone reports the end as soon as
 * it is reached, Done only from the second poll after it. Each test creates its host before the
 * timer, since readings depend on Clock, and moves time on by stepping.
 */
namespace Game.Tests.Foundation;

public sealed class ActionTests
{
    /// <summary>
    /// The tolerance prevents an extra step when the clock lands a hair short of the target.
    /// </summary>
    private static void RunTo(Host host, float time)
    {
        while (Clock.Time < time - 1e-4f) host.Step();
    }

    [Fact]
    public void RunReportsEndOnePollLateThroughDone()
    {
        using var host = new Host(new HostOptions { FixedFrameSeconds = 0.5f });
        var timer = new Action(2f);
        RunTo(host, 10f);
        timer.Start();
        RunTo(host, 11f);
        Assert.False(timer.Done());
        Assert.False(timer.TrueDone());
        Assert.Equal(0.5f, timer.Ratio(), 3);
        RunTo(host, 12f);
        Assert.True(timer.TrueDone());
        // This first poll after the end uses up the late answer; the TrueDone call before it did
        // not.
        Assert.False(timer.Done());
        Assert.True(timer.Done());
        Assert.True(timer.Done());
    }

    [Fact]
    public void NewAndStoppedTimersAreDoneAtOnce()
    {
        using var host = new Host();
        host.Step(30);
        var timer = new Action(3f);
        Assert.True(timer.Done());
        Assert.True(timer.TrueDone());
        Assert.Equal(1f, timer.Ratio());
        // A timer never started has its end at 0, so what remains is minus the current time.
        Assert.Equal(-Clock.Time, timer.Remaining(), 4);

        timer.Start();
        Assert.False(timer.TrueDone());
        timer.Stop();
        Assert.True(timer.Done());
        Assert.True(timer.TrueDone());
    }

    [Fact]
    public void RestartDuringRunMovesTheEndAndRestoresTheLatePoll()
    {
        using var host = new Host(new HostOptions { FixedFrameSeconds = 0.5f });
        var timer = new Action(1f);
        timer.Start();
        RunTo(host, 1f);
        Assert.False(timer.Done());
        Assert.True(timer.Done());
        timer.Start();
        Assert.Equal(1f, timer.Remaining(), 4);
        RunTo(host, 2f);
        // Restarting at 1 moved the end to 2 and made the first poll there answer false again.
        Assert.False(timer.Done());
        RunTo(host, 3f);
        // Remaining is not clamped: at 3 it is 2 - 3 = -1.
        Assert.True(timer.Remaining() < -0.9f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(4f, 0f, 0f)]
    [InlineData(4f, 1f, 0.25f)]
    [InlineData(4f, 6f, 1f)]
    public void RatioIsClampedAndSafeForZeroLifetime(float lifetime, float elapsed, float expected)
    {
        using var host = new Host(new HostOptions { FixedFrameSeconds = 0.5f });
        var timer = new Action(lifetime);
        timer.Start();
        RunTo(host, elapsed);
        Assert.Equal(expected, timer.Ratio(), 3);
    }
}
