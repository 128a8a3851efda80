/*
 * Checks when a component's callbacks run, relative to the call that creates, activates or
 * destroys it and to the frames that Host.Step drives. Components write short lines such as
 * "a:wake" to Journal, and the tests compare these lines, in order, with what they expect. What
 * stands in Journal before a call to Host.Step was written inside the creating or activating call;
 * what is added after it came from a frame. Nested behaviours report what a plain Probe does not,
 * such as the frame number, or misbehave on purpose by throwing.
 */
namespace Platform.Tests.Core;

public sealed class LifecycleTests : HostTest
{
    /// <summary>Creates an object "a" with a probe in one of the ways the game does.</summary>
    private static Probe Create(string how)
    {
        switch (how)
        {
            case "add-component":
                return new SceneObject("a").AddComponent<Probe>();
            case "instantiate-template":
                // The journal is expected to hold a single a:wake, so building this template must
                // write nothing; the lines come from the instance, which carries the name "a" as
                // well.
                Templates.Register("t/a", () => new SceneObject("a", typeof(Probe)));
                return World.Instantiate(Resources.Load("t/a")!).GetComponent<Probe>()!;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    public static TheoryData<string> CreationCalls => new() { "add-component", "instantiate-template" };

    [Theory]
    [MemberData(nameof(CreationCalls))]
    public void WakeAndEnableRunInsideTheCreatingCallAndStartWaitsForTheFrame(string how)
    {
        var probe = Create(how);

        Assert.Equal(new[] { "a:wake", "a:enable" }, Journal.Lines);
        Host.Step();
        Assert.Equal(new[] { "a:wake", "a:enable", "a:start", "a:frame" }, Journal.Lines);
        Assert.True(probe.IsActiveAndEnabled);
    }

    public static TheoryData<string> InactiveCreations => new()
    {
        "inactive-self", "inactive-parent", "inactive-template", "under-inactive-parent",
    };

    [Theory]
    [MemberData(nameof(InactiveCreations))]
    public void AnInactiveObjectWakesOnItsFirstActivationOnly(string how)
    {
        SceneObject toActivate;
        switch (how)
        {
            case "inactive-self":
                toActivate = new SceneObject("a");
                // Deactivated before the component is added: on an active object AddComponent
                // would wake the probe at once and the journal would not be empty below.
                toActivate.SetActive(false);
                toActivate.AddComponent<Probe>();
                break;
            case "inactive-parent":
                toActivate = new SceneObject("parent");
                toActivate.SetActive(false);
                Add<Probe>("a", toActivate);
                break;
            case "inactive-template":
                Templates.Register("t/a", () =>
                {
                    var root = new SceneObject("a", typeof(Probe));
                    root.SetActive(false);
                    return root;
                });
                toActivate = World.Instantiate(Resources.Load("t/a")!);
                break;
            default:
                toActivate = new SceneObject("parent");
                toActivate.SetActive(false);
                Templates.Register("t/a", () => new SceneObject("a", typeof(Probe)));
                // Here the template itself is active. The instance stays asleep because it is
                // placed under an inactive parent in the same call; parenting it afterwards would
                // let it wake first.
                World.Instantiate(Resources.Load("t/a")!, toActivate.Transform);
                break;
        }
        Host.Step(2);
        Assert.Empty(Journal.Lines);

        toActivate.SetActive(true);
        Assert.Equal(new[] { "a:wake", "a:enable" }, Journal.Lines);
        Host.Step();
        // Both switches happen between two frames, so a:disable and a:enable stand side by side
        // before the second a:frame, with no further a:wake or a:start.
        toActivate.SetActive(false);
        toActivate.SetActive(true);
        Host.Step();

        Assert.Equal(
            new[] { "a:wake", "a:enable", "a:start", "a:frame", "a:disable", "a:enable", "a:frame" },
            Journal.Lines);
    }

    public static TheoryData<string> Batches => new() { "instantiate", "scene-load" };

    [Theory]
    [MemberData(nameof(Batches))]
    public void EveryWakeOfABatchComesBeforeAnyStartAndSeesTheWholeBatch(string how)
    {
        // Three levels, built from the root down. The root's component exists before its
        // descendants do, so its wake has to be held back until the hierarchy is complete;
        // otherwise WakeReader would not find the grandchild.
        static SceneObject Build()
        {
            var root = new SceneObject("root", typeof(WakeReader));
            var child = new SceneObject("child", typeof(Probe));
            child.Transform.SetParent(root.Transform);
            new SceneObject("grandchild", typeof(Probe)).Transform.SetParent(child.Transform);
            return root;
        }
        if (how == "instantiate")
        {
            World.Instantiate(Templates.Build(Build));
        }
        else
        {
            Scenes.Register("level", _ =>
            {
                Build();
                new SceneObject("second", typeof(Probe));
            });
            Scenes.Load("level");
            // After this frame the scene's objects have woken but, as the empty start list below
            // shows, not started.
            Host.Step();
        }

        var wakes = Journal.Only("wake");
        Assert.Equal(new[] { "root:wake", "child:wake", "grandchild:wake" }, wakes.Take(3));
        Assert.Contains("root:saw-grandchild", Journal.Lines);
        Assert.Empty(Journal.Only("start"));

        Host.Step();
        var lines = Journal.Lines.ToList();
        int lastWake = lines.FindLastIndex(l => l.EndsWith(":wake", StringComparison.Ordinal));
        int firstStart = lines.FindIndex(l => l.EndsWith(":start", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, so a missing start fails here too.
        Assert.True(firstStart > lastWake);
        Assert.Equal(how == "instantiate" ? 3 : 4, Journal.Only("start").Length);
    }

    /// <summary>
    /// Looks down its own hierarchy during its wake and records whether the grandchild can be seen.
    /// The search leaves out inactive objects, so the line also proves that the grandchild is
    /// active by then.
    /// </summary>
    private sealed class WakeReader : Probe
    {
        protected override void OnWake()
        {
            base.OnWake();
            var found = Owner.GetComponentsInChildren<Probe>().Select(p => p.Owner.Name);
            if (found.Contains("grandchild")) Journal.Add("root:saw-grandchild");
        }
    }

    /// <summary>Creates a probe "late" from one point of the frame and says in which frame it should start.</summary>
    public static TheoryData<string, int> CreationPoints => new()
    {
        { "between-frames", 2 },
        { "input-hook", 2 },
        { "physics-step", 2 },
        { "frame-step", 3 },
        { "delayed-call", 3 },
        { "after-updates", 3 },
        { "end-of-frame", 3 },
    };

    /// <summary>
    /// The spawner starts in frame 1, so Host.Step(3) runs frames 2 to 4. A component created in
    /// frame 2 before that frame's starts, as from the input hook or the physics step, starts in
    /// frame 2. One created later in the frame, as from OnFrame, has missed them and starts in
    /// frame 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreationPoints))]
    public void StartRunsOnceBeforeTheFirstFrameStepAndAfterTheCreatingCallReturns(string point, int startFrame)
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        Host.Step(); // the spawner itself has started
        spawner.When = point;
        if (point == "between-frames") spawner.Spawn();
        if (point == "input-hook") Host.AddHook(FramePhase.Input, () => { if (Clock.FrameCount == 2) spawner.Spawn(); });
        // A delay of zero does not run the call here: it comes in frame 2 after that frame's
        // starts, hence the expected 3.
        if (point == "delayed-call") spawner.CallLater(nameof(Spawner.Spawn), 0f);

        Host.Step(3);

        var lines = Journal.Lines.Where(l => l.StartsWith("late", StringComparison.Ordinal) || l.StartsWith("spawned", StringComparison.Ordinal)).ToArray();
        // late:wake before this mark shows that waking happens inside AddComponent, and late:start
        // after it shows that starting does not. Start and first frame step must be neighbours, so
        // a physics line between them would fail the test.
        Assert.Equal("spawned-returned", lines[1]);
        Assert.Equal("late:wake", lines[0]);
        Assert.Equal("late:start@" + startFrame, lines[2]);
        Assert.Equal("late:frame@" + startFrame, lines[3]);
        Assert.Single(lines, l => l.StartsWith("late:start", StringComparison.Ordinal));
    }

    /// <summary>
    /// Creates the "late" object from the point of the frame that When names. Its callbacks run
    /// again in the following frames, so done lets the first call to Spawn through and turns later
    /// ones into no-ops.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public string When = "";
        private bool done;

        public void Spawn()
        {
            if (done) return;
            done = true;
            new SceneObject("late").AddComponent<FrameStamp>();
            Journal.Add("spawned-returned");
        }

        protected override void OnPhysicsStep()
        {
            if (When == "physics-step") Spawn();
        }

        protected override void OnFrame()
        {
            if (When == "frame-step") Spawn();
            if (When == "end-of-frame") StartRoutine(AtEnd());
        }

        private System.Collections.IEnumerator AtEnd()
        {
            yield return WaitEndOfFrame.Instance;
            Spawn();
        }

        protected override void OnLateFrame()
        {
            if (When == "after-updates") Spawn();
        }
    }

    /// <summary>
    /// Adds the frame number to start, frame and physics lines. The wake line has none, so it reads
    /// the same for each creation point.
    /// </summary>
    private sealed class FrameStamp : Behaviour
    {
        protected override void OnWake() => Journal.Add("late:wake");

        protected override void OnStart() => Journal.Add("late:start@" + Clock.FrameCount);

        protected override void OnFrame() => Journal.Add("late:frame@" + Clock.FrameCount);

        protected override void OnPhysicsStep() => Journal.Add("late:physics@" + Clock.FrameCount);
    }

    /// <summary>
    /// Within a frame the physics step precedes start. In frame 1 the component has not started
    /// yet, so no late:physics@1 appears; in frame 2 it has, and late:physics@2 comes ahead of
    /// late:frame@2.
    /// </summary>
    [Fact]
    public void NoPhysicsStepReachesAComponentBeforeItsStart()
    {
        new SceneObject("a").AddComponent<FrameStamp>();
        Host.Step(2);
        Assert.Equal(new[] { "late:wake", "late:start@1", "late:frame@1", "late:physics@2", "late:frame@2" }, Journal.Lines);
    }

    public static TheoryData<string, bool, bool> DestroysInWake => new()
    {
        { "instantiate", false, false },
        { "instantiate", false, true },
        { "instantiate", true, false },
        { "instantiate", true, true },
        { "scene-load", false, false },
        { "scene-load", true, false },
        { "scene-load", false, true },
        { "activation", false, false },
        { "activation", true, true },
    };

    [Theory]
    [MemberData(nameof(DestroysInWake))]
    public void AComponentDestroyedInItsWakeNeverStarts(string how, bool wholeObject, bool immediate)
    {
        // The object stays inactive while the flags are set. On an active object AddComponent
        // would run the wake first, and the flags would come too late to destroy anything.
        SceneObject Build()
        {
            var obj = new SceneObject("a");
            obj.SetActive(false);
            var p = obj.AddComponent<Probe>();
            p.DestroyObjectInWake = wholeObject;
            p.DestroyComponentInWake = !wholeObject;
            p.DestroyImmediatelyInWake = immediate;
            // A bystander on a child object: it goes when the whole of "a" is destroyed and must
            // start as usual when just the component is.
            new SceneObject("b", typeof(Probe)).Transform.SetParent(obj.Transform);
            return obj;
        }
        if (how == "scene-load")
        {
            Scenes.Register("level", _ => Build().SetActive(true));
            Scenes.Load("level");
            Host.Step();
        }
        else if (how == "instantiate")
        {
            var template = Templates.Build(() =>
            {
                var t = Build();
                // Activating inside the builder makes an active template but must not wake the
                // probe there, or the template would lose it before it is instantiated. The
                // instance takes over the flags, and its wake does the destroying.
                t.SetActive(true);
                return t;
            });
            World.Instantiate(template);
        }
        else
        {
            Build().SetActive(true);
        }

        Host.Step(3);

        // The reference outlives the component: it is not null, and Exists is what tells that the
        // probe is gone.
        var probe = Journal.Recall<Probe>("a");
        Assert.Contains("a:wake", Journal.Lines);
        Assert.DoesNotContain("a:start", Journal.Lines);
        Assert.DoesNotContain("a:frame", Journal.Lines);
        Assert.NotNull(probe);
        Assert.False(probe.Exists());
        Assert.Equal(!wholeObject, probe.Owner.Exists());
        // The sibling in the hierarchy starts unless its object went with the destroyed one.
        Assert.Equal(!wholeObject, Journal.Lines.Contains("b:start"));
    }

    [Fact]
    public void ADisabledComponentGetsNoStepsButItsObjectKeepsWorking()
    {
        var probe = Add<StepProbe>("a");
        Host.Step();
        probe.Enabled = false;
        Journal.Clear();

        Host.Step(3);
        Assert.Empty(Journal.Lines);

        probe.Enabled = true;
        Host.Step();
        // a:enable comes from setting Enabled, the rest from one frame in its order: physics,
        // frame, late, gui. There is no second a:start.
        Assert.Equal(new[] { "a:enable", "a:physics", "a:frame", "a:late", "a:gui" }, Journal.Lines);
    }

    public static TheoryData<bool> EnabledFlags => new() { true, false };

    [Theory]
    [MemberData(nameof(EnabledFlags))]
    public void AComponentCreatedDisabledWakesButStartsOnlyOnceEnabled(bool enableLater)
    {
        var template = Templates.Build(() =>
        {
            var t = new SceneObject("a", typeof(Probe));
            // Switched off in the template, so the instance is disabled from the beginning;
            // switching it off after Instantiate would be too late to prevent a:enable.
            t.GetComponent<Probe>()!.Enabled = false;
            return t;
        });
        var probe = World.Instantiate(template).GetComponent<Probe>()!;
        Host.Step(2);
        Assert.Equal(new[] { "a:wake" }, Journal.Lines);

        if (enableLater) probe.Enabled = true;
        Host.Step();
        Assert.Equal(enableLater ? new[] { "a:wake", "a:enable", "a:start", "a:frame" } : new[] { "a:wake" }, Journal.Lines);
    }

    public static TheoryData<string> ThrowingSteps => new() { "frame", "physics", "late", "gui" };

    [Theory]
    [MemberData(nameof(ThrowingSteps))]
    public void AnExceptionInAStepIsLoggedAndTheStepRunsAgainNextFrame(string step)
    {
        LogGuard.Expect("InvalidOperationException: boom ");
        var thrower = new SceneObject("bad").AddComponent<Thrower>();
        thrower.Step = step;
        var after = Add<StepProbe>("after");
        Host.Step(); // both have started; the first frame's physics step came before that
        // By now the frame case has thrown once and the physics case not yet; counted from zero,
        // two frames give 2 calls in each case.
        thrower.Calls = 0;
        Logs.Clear();
        Journal.Clear();

        Host.Step(2);

        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, Logs.Entries.Count(e => e.Level == LogLevel.Exception && e.Text == "InvalidOperationException: boom " + step));
        Assert.Equal(2, Journal.Lines.Count(l => l == "after:" + step));
        Assert.True(after.IsActiveAndEnabled);
    }

    /// <summary>
    /// Each callback hands its own step name to Fail, which counts and throws for the one chosen in
    /// Step and returns for the others.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public string Step = "";
        public int Calls;

        private void Fail(string step)
        {
            if (step != Step) return;
            Calls++;
            throw new InvalidOperationException("boom " + step);
        }

        protected override void OnFrame() => Fail("frame");

        protected override void OnPhysicsStep() => Fail("physics");

        protected override void OnLateFrame() => Fail("late");

        protected override void OnGui() => Fail("gui");
    }

    [Fact]
    public void AnExceptionInWakeIsLoggedAndTheComponentStillStarts()
    {
        LogGuard.Expect("wake failed");
        var obj = new SceneObject("a");
        obj.AddComponent<WakeThrower>();
        Host.Step();
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("wake failed", StringComparison.Ordinal));
        Assert.Equal(new[] { "wake", "start" }, Journal.Lines);
    }

    private sealed class WakeThrower : Behaviour
    {
        protected override void OnWake()
        {
            // Written ahead of the throw, so that the journal proves the wake ran; the start line
            // then shows that the failure did not disable the component.
            Journal.Add("wake");
            throw new InvalidOperationException("wake failed");
        }

        protected override void OnStart() => Journal.Add("start");
    }
}
