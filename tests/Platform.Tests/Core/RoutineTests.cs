/*
 * Drives single coroutines and small groups of them through a stepped host to check when a wait
 * ends, in which order routines resume and what ends them early. Hooks and a marker object set the
 * phase field as each frame passes, and the test of the single waits reads it to tell where a
 * routine resumed. The Runner's iterators supply most bodies: one reports to a callback, the
 * others write to the journal for comparison. Frames last 1/30 s and StartRoutine runs a body up
 * to its first wait, so a wait begun before the first step counts from frame 0.
 */
using System.Collections;

namespace Platform.Tests.Core;

public sealed class RoutineTests : HostTest
{
    private string phase = "";

    public RoutineTests()
    {
        // Markers that tell a resumed routine in which part of the frame it runs.
        Host.AddHook(FramePhase.Input, () => phase = "input");
        Host.AddHook(FramePhase.PhysicsSimulate, () => phase = "physics");
        Host.AddHook(FramePhase.Animation, () => phase = "animation");
        Host.AddHook(FramePhase.GuiEnd, () => phase = "end-of-frame");
        Host.AddHook(FramePhase.EndOfFrame, () => phase = "after-end-of-frame");
        // A routine that reads "after-frame-step" ran after this object's OnFrame and before the
        // animation hook, which is where the frame pass of routines belongs.
        new SceneObject("marker").AddComponent<Marker>().Set = p => phase = p;
    }

    private sealed class Marker : Behaviour
    {
        public Action<string>? Set;

        protected override void OnFrame() => Set?.Invoke("after-frame-step");

        protected override void OnLateFrame() => Set?.Invoke("after-updates");
    }

    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// The wait is made inside the body, so a wait that starts another routine does so while
        /// this one is already being started.
        /// </summary>
        public IEnumerator Run(Func<object?> wait, Action<string> done)
        {
            done("before");
            yield return wait();
            done("after");
        }

        public IEnumerator Steps(string who, Func<object?> wait, int count)
        {
            for (int i = 0; i < count; i++)
            {
                yield return wait();
                Journal.Add(who + ":" + i);
            }
        }

