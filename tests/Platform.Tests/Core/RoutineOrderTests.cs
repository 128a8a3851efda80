/*
 * Starts coroutines on small actors, steps a host frame by frame and checks when and in which
 * order they resume. Routines built by Once write their name, the frame number and the current
 * phase to the journal; the phase is a field that hooks and a marker component overwrite as the
 * frame moves on. Frames last 1/30 s, so a wait of 0.1 s taken before the first step ends in frame
 * 3. The last test compares lists of frame numbers instead, taking polled waits as the measure for
 * clock waits.
 */
using System.Collections;

namespace Platform.Tests.Core;

/// <summary>
/// The order in which routines resume when many fall due in one pass, whatever they wait on,
/// and what a pass does with routines started, stopped or cut off from their owner during it.
/// </summary>
public sealed class RoutineOrderTests : HostTest
{
    private string phase = "";

    /// <summary>
    /// The phase keeps its value until the next writer, so a routine that reads "frame" ran after
    /// the marker's OnFrame and before the end-of-frame hook of that frame.
    /// </summary>
    public RoutineOrderTests()
    {
        Host.AddHook(FramePhase.PhysicsSimulate, () => phase = "physics");
        Host.AddHook(FramePhase.GuiEnd, () => phase = "end-of-frame");
        new SceneObject("marker").AddComponent<Marker>().Set = p => phase = p;
    }

    private sealed class Marker : Behaviour
    {
        public Action<string>? Set;

        protected override void OnFrame() => Set?.Invoke("frame");
    }

    private sealed class Actor : Behaviour
    {
        /// <summary>Yields the wait, writes "name@frame:phase", then runs the action, if any.</summary>
        public IEnumerator Once(string name, object? wait, Func<string> phase, Action? then = null)
        {
            yield return wait;
            // The phase comes in as a function so that it is read on resuming; a string would hold
            // the value from the start.
            Journal.Add($"{name}@{Clock.FrameCount}:{phase()}");
            then?.Invoke();
        }
    }

    private Actor NewActor(string name) => new SceneObject(name).AddComponent<Actor>();

