/*
 * Checks how asynchronous tasks are stepped, chained and ended by the service centre. A started
 * task is stepped through IsDone until that returns true; its Handler then runs on the main
 * thread, and what it returns decides what the chain does next. With multithreading on, tasks made
 * with canRunOnThread are stepped by the centre's worker thread, otherwise on the main thread.
 * Frames are driven by Host.Step. Tests that depend on the worker wait for a condition under a
 * time limit, because its pace is not tied to frames.
 */
using Framework.Tests.Fixtures;

namespace Framework.Tests.Tasks;

public sealed class AsyncTaskTests
{
    /// <summary>Done after a number of steps; records the threads it was stepped on.</summary>
    private sealed class StepTask : AsyncTask
    {
        private readonly int stepsNeeded;
        private int steps;

        public StepTask(int stepsNeeded, bool canRunOnThread = false)
            : base(canRunOnThread)
        {
            this.stepsNeeded = stepsNeeded;
        }

        /// <summary>
        /// Read by the test's thread while the worker may be counting, hence the volatile read.
        /// </summary>
        public int Steps => Volatile.Read(ref steps);

        /// <summary>
        /// Each call is one step, so asking has a side effect. With stepsNeeded at 3 the answers
        /// are false, false, true; int.MaxValue serves as a task that does not finish during a
        /// test.
        /// </summary>
        public override bool IsDone() => Interlocked.Increment(ref steps) >= stepsNeeded;
    }

    /// <summary>
    /// Fails at its first step. It may run on a thread, so the scene's multithreading setting
    /// decides whether the exception arises on the worker or on the main thread.
    /// </summary>
    private sealed class ThrowingTask : AsyncTask
    {
        public ThrowingTask()
            : base(canRunOnThread: true)
        {
        }

        public override bool IsDone() => throw new InvalidOperationException("the executer broke");
    }

    [Fact]
    public void APlainTaskProgressesOnceAndRunsItsHandlerInALaterFrameOnTheMainThread()
    {
        using var scene = new ServiceScene();
        var task = new AsyncTask();
        int progressed = 0, handled = 0, handledOn = 0, handledInFrame = 0;
        task.Progress = _ => progressed++;
        task.Handler = t =>
        {
            handled++;
            handledOn = Environment.CurrentManagedThreadId;
            handledInFrame = Clock.FrameCount;
            return null;
        };

        task.Start(scene.Center);
        Assert.True(task.IsExecuting);
        // Start marks the task as executing but does not step it; that waits for the next frame.
        Assert.Equal(0, progressed);
        scene.Host.Step();
        // Read after the step, so it is the frame of the task's only progress. The handler has to
        // run in a strictly later one.
        int startedInFrame = Clock.FrameCount;
        Assert.Equal(1, progressed);
        Assert.Equal(0, handled);
        scene.Host.Step(3);

        Assert.Equal(1, progressed);
        Assert.Equal(1, handled);
        Assert.Equal(scene.Host.MainThread, handledOn);
        Assert.True(handledInFrame > startedInFrame);
    }

    [Fact]
    public void AHandlersPlainResultStartsTheNextTaskWithThatResult()
    {
        using var scene = new ServiceScene();
        // 41 is not a task, so it is passed on as the Result of the next task in the chain.
        var first = new AsyncTask { Handler = _ => 41 };
        var second = new AsyncTask();
        object? seen = null;
        second.Handler = t =>
        {
            seen = t.Result;
            return null;
        };
        first.Then(second);

        first.Start(scene.Center);
        scene.Host.Step(6);

        // The second task's handler has already run here, so IsExecuting tells that a task was
        // started, not that it is still busy.
        Assert.True(second.IsExecuting);
        Assert.Equal(41, seen);
    }

    [Fact]
    public void AHandlerReturningATaskStartsThatTasksChainWhichTakesOverTheContinuation()
    {
        using var scene = new ServiceScene();
        var trace = new List<string>();
        var first = new AsyncTask { Handler = _ => MakeDetour(trace) };
        var skipped = new AsyncTask { Handler = t => Add(trace, "skipped's handler on " + Name(t), "to third") };
        var third = new AsyncTask { Handler = t => Add(trace, "third got " + t.Result, null) };
        // Then returns the task it was given, so third hangs below skipped and not below first.
        first.Then(skipped).Then(third);

        first.Start(scene.Center);
        scene.Host.Step(12);

        // The detour's root runs first; the detour itself inherits the skipped task's handler and child.
        Assert.Equal(new[] { "detour root", "skipped's handler on detour", "third got to third" }, trace);
        // Its handler did run, but on the detour that took its place; the task itself was never
        // started.
        Assert.False(skipped.IsExecuting);
    }

    private static AsyncTask MakeDetour(List<string> trace)
    {
        var root = new AsyncTask { Handler = _ => Add(trace, "detour root", "root result") };
        var detour = new NamedTask("detour");
        root.Then(detour);
        // Returns the end of the chain, not its root. The centre has to find the root and start
        // there, which the first line of the trace proves.
        return detour;
    }

    private sealed class NamedTask : AsyncTask
    {
        public NamedTask(string name) => TaskName = name;