        public IEnumerator Reusing(WaitSeconds wait, float[] durations)
        {
            foreach (float d in durations)
            {
                // Written right before the yield, because the test's hook overwrites the same
                // object in every frame.
                wait.Seconds = d;
                yield return wait;
                Journal.Add(Clock.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        /// <summary>
        /// Never ends by itself, so its journal lines go on until the test ends it.
        /// </summary>
        public IEnumerator Named()
        {
            while (true)
            {
                yield return null;
                Journal.Add("named");
            }
        }
    }

    /// <summary>
    /// Columns are the wait, the time scale, the frame of resuming (-1 for not at all) and the
    /// phase found there. A wait of 0.05 s is 1.5 frames and ends in frame 2; 0.1 s at half speed
    /// takes 6 frames, while a real-time wait ignores the scale. A routine waiting on another goes
    /// on in the phase in which that one runs out; if that one is stopped instead, the waiting one
    /// is released in the frame pass.
    /// </summary>
    public static TheoryData<string, float, int, string> Waits => new()
    {
        { "null", 1f, 1, "after-frame-step" },
        { "seconds 0", 1f, 1, "after-frame-step" },
        { "seconds 0.05", 1f, 2, "after-frame-step" },
        { "seconds 0.1", 1f, 3, "after-frame-step" },
        { "seconds 0.1", 0.5f, 6, "after-frame-step" },
        { "seconds 0.1", 0f, -1, "" },
        { "real seconds 0.1", 1f, 3, "after-frame-step" },
        { "real seconds 0.1", 0.5f, 3, "after-frame-step" },
        { "real seconds 0.1", 0f, 3, "after-frame-step" },
        { "physics step", 1f, 1, "physics" },
        { "physics step", 0f, -1, "" },
        { "end of frame", 1f, 1, "end-of-frame" },
        { "until frame 3", 1f, 3, "after-frame-step" },
        { "while frame < 4", 1f, 4, "after-frame-step" },
        { "operation done at frame 2", 1f, 2, "after-frame-step" },
        { "routine of 0.1 s", 1f, 3, "after-frame-step" },
        { "routine of 0.1 s started first", 1f, 3, "after-frame-step" },
        { "routine ending at the end of frame 1", 1f, 1, "end-of-frame" },
        { "routine ending in the physics step of frame 2", 1f, 2, "physics" },
        { "stopped routine", 1f, 2, "after-frame-step" },
        { "nested iterator of 0.1 s", 1f, 3, "after-frame-step" },
        { "custom wait for frame 2", 1f, 2, "after-frame-step" },
    };

    private sealed class FrameWait : IWait
    {
        /// <summary>
        /// True up to frame 1, so the first check in frame 2 ends the wait.
        /// </summary>
        public bool KeepWaiting => Clock.FrameCount < 2;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EveryWaitResumesOnTheFirstFrameAtOrAfterItsDueTime(string wait, float timeScale, int frame, string where)
    {
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var operation = new AsyncOperation();
        // The input phase comes before the frame pass, so the completion is seen in frame 2
        // itself.
        Host.AddHook(FramePhase.Input, () => { if (Clock.FrameCount == 2) operation.Complete(); });
        Clock.TimeScale = timeScale;
        Routine? first = null;
        // Started ahead of the waiting routine, unlike the other inner ones, which start from
        // within it.
        if (wait == "routine of 0.1 s started first") first = runner.StartRoutine(Inner(new WaitSeconds(0.1f)));

        object? Make() => wait switch
        {
            "null" => null,
            "seconds 0" => new WaitSeconds(0f),
            "seconds 0.05" => new WaitSeconds(0.05f),
            "seconds 0.1" => new WaitSeconds(0.1f),
            "real seconds 0.1" => new WaitRealSeconds(0.1f),
            "physics step" => WaitPhysicsStep.Instance,
            "end of frame" => WaitEndOfFrame.Instance,
            "until frame 3" => new WaitUntil(() => Clock.FrameCount >= 3),
            "while frame < 4" => new WaitWhile(() => Clock.FrameCount < 4),
            "operation done at frame 2" => operation,
            "routine of 0.1 s" => runner.StartRoutine(Inner(new WaitSeconds(0.1f))),
            "routine of 0.1 s started first" => first,
            "routine ending at the end of frame 1" => runner.StartRoutine(Inner(null, WaitEndOfFrame.Instance)),
            "routine ending in the physics step of frame 2" => runner.StartRoutine(Inner(null, WaitPhysicsStep.Instance)),
            "stopped routine" => StopAtFrame(runner, runner.StartRoutine(Inner(new WaitSeconds(10f))), 2),
            "nested iterator of 0.1 s" => Inner(new WaitSeconds(0.1f)),
            "custom wait for frame 2" => new FrameWait(),
            _ => throw new ArgumentOutOfRangeException(nameof(wait)),
        };

        int resumedAt = -1;
        string resumedIn = "";
        runner.StartRoutine(runner.Run(Make, step =>
        {
            if (step != "after") return;
            resumedAt = Clock.FrameCount;
            resumedIn = phase;
        }));
        // The latest frame expected is 6, so a wait still held after 8 steps leaves -1 and the
        // empty phase.
        for (int i = 0; i < 8 && resumedAt < 0; i++) Host.Step();

        Assert.Equal(frame, resumedAt);
        Assert.Equal(where, resumedIn);
    }

    /// <summary>
    /// To pass a single null, callers build the array themselves: a bare null would become the
    /// array and make the loop throw.
    /// </summary>
    private static IEnumerator Inner(params object?[] waits)
    {
        foreach (var wait in waits) yield return wait;
    }

    /// <summary>
    /// Hands the routine back so that a switch arm can set up the stop and yield the routine in one
    /// expression. The inner wait there is 10 s, so just the stop in frame 2 can free the waiting
    /// one in time.
    /// </summary>
    private Routine? StopAtFrame(Runner owner, Routine? routine, int frame)
    {
        Host.AddHook(FramePhase.Input, () => { if (Clock.FrameCount == frame) owner.StopRoutine(routine); });
        return routine;
    }

    public static TheoryData<string> WaitKinds => new()
    {
        "null", "seconds", "real seconds", "physics step", "end of frame", "until", "routine", "nested",
    };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void RoutinesResumeInStartOrderNotInComponentOrder(string kind)
    {
        var runners = new[] { "a", "b", "c" }.Select(n => new SceneObject(n).AddComponent<Runner>()).ToArray();
        object? Make(Runner owner) => kind switch
        {
            "null" => null,
            "seconds" => new WaitSeconds(0.1f),
            "real seconds" => new WaitRealSeconds(0.1f),
            "physics step" => WaitPhysicsStep.Instance,
            "end of frame" => WaitEndOfFrame.Instance,
            "until" => new WaitUntil(() => Clock.FrameCount % 2 == 0),
            "routine" => owner.StartRoutine(Inner(new object?[] { null })),
            _ => Inner(new object?[] { null }),
        };
        // The objects are made in the order a, b, c but start as c, a, b, which tells start order
        // from component order.
        foreach (int i in new[] { 2, 0, 1 })
        {
            var r = runners[i];
            // The wait is made anew for each round, so with "routine" every round starts another
            // inner routine on the same owner.
            r.StartRoutine(r.Steps(r.Owner.Name, () => Make(r), 3));
        }

        Host.Step(12);

        Assert.Equal(new[] { "c:0", "a:0", "b:0", "c:1", "a:1", "b:1", "c:2", "a:2", "b:2" }, Journal.Lines);
    }

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void UntrackedRoutinesKeepTheirPlaceInStartOrderAndTheirRecordsServeLaterOnes(string kind)
    {
        var runners = new[] { "a", "b", "c" }.Select(n => new SceneObject(n).AddComponent<Runner>()).ToArray();
        object? Make(Runner owner) => kind switch
        {
            "null" => null,
            "seconds" => new WaitSeconds(0.1f),
            "real seconds" => new WaitRealSeconds(0.1f),
            "physics step" => WaitPhysicsStep.Instance,
            "end of frame" => WaitEndOfFrame.Instance,
            "until" => new WaitUntil(() => Clock.FrameCount % 2 == 0),
            "routine" => owner.StartRoutine(Inner(new object?[] { null })),
            _ => Inner(new object?[] { null }),
        };
        void StartAll(string round)
        {
            foreach (int i in new[] { 2, 0, 1 })
            {
                var r = runners[i];
                var body = r.Steps(round + r.Owner.Name, () => Make(r), 2);
                // Tracks b, the last to start, so that both sorts of routine share one pass.
                if (i == 1) r.StartRoutine(body);
                else r.StartUntrackedRoutine(body);
            }
        }

        StartAll("");
        // Two rounds of waits take at most 6 frames, so these routines have all ended before the
        // next start.
        Host.Step(10);
        // The ended untracked routines are reused for the next round, which must keep its order too.
        StartAll("again ");
        Host.Step(10);

        Assert.Equal(new[]
        {
            "c:0", "a:0", "b:0", "c:1", "a:1", "b:1",
            "again c:0", "again a:0", "again b:0", "again c:1", "again a:1", "again b:1",
        }, Journal.Lines);
        Assert.All(runners, r => Assert.Equal(0, r.RunningRoutines));
    }

    [Fact]
    public void StartingARoutineRunsItSynchronouslyToItsFirstWaitThroughNestedIterators()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        static IEnumerator Outer()
        {
            Journal.Add("outer");
            yield return Middle();
            Journal.Add("outer-resumed");
        }
        static IEnumerator Middle()
        {
            Journal.Add("middle");
            yield return null;
            Journal.Add("middle-resumed");
        }

        var routine = runner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "middle" }, Journal.Lines);
        Assert.True(routine!.IsRunning);
        // One step is enough for both: when Middle ends, Outer goes on in the same pass without a
        // frame between.
        Host.Step();
        Assert.Equal(new[] { "outer", "middle", "middle-resumed", "outer-resumed" }, Journal.Lines);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The flag tells whether the routine lives on. A stop by name does not reach a routine that
    /// was started from an iterator, even if the name is that of its method.
    /// </summary>
    public static TheoryData<string, bool> Interruptions => new()
    {
        { "deactivate object", false },
        { "deactivate parent", false },
        { "disable component", true },
        { "stop by reference", false },
        { "stop all", false },
        { "stop by name (started by reference)", true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void DeactivationAndStopsEndRoutinesButDisablingTheComponentDoesNot(string how, bool goesOn)
    {
        var parent = new SceneObject("parent");
        var runner = Add<Runner>("r", parent);
        var routine = runner.StartRoutine(runner.Steps("r", () => null, 100))!;
        Host.Step(2);

        switch (how)
        {
            case "deactivate object": runner.Owner.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": runner.Enabled = false; break;
            case "stop by reference": runner.StopRoutine(routine); break;
            case "stop all": runner.StopAllRoutines(); break;
            default: runner.StopRoutine(nameof(Runner.Steps)); break;
        }
        Host.Step(2);
        // Undoes all the ways of switching off, since a routine ended by deactivation must not
        // come back when its object does.
        runner.Owner.SetActive(true);
        parent.SetActive(true);
        runner.Enabled = true;
        Host.Step(2);

        Assert.Equal(goesOn, routine.IsRunning);
        // Three times two steps give 6 lines if it lived on; if it ended, the 2 from before the
        // interruption remain.
        Assert.Equal(goesOn ? 6 : 2, Journal.Lines.Count);
    }

    public static TheoryData<string> EarlierEnds => new()
    {
        "ended by itself", "stopped by reference", "stopped by name", "stopped all", "failed", "stopped twice",
    };

    [Theory]
    [MemberData(nameof(EarlierEnds))]
    public void AStopReachesRoutinesStartedAfterEarlierOnesEnded(string how)
    {
        LogGuard.Expect("routine failed");
        var runner = new SceneObject("r").AddComponent<Runner>();
        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var earlier = how switch
        {
            "ended by itself" => runner.StartRoutine(runner.Steps("early", () => null, 1)),
            "failed" => runner.StartRoutine(Failing()),
            _ => runner.StartRoutine(nameof(Runner.Named)),
        };
        Host.Step(2);
        // The cases "ended by itself" and "failed" have no branch, as both routines were over in
        // the first step.
        switch (how)
        {
            case "stopped by reference": runner.StopRoutine(earlier); break;
            case "stopped by name": runner.StopRoutine(nameof(Runner.Named)); break;
            case "stopped all": runner.StopAllRoutines(); break;
            case "stopped twice":
                runner.StopRoutine(earlier);
                runner.StopRoutine(earlier);
                runner.StopAllRoutines();
                break;
        }
        Assert.False(earlier!.IsRunning);
        // The lines written so far differ from case to case; clearing them lets one expected list
        // serve all.
        Journal.Clear();

        var byName = runner.StartRoutine(nameof(Runner.Named))!;
        var byReference = runner.StartRoutine(runner.Steps("late", () => null, 100))!;
        // The three steps write "named" and "late:0", then "late:1" alone, then nothing, which
        // shows that the stop by name and the deactivation each found their routine.
        Host.Step();
        runner.StopRoutine(nameof(Runner.Named));
        Host.Step();
        runner.Owner.SetActive(false);
        Host.Step();

        Assert.False(byName.IsRunning);
        Assert.False(byReference.IsRunning);
        Assert.Equal(new[] { "named", "late:0", "late:1" }, Journal.Lines);
    }

    [Fact]
    public void ARoutineStartedByNameStopsByName()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var byName = runner.StartRoutine(nameof(Runner.Named));
        var byReference = runner.StartRoutine(runner.Steps("ref", () => null, 100));
        Host.Step();
        // Both routines run on one component, so this shows that the name picks out just the one
        // started by it.
        runner.StopRoutine(nameof(Runner.Named));
        Host.Step();

        Assert.False(byName!.IsRunning);
        Assert.True(byReference!.IsRunning);
        Assert.Equal(new[] { "named", "ref:0", "ref:1" }, Journal.Lines);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        LogGuard.Expect("Routine couldn't be started because the object 'r' is inactive");
        LogGuard.Expect("Routine 'NoSuchRoutine' not found");
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.Owner.SetActive(false);
        Assert.Null(runner.StartRoutine(runner.Named()));
        // An unknown name is expected to give its own message even on an inactive object, so each
        // call accounts for one of the two errors.
        Assert.Null(runner.StartRoutine("NoSuchRoutine"));
        Assert.Equal(2, Logs.Errors.Count());
    }

    [Fact]
    public void AnExceptionEndsItsRoutineOnlyAndIsLogged()
    {
        LogGuard.Expect("routine failed");
        var runner = new SceneObject("r").AddComponent<Runner>();
        static IEnumerator Failing()
        {
            // The throw comes after a wait, and so inside a pass, where "other" has its turn next
            // and must still get it.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var failing = runner.StartRoutine(Failing());
        var other = runner.StartRoutine(runner.Steps("other", () => null, 3));
        Host.Step(3);

        Assert.False(failing!.IsRunning);
        Assert.Equal(new[] { "other:0", "other:1", "other:2" }, Journal.Lines);
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Exception && e.Text == "InvalidOperationException: routine failed");
    }

    [Fact]
    public void AReusedWaitTakesItsDurationWhenYielded()
    {
        var wait = new WaitSeconds(0f);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        runner.StartRoutine(runner.Reusing(wait, new[] { 0.1f, 0.2f, 0.05f }));
        // A change while it is being waited for must not move the due time.
        Host.AddHook(FramePhase.Input, () => wait.Seconds = 100f);

        Host.Step(20);

        // The 0.1 s end in frame 3, 0.2 s more in frame 9, and 0.05 s, or 1.5 frames, in frame 11.
        // Had the hook's 100 s counted, lines would be missing after 20 steps.
        Assert.Equal(new[] { "3", "9", "11" }, Journal.Lines);
    }
}