    /// <summary>
    /// Takes count frames: three nulls begun before frame 1 end in frame 3.
    /// </summary>
    private static IEnumerator Nulls(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>Waits that all end in frame 3 (frames are 1/30 s long).</summary>
    private static object? DueInFrame3(string wait) => wait switch
    {
        "seconds 0.1" => new WaitSeconds(0.1f),
        "seconds 0.07" => new WaitSeconds(0.07f),
        "real 0.1" => new WaitRealSeconds(0.1f),
        "until 3" => new WaitUntil(() => Clock.FrameCount >= 3),
        "while < 3" => new WaitWhile(() => Clock.FrameCount < 3),
        "null x3" => Nulls(3),
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    /// <summary>
    /// Rows put waits that fall due earlier behind later ones: in the first, r3 waits 0.07 s, or
    /// 2.1 frames, and r0 waits 0.1 s, or 3 frames. Both are first seen as over in frame 3, where
    /// r0 must still go first.
    /// </summary>
    public static TheoryData<string[]> WaitsEndingTogether => new()
    {
        new[] { "seconds 0.1", "null x3", "real 0.1", "seconds 0.07", "until 3" },
        new[] { "seconds 0.07", "seconds 0.1", "until 3", "real 0.1", "null x3", "while < 3" },
        new[] { "until 3", "real 0.1", "seconds 0.1", "seconds 0.1", "seconds 0.07", "real 0.1" },
        new[] { "null x3", "seconds 0.1", "null x3", "seconds 0.1", "null x3", "seconds 0.1" },
        new[] { "seconds 0.1", "seconds 0.1", "seconds 0.1", "seconds 0.1" },
    };

    [Theory]
    [MemberData(nameof(WaitsEndingTogether))]
    public void RoutinesEndingTheirWaitsInOneFrameResumeInStartOrderNotByDueTime(string[] waits)
    {
        var actor = NewActor("actor");
        for (int i = 0; i < waits.Length; i++) actor.StartRoutine(actor.Once("r" + i, DueInFrame3(waits[i]), () => phase));

        Host.Step(5);

        Assert.Equal(Enumerable.Range(0, waits.Length).Select(i => $"r{i}@3:frame"), Journal.Lines);
    }

    [Fact]
    public void RoutinesStartedAtOtherTimesStillResumeInStartOrderOnceDue()
    {
        // Yielded in different frames, all due in frame 6: start order decides, not when they yielded.
        var actor = NewActor("actor");
        // The clock already reads 3 in the input phase of frame 3, and 0.1 s from there is frame
        // 6. This start happens inside the second Step call, which makes it the last of the four.
        Host.AddHook(FramePhase.Input, () =>
        {
            if (Clock.FrameCount == 3) actor.StartRoutine(actor.Once("started at 3", new WaitSeconds(0.1f), () => phase));
        });
        actor.StartRoutine(actor.Once("first", Nulls(6), () => phase));
        actor.StartRoutine(actor.Once("second", new WaitSeconds(0.2f), () => phase));
        Host.Step(2);
        // Begun at the end of frame 2, 0.13 s is 3.9 frames and so also runs out in frame 6.
        actor.StartRoutine(actor.Once("started after 2", new WaitRealSeconds(0.13f), () => phase));

        Host.Step(6);

        Assert.Equal(new[] { "first@6:frame", "second@6:frame", "started after 2@6:frame", "started at 3@6:frame" }, Journal.Lines);
    }

    /// <summary>
    /// Columns are the pass in which the parent resumes, the child's wait, the time scale and the
    /// child's expected line. The child starts in frame 2 and can resume there if its own kind of
    /// pass is still to come, as with an end-of-frame wait begun in the frame pass. A null begun in
    /// the physics pass waits for frame 3 all the same, though the frame pass of frame 2 lies
    /// ahead.
    /// </summary>
    public static TheoryData<string, string, float, string> StartsDuringAPass => new()
    {
        { "frame", "null", 1f, "child@3:frame" },
        { "frame", "seconds 0", 1f, "child@3:frame" },
        { "frame", "real seconds 0", 1f, "child@3:frame" },
        { "frame", "end of frame", 1f, "child@2:end-of-frame" },
        { "frame", "physics step", 1f, "child@3:physics" },
        { "physics step", "physics step", 1f, "child@3:physics" },
        // Two physics steps a frame: the second one is a later pass.
        { "physics step", "physics step", 2f, "child@2:physics" },
        { "physics step", "seconds 0", 1f, "child@3:frame" },
        { "physics step", "null", 1f, "child@3:frame" },
        { "end of frame", "end of frame", 1f, "child@3:end-of-frame" },
        { "end of frame", "null", 1f, "child@3:frame" },
    };

    [Theory]
    [MemberData(nameof(StartsDuringAPass))]
    public void ARoutineStartedDuringAPassWaitsForALaterPassWhileLaterOnesStillResume(string pass, string childWait, float timeScale, string child)
    {
        Clock.TimeScale = timeScale;
        object? PassWait() => pass switch
        {
            "frame" => null,
            "physics step" => WaitPhysicsStep.Instance,
            _ => WaitEndOfFrame.Instance,
        };
        object? ChildWait() => childWait switch
        {
            "null" => null,
            "seconds 0" => new WaitSeconds(0f),
            "real seconds 0" => new WaitRealSeconds(0f),
            "end of frame" => WaitEndOfFrame.Instance,
            _ => WaitPhysicsStep.Instance,
        };
        var actor = NewActor("actor");
        var late = NewActor("late");
        Host.Step();
        // Both resume in the first pass of that kind in frame 2; the parent starts the child there.
        actor.StartRoutine(actor.Once("parent", PassWait(), () => phase,
            () => actor.StartRoutine(actor.Once("child", ChildWait(), () => phase))));
        late.StartRoutine(late.Once("later", PassWait(), () => phase));

        Host.Step(3);

        string where = pass switch { "frame" => "frame", "physics step" => "physics", _ => "end-of-frame" };
        Assert.Equal(new[] { $"parent@2:{where}", $"later@2:{where}" }, Journal.Lines.Take(2));
        Assert.Equal(child, Assert.Single(Journal.Lines.Skip(2)));
    }

    /// <summary>
    /// The flag tells whether b still resumes after the cut. Disabling the component does not end
    /// its routines, and World.Destroy, unlike DestroyImmediate, leaves b its turn in the running
    /// pass.
    /// </summary>
    public static TheoryData<string, string, bool> CutsDuringAPass => new()
    {
        { "seconds", "stop by reference", false },
        { "seconds", "stop all of the owner", false },
        { "seconds", "deactivate the owner's object", false },
        { "seconds", "destroy the owner's object at once", false },
        { "seconds", "destroy the owner's object", true },
        { "seconds", "disable the owner", true },
        { "real seconds", "stop by reference", false },
        { "real seconds", "disable the owner", true },
        { "null", "stop by reference", false },
        { "null", "deactivate the owner's object", false },
        { "null", "disable the owner", true },
        { "until", "stop all of the owner", false },
        { "until", "disable the owner", true },
        { "physics step", "stop by reference", false },
        { "physics step", "disable the owner", true },
        { "end of frame", "stop by reference", false },
        { "end of frame", "destroy the owner's object at once", false },
        { "end of frame", "disable the owner", true },
    };

    [Theory]
    [MemberData(nameof(CutsDuringAPass))]
    public void ARoutineCutOffByAnEarlierOneInTheSamePassDoesNotResume(string wait, string cut, bool goesOn)
    {
        // Every kind is timed to end in frame 3. Physics runs ahead of the frame pass, so two
        // nulls lead up to the physics step of frame 3, while the end of frame 3 needs three.
        object? Wait() => wait switch
        {
            "seconds" => new WaitSeconds(0.1f),
            "real seconds" => new WaitRealSeconds(0.1f),
            "null" => Nulls(3),
            "until" => new WaitUntil(() => Clock.FrameCount >= 3),
            "physics step" => new object[] { Nulls(2), WaitPhysicsStep.Instance }.GetEnumerator(),
            _ => new object[] { Nulls(3), WaitEndOfFrame.Instance }.GetEnumerator(),
        };
        var a = NewActor("a");
        var b = NewActor("b");
        var c = NewActor("c");
        Routine? second = null;
        void Cut()
        {
            switch (cut)
            {
                case "stop by reference": b.StopRoutine(second); break;
                case "stop all of the owner": b.StopAllRoutines(); break;
                case "deactivate the owner's object": b.Owner.SetActive(false); break;
                case "destroy the owner's object at once": World.DestroyImmediate(b.Owner); break;
                case "destroy the owner's object": World.Destroy(b.Owner); break;
                default: b.Enabled = false; break;
            }
        }
        // This routine starts first and so cuts b off just before b's turn in the same pass; c
        // shows that the pass goes on beyond the gap.
        a.StartRoutine(a.Once("a", Wait(), () => phase, Cut));
        second = b.StartRoutine(b.Once("b", Wait(), () => phase));
        c.StartRoutine(c.Once("c", Wait(), () => phase));

        Host.Step(5);

        string where = wait switch { "physics step" => "3:physics", "end of frame" => "3:end-of-frame", _ => "3:frame" };
        var expected = goesOn ? new[] { "a@" + where, "b@" + where, "c@" + where } : new[] { "a@" + where, "c@" + where };
        Assert.Equal(expected, Journal.Lines);
    }

    [Fact]
    public void AResumedRoutineWhoseNextWaitIsAlreadyOverWaitsForTheNextFrame()
    {
        var actor = NewActor("actor");
        // The zero wait is yielded while the pass of frame 3 is running, so it is first looked at
        // in frame 4. The routine holding it therefore ends behind "second", which was started
        // later.
        actor.StartRoutine(actor.Once("first", new object?[] { new WaitSeconds(0.1f), new WaitSeconds(0f) }.GetEnumerator(), () => phase));
        actor.StartRoutine(actor.Once("second", new WaitSeconds(0.1f), () => phase));
        actor.StartRoutine(actor.Once("third", new object?[] { new WaitSeconds(0.1f), new WaitUntil(() => true) }.GetEnumerator(), () => phase));

        Host.Step(6);

        Assert.Equal(new[] { "second@3:frame", "first@4:frame", "third@4:frame" }, Journal.Lines);
    }

    /// <summary>
    /// Columns are the wait, the frame of the change (0 for none), the new scale and the frame of
    /// resuming. A change in frame 15 counts from frame 16: half a second has passed, and the other
    /// half takes 30 frames at scale 0.5, giving 45, or 7.5 at scale 2, giving 23. Real-time waits
    /// stay at 30.
    /// </summary>
    public static TheoryData<string, int, float, int> TimeScaleChanges => new()
    {
        { "seconds", 0, 1f, 30 },
        { "seconds", 15, 0.5f, 45 },
        { "seconds", 15, 2f, 23 },
        { "seconds", 1, 4f, 9 },
        { "real seconds", 15, 0.5f, 30 },
        { "real seconds", 15, 0f, 30 },
    };

    [Theory]
    [MemberData(nameof(TimeScaleChanges))]
    public void AGameTimeWaitFollowsTimeScaleChangesMadeWhileItWaits(string wait, int changeAt, float scale, int resumesAt)
    {
        var actor = NewActor("actor");
        if (changeAt > 0) Host.AddHook(FramePhase.Input, () => { if (Clock.FrameCount == changeAt) Clock.TimeScale = scale; });
        actor.StartRoutine(actor.Once("r", wait == "seconds" ? new WaitSeconds(1f) : new WaitRealSeconds(1f), () => phase));

        Host.Step(100);

        Assert.Equal(new[] { $"r@{resumesAt}:frame" }, Journal.Lines);
    }

    [Fact]
    public void APausedClockHoldsItsWaitsUntilTimeRunsAgainThenStartOrderHolds()
    {
        var actor = NewActor("actor");
        Host.AddHook(FramePhase.Input, () =>
        {
            // Game time stands at 0.5 s from frame 15 to frame 60, and the missing 0.5 s takes 15
            // more frames, which gives frame 75.
            if (Clock.FrameCount == 15) Clock.TimeScale = 0f;
            if (Clock.FrameCount == 60) Clock.TimeScale = 1f;
        });
        // Due at game time 1 s (frame 75 after the pause) and real time 2.5 s (frame 75 too).
        actor.StartRoutine(actor.Once("real", new WaitRealSeconds(2.5f), () => phase));
        actor.StartRoutine(actor.Once("game", new WaitSeconds(1f), () => phase));
        actor.StartRoutine(actor.Once("short", new WaitSeconds(0.4f), () => phase));

        Host.Step(100);

        Assert.Equal(new[] { "short@12:frame", "real@75:frame", "game@75:frame" }, Journal.Lines);
    }

    [Fact]
    public void ARecycledRecordDoesNotInheritTheWaitOfTheRoutineItLastCarried()
    {
        var actor = NewActor("actor");
        // Its 0.5 s would run out in frame 15, well within the steps below, so an entry left
        // behind would have its chance to wake the wrong routine.
        actor.StartUntrackedRoutine(actor.Once("stopped", new WaitSeconds(0.5f), () => phase));
        actor.StartUntrackedRoutine(actor.Once("stopped too", Nulls(100), () => phase));
        Host.Step(2);
        actor.StopAllRoutines();
        Host.Step();
        // These take the stopped routines' records; the old waits' entries must not wake them.
        actor.StartUntrackedRoutine(actor.Once("long", new WaitSeconds(10f), () => phase));
        // Begun at the end of frame 3, 0.6 s is 18 frames, hence frame 21. The 10 s wait needs 300
        // frames and is the one routine still running at the end.
        actor.StartUntrackedRoutine(actor.Once("later", new WaitSeconds(0.6f), () => phase));

        Host.Step(40);

        Assert.Equal(new[] { "later@21:frame" }, Journal.Lines);
        Assert.Equal(1, actor.RunningRoutines);
    }

    [Fact]
    public void ManyStoppedClockWaitsDoNotDisturbTheOnesLeft()
    {
        // Enough stopped waits to make the queue drop them, interleaved with live ones.
        var actors = Enumerable.Range(0, 300).Select(i => NewActor("a" + i)).ToArray();
        for (int i = 0; i < actors.Length; i++)
        {
            float seconds = 0.1f * (1 + i % 7);
            actors[i].StartRoutine(actors[i].Once("r" + i, new WaitSeconds(seconds), () => ""));
        }
        Host.Step();
        for (int i = 0; i < actors.Length; i++)
        {
            // Leaves 100 of the 300; each routine has its own actor, so that StopAllRoutines ends
            // just that one.
            if (i % 3 != 0) actors[i].StopAllRoutines();
        }

        Host.Step(30);

        // Sorted by due frame, then by start: r0, r21 and r42 in frame 3 come before r15 in frame
        // 6.
        var expected = Enumerable.Range(0, actors.Length).Where(i => i % 3 == 0)
            .OrderBy(i => i % 7).ThenBy(i => i)
            .Select(i => $"r{i}@{3 * (1 + i % 7)}:");
        Assert.Equal(expected, Journal.Lines);
    }

    public static TheoryData<float> TimeScales => new() { 1f, 0.37f, 100f, 1000f };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void ClockWaitsOfAnyLengthResumeInTheFrameAPolledCheckOfTheirDueTimeWould(float scale)
    {
        Clock.TimeScale = scale;
        float[] lengths = { 0f, 1e-7f, -1f, 1f / 64f, 1f / 32f, 0.05f, 1f, 2.5f, 15.99f, 16f, 16.02f, 17f, 40f, 250f, float.NaN };
        var resumed = new Dictionary<string, List<int>>();
        var actor = NewActor("actor");
        IEnumerator Timed(string name, float seconds, bool real)
        {
            // Stored before the first wait, so that a wait that never ends leaves an empty list,
            // not a missing key.
            resumed[name] = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                yield return real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);
                resumed[name].Add(Clock.FrameCount);
            }
        }
        IEnumerator Polled(string name, float seconds, bool real)
        {
            resumed[name] = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                // Taken anew in each round from the frame in which the last one ended, the same
                // moment from which the clock wait counts. With NaN the comparison is false for
                // good, so the routine never resumes.
                double due = (real ? Clock.RealTimeAsDouble : Clock.TimeAsDouble) + seconds;
                yield return new WaitUntil(() => (real ? Clock.RealTimeAsDouble : Clock.TimeAsDouble) >= due - 1e-6);
                resumed[name].Add(Clock.FrameCount);
            }
        }
        foreach (bool real in new[] { false, true })
        {
            foreach (float length in lengths)
            {
                string name = $"{(real ? "real" : "game")} {length}";
                actor.StartRoutine(Timed(name, length, real));
                actor.StartRoutine(Polled(name + " polled", length, real));
            }
        }

        // Three waits of 16.02 s need 48.06 s of game time. At scale 1, 800 frames give about 26.7
        // s, and the next 800, about half of them at triple speed, some 53 s more; scale 0.37
        // needs the longer run.
        Host.Step(scale >= 1f ? 800 : 2200);
        Host.AddHook(FramePhase.Input, () => { if (Clock.FrameCount % 7 == 0) Clock.TimeScale = Clock.TimeScale == scale ? scale * 3f : scale; });
        Host.Step(scale >= 1f ? 800 : 2200);

        foreach (var name in resumed.Keys.Where(k => !k.EndsWith(" polled", StringComparison.Ordinal)))
        {
            Assert.Equal(resumed[name + " polled"], resumed[name]);
        }
        // Two empty lists would be equal too, so this makes sure that a long wait really ended
        // three times.
        Assert.Equal(3, resumed["game 16.02"].Count);
        Assert.Empty(resumed["game NaN"]);
    }
}