        public string TaskName { get; }
    }

    /// <summary>
    /// Any task other than the detour shows as "?", so a handler called on the wrong task would
    /// spoil the trace.
    /// </summary>
    private static string Name(AsyncTask t) => t is NamedTask n ? n.TaskName : "?";

    private static object? Add(List<string> trace, string line, object? result)
    {
        trace.Add(line);
        return result;
    }

    [Fact]
    public void AHandlerReturningAChainThatAlreadyRunsStartsNothing()
    {
        using var scene = new ServiceScene();
        var running = new StepTask(int.MaxValue);
        var below = new AsyncTask();
        running.Then(below);
        running.Start(scene.Center);
        int belowRuns = 0;
        below.Progress = _ => belowRuns++;
        // Hands back a task whose root is already executing and never finishes. Starting below
        // directly would step it ahead of its parent.
        var first = new AsyncTask { Handler = _ => below };
        // Gives first a continuation, so this is not the case of a task handed on by the last of a
        // chain, which has its own test.
        first.Then(new AsyncTask());

        first.Start(scene.Center);
        scene.Host.Step(6);

        Assert.Equal(0, belowRuns);
        Assert.False(below.IsExecuting);
    }

    [Fact]
    public void ATaskWithoutHandlerEndsItsChain()
    {
        using var scene = new ServiceScene();
        var first = new AsyncTask();
        var next = new AsyncTask();
        first.Then(next);
        first.Start(scene.Center);
        // Six frames are enough for a second task to start and run its handler, as the test of the
        // plain result shows, so the false below is not a matter of waiting too briefly.
        scene.Host.Step(6);
        Assert.False(next.IsExecuting);
    }

    [Fact]
    public void ATaskHandedOnAfterTheLastOfItsChainRunsWithItsOwnContinuation()
    {
        LogGuard.Expect(_ => false);
        using var scene = new ServiceScene();
        using var log = new LogCapture();
        bool ownHandlerRan = false;
        // The assignment is also the handler's return value, a plain true, and with no task below
        // it nothing more is started.
        var extra = new AsyncTask { Handler = _ => ownHandlerRan = true };
        var last = new AsyncTask { Handler = _ => extra };

        last.Start(scene.Center);
        scene.Host.Step(8);

        Assert.True(ownHandlerRan);
        Assert.Contains(log.Texts(Platform.LogLevel.Warning), t => t.Contains("after the last task of its chain"));
    }

    [Fact]
    public void WithoutMultithreadingEvenThreadTasksAreSteppedOnTheMainThreadOncePerFrame()
    {
        using var scene = new ServiceScene(multithreading: false);
        var task = new StepTask(5, canRunOnThread: true);
        var threads = new HashSet<int>();
        task.Progress = _ => threads.Add(Environment.CurrentManagedThreadId);

        task.Start(scene.Center);
        // The first step comes in the frame that takes the task, then one per frame.
        scene.Host.Step(3);
        Assert.Equal(3, task.Steps);
        // Eight frames have passed in all, but the count must stop at the 5 steps the task needs.
        scene.Host.Step(5);

        Assert.Equal(5, task.Steps);
        Assert.Equal(new[] { scene.Host.MainThread }, threads);
        Assert.Null(scene.Center.WorkerThread);
    }

    [Fact]
    public void AChainOnTheWorkerStepsThereAndRunsItsHandlersOnTheMainThread()
    {
        using var scene = new ServiceScene(multithreading: true);
        scene.Host.Step();
        var worker = scene.Center.WorkerThread;
        Assert.NotNull(worker);
        var stepThreads = new HashSet<int>();
        var handlerThreads = new HashSet<int>();
        var results = new List<object?>();
        // Builds one link of the chain: the steps it needs and the value its handler passes on.
        AsyncTask Link(int steps, int passOn)
        {
            var t = new StepTask(steps, canRunOnThread: true);
            // Progress runs on the worker, so the set is locked while it is changed. The handlers
            // run on the main thread, where the test also reads their collections, and need no
            // lock.
            t.Progress = _ => { lock (stepThreads) stepThreads.Add(Environment.CurrentManagedThreadId); };
            t.Handler = done =>
            {
                handlerThreads.Add(Environment.CurrentManagedThreadId);
                results.Add(done.Result);
                return passOn;
            };
            return t;
        }
        var first = Link(200, 1);
        var last = first.Then(Link(100, 2)).Then(Link(10, 3));

        first.Start(scene.Center);
        Assert.True(scene.StepUntil(() => results.Count == 3));

        // The first link has nothing before it and sees null, the next two see the 1 and 2 passed
        // on; the 3 of the last goes nowhere.
        Assert.Equal(new object?[] { null, 1, 2 }, results);
        Assert.Equal(new[] { scene.Host.MainThread }, handlerThreads);
        Assert.Equal(new[] { worker!.ManagedThreadId }, stepThreads);
        // Then returned the third link, whose own 10 steps are counted apart from the 200 and 100
        // before it.
        Assert.Equal(10, ((StepTask)last).Steps);
    }

