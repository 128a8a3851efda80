/*
 * Checks the life of a host: what creating one resets, how posted actions reach the frame loop,
 * and what disposing one ends. Host.Current, the Clock and the World are reached statically, so a
 * test that opens a second host replaces the state seen through them while the fixture's own host
 * still exists. Posted actions are queued from any thread and run on the main thread during Step.
 */
namespace Platform.Tests.Core;

public sealed class HostTests : HostTest
{
    private static int resets;

    /// <summary>
    /// Subscribed once for the class, while xUnit makes a new instance per test. The count
    /// therefore keeps growing across tests, and they compare it with a value read beforehand.
    /// </summary>
    static HostTests() => Host.ProcessReset += () => resets++;

    [Fact]
    public void EveryNewHostRaisesProcessResetAndStartsFresh()
    {
        Clock.TimeScale = 0.5f;
        Host.Step(3);
        new SceneObject("left over");
        int before = resets;

        using (var second = new Host())
        {
            Assert.Equal(before + 1, resets);
            Assert.Same(second, Host.Current);
            Assert.Equal(0, Clock.FrameCount);
            Assert.Equal(1f, Clock.TimeScale);
            Assert.Equal(0f, Clock.Time);
            Assert.Null(World.Find("left over"));
        }
        using (new Host())
        {
            Assert.Equal(before + 2, resets);
        }
        // Ending the newer hosts does not make the fixture's host current again.
        Assert.Null(Host.Current);
    }

    [Fact]
    public void APostedActionFromAnotherThreadRunsOnTheMainThreadInTheNextFrame()
    {
        Host.Step();
        int ranOn = -1, ranAt = -1;
        var thread = new Thread(() => Host.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAt = Clock.FrameCount;
        }));
        thread.Start();
        Threads.Join(thread);
        // The thread has ended, so the action is already queued; -1 shows that Post did not run
        // it.
        Assert.Equal(-1, ranAt);

        Host.Step();
        Assert.Equal(Host.MainThread, ranOn);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(2, ranAt);
    }

    [Fact]
    public void AnActionPostedByAPostedActionWaitsForTheFrameAfter()
    {
        // Posts itself again while running. If the queue took in new actions during the same
        // frame, "posted@1" would repeat without end.
        void Again()
        {
            Journal.Add("posted@" + Clock.FrameCount);
            Host.Post(Again);
        }
        Host.Post(Again);
        Host.Step(3);
        Assert.Equal(new[] { "posted@1", "posted@2", "posted@3" }, Journal.Lines);
    }

    [Fact]
    public void ManyThreadsPostingLoseNothing()
    {
        // Needs no lock although four threads post, because the increments run one after another
        // inside Step. 4 threads times 250 posts gives 1000, all run by a single step.
        int count = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 250; i++) Host.Post(() => count++);
        })).ToArray();
        foreach (var t in threads) t.Start();
        Threads.JoinAll(threads);
        Host.Step();
        Assert.Equal(1000, count);
    }

    [Fact]
    public void AFailingPostedActionIsLoggedAndTheOthersRun()
    {
        LogGuard.Expect("posted failed");
        Host.Post(() => throw new InvalidOperationException("posted failed"));
        Host.Post(() => Journal.Add("second"));
        Host.Step();
        Assert.Equal(new[] { "second" }, Journal.Lines);
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Exception && e.Text == "InvalidOperationException: posted failed");
    }

    [Fact]
    public void ADisposedHostCannotStep()
    {
        var other = new Host();
        other.Dispose();
        Assert.Throws<ObjectDisposedException>(() => other.Step());
        // With no current host, creating an object throws, even though the fixture's host has not
        // been disposed.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("x"));
    }

    private sealed class FirstModule : IDisposable
    {
        /// <summary>
        /// Writes its line before throwing, so the Journal proves it was reached.
        /// </summary>
        public void Dispose()
        {
            Journal.Add("first disposed");
            throw new InvalidOperationException("first module broke");
        }
    }

    private sealed class SecondModule : IDisposable
    {
        public void Dispose() => Journal.Add("second disposed");
    }

    [Fact]
    public void EndingAHostDisposesItsModulesOnceAndAFailingOneHoldsBackNoOther()
    {
        LogGuard.Expect("first module broke");
        var other = new Host();
        using var log = new LogCapture();
        other.Module<FirstModule>();
        other.Module<SecondModule>();

        other.Dispose();
        // The second call must do nothing; otherwise both lines would appear twice below.
        other.Dispose();

        Assert.Equal(new[] { "first disposed", "second disposed" }, Journal.Lines);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception && e.Text == "InvalidOperationException: first module broke");
    }
}
