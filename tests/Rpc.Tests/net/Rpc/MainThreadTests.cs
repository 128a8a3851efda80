/*
 * Checks how MainThread carries callbacks from other threads into the host's frame. Tests post
 * work, advance the host with Step, and look at what ran and in which frame. Posted callbacks run
 * together at the next step, in order and ahead of the behaviours' own frame work, while per-frame
 * tasks run one to a step. The callbacks write to plain lists and counters, which relies on their
 * running inside Step on the test's own thread.
 */
namespace Rpc.Tests.Net.Rpc;

public sealed class MainThreadTests
{
    [Fact]
    public void CallbacksPostedFromSeveralThreadsRunOnceEachAtTheNextFrameInPostOrder()
    {
        using var host = new Host();
        var dispatcher = new SceneObject("D").AddComponent<MainThread>();
        var ran = new List<int>();
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                int n = t * 100 + i;
                // Enqueue and Post share one lock, so the order recorded is exactly the order
                // posted. Without it another thread could post between the two calls and the
                // comparison below would fail at random.
                lock (order)
                {
                    order.Enqueue(n);
                    dispatcher.Post(() => ran.Add(n));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        // The threads have ended and still nothing has run: Post only queues, even when called
        // from another thread.
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(order.ToArray(), ran);
        // A second step must add nothing. The count stays at 4 threads times 100 posts, so no
        // callback is kept and run again.
        host.Step();
        Assert.Equal(400, ran.Count);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheNextOnesStillRun()
    {
        LogGuard.Require("boom");
        using var host = new Host();
        var dispatcher = new SceneObject("D").AddComponent<MainThread>();
        var ran = new List<string>();
        dispatcher.Post(() => ran.Add("a"));
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() => ran.Add("c"));
        // A null callback is posted as well; the step has to get past it, and the result below
        // holds only the two that add a letter.
        dispatcher.Post(null);

        host.Step();

        Assert.Equal(new[] { "a", "c" }, ran);
    }

    [Fact]
    public void APostFromACallbackWaitsForTheFollowingFrame()
    {
        using var host = new Host();
        var dispatcher = new SceneObject("D").AddComponent<MainThread>();
        var ran = new List<int>();
        dispatcher.Post(() =>
        {
            ran.Add(Clock.FrameCount);
            dispatcher.Post(() => ran.Add(Clock.FrameCount));
        });
        host.Step(3);
        Assert.Equal(2, ran.Count);
        // The inner post is made while the queue is being run. It gets the next frame number, for
        // example 5 after 4, so a callback that reposts itself cannot keep one frame from ending.
        Assert.Equal(ran[0] + 1, ran[1]);
    }

    [Fact]
    public void PerFrameCallbacksRunOneAFrame()
    {
        using var host = new Host();
        var dispatcher = new SceneObject("D").AddComponent<MainThread>();
        int ran = 0;
        for (int i = 0; i < 3; i++) dispatcher.PostPerFrameTask(() => ran++);
        host.Step();
        Assert.Equal(1, ran);
        // Three tasks take three steps: one has run after the first step, and the two steps here
        // bring the count to three.
        host.Step(2);
        Assert.Equal(3, ran);
    }

    [Fact]
    public void OnlyTheFirstDispatcherIsUsedAndItsDestructionClearsIt()
    {
        using var host = new Host();
        var first = new SceneObject("A").AddComponent<MainThread>();
        new SceneObject("B").AddComponent<MainThread>();
        Assert.Same(first, MainThread.ins);
        World.DestroyImmediate(first.Owner);
        Assert.Null(MainThread.ins);
    }

    /// <summary>
    /// Writes a line each time the host runs its frame step, so a test can see whether a posted
    /// callback came before or after it.
    /// </summary>
    private sealed class FrameNote : Behaviour
    {
        public readonly List<string> Notes = new();
        public string Label = "";

        protected override void OnFrame() => Notes.Add(Label + " frame");
    }

    [Fact]
    public void PostedCallbacksRunBeforeEveryBehavioursFrameStepWhereverTheDispatcherSits()
    {
        using var host = new Host();
        var before = new SceneObject("Before").AddComponent<FrameNote>();
        var dispatcher = new SceneObject("D").AddComponent<MainThread>();
        var after = new SceneObject("After").AddComponent<FrameNote>();
        before.Label = "before";
        after.Label = "after";
        host.Step();
        // Notes from the first step are dropped, so the comparison covers only the step that
        // follows the Post.
        before.Notes.Clear();
        after.Notes.Clear();

        // One behaviour was created before the dispatcher and one after it. The callback writes to
        // both, so the order is checked on either side of it.
        dispatcher.Post(() => { before.Notes.Add("delivered"); after.Notes.Add("delivered"); });
        host.Step();

        Assert.Equal(new[] { "delivered", "before frame" }, before.Notes);
        Assert.Equal(new[] { "delivered", "after frame" }, after.Notes);
    }
}