    /// <summary>
    /// A task that polls is stepped again and again: while it is queued the worker thread is never
    /// found waiting (on its wake-up event or in a sleep), however many steps the task takes.
    /// </summary>
    [Fact]
    public void WhileATaskPollsTheWorkerStepsItBackToBackWithoutWaiting()
    {
        const int steps = 200_000;
        using var scene = new ServiceScene(multithreading: true);
        scene.Host.Step();
        var polling = new StepTask(int.MaxValue, canRunOnThread: true);
        polling.Start(scene.Center);
        scene.Host.Step(2);
        // Looking starts only once the worker has stepped the task, because a worker still waiting
        // to be woken would be counted as a pause.
        Assert.True(SpinWait.SpinUntil(() => polling.Steps > 0, ServiceScene.ThreadLimit));
        var worker = scene.Center.WorkerThread!;

        // Looked at often, and over many steps: a pause after a spell of steps is found as well.
        const int enoughLooks = 2_000;
        int looks = 0, seenWaiting = 0, first = polling.Steps;
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // Goes on until there are both 2,000 looks and 200,000 further steps. One sighting of a
        // waiting worker or the time limit ends it early.
        while ((looks < enoughLooks || polling.Steps < first + steps) && seenWaiting == 0 && limit.Elapsed < ServiceScene.ThreadLimit)
        {
            looks++;
            // ThreadState is a set of flags, so the bit is tested instead of comparing the whole
            // value.
            if ((worker.ThreadState & ThreadState.WaitSleepJoin) != 0) seenWaiting++;
            // A short spin, not a yield: on a loaded machine a yielding looker waits its turn for
            // many milliseconds each time and runs out of time before it has looked enough.
            Thread.SpinWait(20);
        }

        Assert.True(seenWaiting == 0, $"the worker was waiting at {seenWaiting} of {looks} looks");
        // Running out of time also leaves seenWaiting at 0, so this check keeps a run with too few
        // looks or steps from passing.
        Assert.True(polling.Steps >= first + steps && looks >= enoughLooks, $"{polling.Steps - first} steps, {looks} looks");
    }

    [Fact]
    public void DestroyingTheCentreEndsTheWorkerEvenWithTasksPending()
    {
        using var scene = new ServiceScene(multithreading: true);
        scene.Host.Step();
        var never = new StepTask(int.MaxValue, canRunOnThread: true);
        never.Start(scene.Center);
        scene.Host.Step(2);
        // Makes sure the worker is busy with the unfinished task when the centre is destroyed, not
        // merely that the task was queued.
        Assert.True(SpinWait.SpinUntil(() => never.Steps > 0, ServiceScene.ThreadLimit));
        var worker = scene.Center.WorkerThread!;

        Assert.True(scene.DestroyCenter());
        // Checked without any wait in between, so the thread must have ended by the time
        // DestroyCenter returns.
        Assert.False(worker.IsAlive);
    }

    [Fact]
    public void AnExecuterThatThrowsOnTheWorkerIsLoggedOnTheMainThreadAndTheOthersGoOn()
    {
        LogGuard.Expect("the executer broke");
        using var scene = new ServiceScene(multithreading: true);
        using var log = new LogCapture();
        int loggedOn = 0;
        Platform.Log.MessageLogged += e =>
        {
            // Notes the thread that logs, not the one that threw. Zero stands for not logged yet,
            // which the wait below relies on.
            if (e.Text.Contains("the executer broke")) loggedOn = Environment.CurrentManagedThreadId;
        };
        scene.Host.Step();
        bool finished = false;
        new ThrowingTask().Start(scene.Center);
        new StepTask(100, canRunOnThread: true) { Handler = _ => finished = true }.Start(scene.Center);

        // The log entry and the other task's end come in no fixed order, so the frames go on until
        // both are there.
        Assert.True(scene.StepUntil(() => finished && loggedOn != 0));
        Assert.Equal(scene.Host.MainThread, loggedOn);
        Assert.True(scene.Center.WorkerThread!.IsAlive);
        // The failed task must leave the worker's list as well as the finished one. The count is
        // polled, since the worker may be a little behind the main thread.
        Assert.True(SpinWait.SpinUntil(() => scene.Center.WorkerTaskCount == 0, ServiceScene.ThreadLimit));
    }

    [Fact]
    public void AnExecuterThatThrowsOnTheMainThreadIsLoggedAndDropped()
    {
        LogGuard.Expect("the executer broke");
        using var scene = new ServiceScene(multithreading: false);
        using var log = new LogCapture();
        // This task may run on a thread, but with multithreading off its exception arises on the
        // main thread, inside Step.
        new ThrowingTask().Start(scene.Center);
        var fine = new StepTask(3);
        fine.Start(scene.Center);
        scene.Host.Step(5);
        // One entry over five frames shows that the task was dropped after its first failure and
        // not stepped again.
        Assert.Single(log.Entries, e => e.Text.Contains("the executer broke"));
        // Started after the failing task, so it would fall short of its 3 steps if the exception
        // kept ending the frame's work early.
        Assert.Equal(3, fine.Steps);
    }
}
