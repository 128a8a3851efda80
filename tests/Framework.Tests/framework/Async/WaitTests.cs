/*
 * Exercises the two custom routine waits, WaitForLambada and WaitForThreadJob, by calling Loop
 * directly and by yielding them from a routine on a stepped host. Loop returns true while the wait
 * should go on. Waiter notes the frame in which its routine got past the wait, and -1 means that
 * it has not yet. Tests that own a job join its thread before stepping, which keeps them
 * independent of timing, while the sample test polls within ServiceScene.ThreadLimit.
 */
using System.Collections;
using Engine.Base.Async;
using Framework.Tests.Fixtures;

namespace Framework.Tests.Async;

public sealed class WaitTests
{
    /// <summary>Runs one routine that yields the wait it is given and notes when it got past it.</summary>
    private sealed class Waiter : Behaviour
    {
        public int ResumedInFrame = -1;

        public void Wait(object wait) => StartRoutine(Body(wait));

        private IEnumerator Body(object wait)
        {
            yield return wait;
            ResumedInFrame = Clock.FrameCount;
        }
    }

    [Fact]
    public void ALambdaWaitWithoutCallbackIsOverAtOnce()
    {
        using var host = new Host();
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        Assert.False(new WaitForLambada(null).Loop());
        waiter.Wait(new WaitForLambada(null));
        // No frame has been stepped since Wait, so the routine must have passed the finished wait
        // inside StartRoutine itself.
        Assert.Equal(Clock.FrameCount, waiter.ResumedInFrame);
    }

    [Fact]
    public void ALambdaWaitLastsAsLongAsItsCallbackSaysSo()
    {
        LogGuard.Expect("1111111");
        LogGuard.Expect("2222222222");
        using var host = new Host();
        using var log = new LogCapture();
        var sample = new SceneObject("sample").AddComponent<NewBehaviourScript2>();
        // Fifty frames bring out the first message only; the next one ends the wait, which agrees
        // with the Counter of 51.
        host.Step(50);
        Assert.Equal(new[] { "1111111" }, log.Texts(Platform.LogLevel.Error));
        host.Step();
        Assert.Equal(new[] { "1111111", "2222222222" }, log.Texts(Platform.LogLevel.Error));
        Assert.Equal(51, sample.Counter);
    }

    [Fact]
    public void AThreadJobWaitHoldsUntilTheJobHasReturned()
    {
        using var host = new Host();
        using var release = new ManualResetEventSlim(false);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        // The job's own wait is limited to ten seconds, so a test that fails before Set does not
        // leave it blocked forever.
        var wait = new WaitForThreadJob(() => release.Wait(ServiceScene.ThreadLimit));
        waiter.Wait(wait);
        host.Step(5);
        Assert.Equal(-1, waiter.ResumedInFrame);
        Assert.True(wait.Loop());

        release.Set();
        // Once the thread has been joined the job is certainly over, so a single step must be
        // enough to resume the routine.
        Assert.True(wait.JobThread!.Join(ServiceScene.ThreadLimit));
        host.Step();
        Assert.Equal(Clock.FrameCount, waiter.ResumedInFrame);
    }

    [Fact]
    public void AThreadJobThatThrowsStillEndsItsWaitAndIsLoggedOnTheMainThread()
    {
        LogGuard.Expect("the job broke");
        using var host = new Host();
        int loggedOn = 0;
        Platform.Log.MessageLogged += e =>
        {
            // Records the thread the handler runs on, to be compared with the host's main thread
            // below.
            if (e.Text.Contains("the job broke")) loggedOn = Environment.CurrentManagedThreadId;
        };
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        var wait = new WaitForThreadJob(() => throw new InvalidOperationException("the job broke"));
        waiter.Wait(wait);
        Assert.True(wait.JobThread!.Join(ServiceScene.ThreadLimit));
        // The job ended by throwing and IsDone is true all the same; otherwise the routine would
        // wait forever.
        Assert.True(wait.IsDone);

        host.Step();
        Assert.NotEqual(-1, waiter.ResumedInFrame);
        Assert.Equal(host.MainThread, loggedOn);
    }

    [Fact]
    public void TheThreadJobSampleLogsAroundItsJob()
    {
        LogGuard.Expect("1111111");
        LogGuard.Expect("2222222222");
        using var host = new Host();
        using var log = new LogCapture();
        var sample = new SceneObject("sample").AddComponent<NewBehaviourScript1>();
        host.Step();
        Assert.Equal(new[] { "1111111" }, log.Texts(Platform.LogLevel.Error));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The sleep gives the job's thread time to run between frames, and the time limit turns a
        // missing second message into a failed assertion.
        while (log.Texts(Platform.LogLevel.Error).Count() < 2 && clock.Elapsed < ServiceScene.ThreadLimit)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(new[] { "1111111", "2222222222" }, log.Texts(Platform.LogLevel.Error));
        Assert.True(sample.Sum > 0f);
    }
}
