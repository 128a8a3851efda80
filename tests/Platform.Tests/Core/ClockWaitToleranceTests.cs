using System.Collections;

namespace Platform.Tests.Core;

/// <summary>A clock wait is over a hair (a microsecond) before its due time, whatever the frame length.</summary>
public sealed class ClockWaitToleranceTests : HostTest
{
    // Frames a little shorter than 1/64 s, so frame times fall just short of multiples of it.
    private const float Frame = 1f / 64f - 1f / (1 << 26);

    public ClockWaitToleranceTests()
        : base(new HostOptions { FixedFrameSeconds = Frame })
    {
    }

    private sealed class Waiter : Behaviour
    {
        public IEnumerator Wait(object wait, List<int> at)
        {
            yield return wait;
            at.Add(Clock.FrameCount);
        }
    }

    public static TheoryData<string, float, int> Waits => new()
    {
        // Frame 40 is at 40/64 s less 0.6 microseconds.
        { "game", 40f / 64f + 2e-7f, 40 },
        { "game", 40f / 64f + 6e-7f, 41 },
        { "game", 40f / 64f - 5e-7f, 40 },
        { "real", 40f / 64f + 2e-7f, 40 },
        { "real", 40f / 64f + 6e-7f, 41 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void AWaitDueWithinAMicrosecondAfterTheFrameTimeResumesInThatFrame(string clock, float seconds, int frame)
    {
        var at = new List<int>();
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Wait(clock == "game" ? new WaitSeconds(seconds) : new WaitRealSeconds(seconds), at));

        Host.Step(60);

        Assert.Equal(new[] { frame }, at);
    }
}
