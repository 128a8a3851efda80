/*
 * Checks when events placed on animation clips call methods on a component beside the animator,
 * and when they must not. A test builds clips and a controller, puts them on an object through
 * Rig, starts a state, advances the host by a number of steps and compares the calls the receiver
 * recorded. The expected counts rest on a step of 1/30 second, so 75 steps are 2.5 seconds. Each
 * test has its own host and log capture, as xUnit creates a new instance for each test.
 */
namespace Platform.Tests.Animation;

public sealed class AnimationEventTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Released in the reverse of the order in which the fields are created.
        log.Dispose();
        host.Dispose();
    }

    private class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private on purpose for the tests: the event has to find it by name alone. The frame
        /// number lets a test pin the exact step of the call.
        /// </summary>
        private void SpawnThrowable() => Calls.Add($"SpawnThrowable@{Clock.FrameCount}");

        public void NewShell(int index) => Calls.Add($"NewShell({index})");

        public void Say(string text) => Calls.Add($"Say({text})");

        public virtual void DisablePanel() => Calls.Add("base DisablePanel");
    }

    /// <summary>
    /// Deactivates its own object from inside an event call, so tests can see what happens to the
    /// events still due in that step.
    /// </summary>
    private sealed class Panel : Receiver
    {
        public override void DisablePanel()
        {
            Calls.Add("DisablePanel");
            Owner.SetActive(false);
        }
    }

    /// <summary>
    /// The receiver shares the animator's object, which is where the events look for their method.
    /// </summary>
    private static (Animator, T) Rig<T>(AnimatorController controller) where T : Receiver, new()
    {
        var obj = new SceneObject("rig");
        var receiver = obj.AddComponent<T>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, receiver);
    }

    /// <summary>
    /// Idle is added first and is therefore the starting state, so the clip does not run until a
    /// test calls Play.
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip)
    {
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Idle");
        c.BaseLayer.AddState("Clip", clip);
        return c;
    }

    [Fact]
    public void AnEventFiresOnceByMethodNameWhenPlaybackCrossesItsTime()
    {
        var clip = new AnimationClip("throw", 1f).AddEvent(0.5f, "SpawnThrowable");
        var (animator, receiver) = Rig<Receiver>(OneState(clip));
        animator.Play("Clip");

        // 14 steps reach about 0.467 s, just short of the event; step 15 reaches 0.5 s.
        host.Step(14);
        Assert.Empty(receiver.Calls);
        host.Step(1);
        Assert.Equal(new[] { "SpawnThrowable@15" }, receiver.Calls);
        // Two more seconds run well past the end of the clip, which does not loop, so the count
        // has to stay at one.
        host.Step(60);
        Assert.Single(receiver.Calls);
    }

    /// <summary>
    /// In 2.5 s an event at 0 fires at 0, 1 and 2 s; one at 0.5 fires at 0.5, 1.5 and 2.5 s; one at
    /// 1 fires only at 1 and 2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(1f, 2)]
    public void ALoopingClipFiresItsEventOncePerLoopCrossed(float eventTime, int expected)
    {
        // 2.5 s of a 1 s loop: the start counts when the state is entered, the end once per completed loop.
        var clip = new AnimationClip("walk", 1f, loop: true).AddEvent(eventTime, "SpawnThrowable");
        var (animator, receiver) = Rig<Receiver>(OneState(clip));
        animator.Play("Clip");
        host.Step(75);
        Assert.Equal(expected, receiver.Calls.Count);
    }

    [Fact]
    public void AnEventAtTheStartFiresWhenTheStateIsEnteredEvenWithATransition()
    {
        var clip = new AnimationClip("reload", 1f).AddEvent(0f, "NewShell", 0).AddEvent(0.5f, "NewShell", 1);
        var c = new AnimatorController("shotgun").AddTrigger("reload");
        c.BaseLayer.AddState("Idle");
        c.BaseLayer.AddState("Reload", clip);
        c.BaseLayer.AddTransition("Idle", "Reload").When("reload");
        var (animator, receiver) = Rig<Receiver>(c);

        animator.SetTrigger("reload");
        // A single step has to take the transition and fire the event at time 0; the second event
        // waits for the 30 steps after it.
        host.Step();
        Assert.Equal(new[] { "NewShell(0)" }, receiver.Calls);
        host.Step(30);
        Assert.Equal(new[] { "NewShell(0)", "NewShell(1)" }, receiver.Calls);
    }

    [Fact]
    public void ArgumentsReachTheMethodAndTheMostDerivedOverrideIsCalled()
    {
        // The second event sits exactly at the clip's end, about the third step, so five steps
        // cover both. Receiver would record "base DisablePanel" if the override were bypassed.
        var clip = new AnimationClip("ui", 0.1f).AddEvent(0.05f, "Say", "hello").AddEvent(0.1f, "DisablePanel");
        var (animator, panel) = Rig<Panel>(OneState(clip));
        animator.Play("Clip");
        host.Step(5);
        Assert.Equal(new[] { "Say(hello)", "DisablePanel" }, panel.Calls);
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Fact]
    public void AnEventWithoutAReceiverIsReported()
    {
        // The error is announced before the step that causes it.
        LogGuard.Expect("Message Missing has no receiver");
        var clip = new AnimationClip("c", 0.1f).AddEvent(0.05f, "Missing");
        var (animator, _) = Rig<Receiver>(OneState(clip));
        animator.Play("Clip");
        host.Step(5);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void APanelThatHidesItselfInAnEventPlaysAgainWhenShown()
    {
        var c = new AnimatorController("dialog");
        c.BaseLayer.AddState("Enable", new AnimationClip("enable", 0.2f).AddEvent(0.2f, "Say", "shown"));
        // Two events share one time. DisablePanel comes first and hides the object, so "late" must
        // not be called.
        c.BaseLayer.AddState("Disable", new AnimationClip("disable", 0.2f).AddEvent(0.2f, "DisablePanel").AddEvent(0.2f, "Say", "late"));
        var (animator, panel) = Rig<Panel>(c);
        // Enable is the first state and plays without a Play call; ten steps are about 0.33 s,
        // enough to pass its event at 0.2 s.
        host.Step(10);

        animator.Play("Disable");
        host.Step(10);
        Assert.Equal(new[] { "Say(shown)", "DisablePanel" }, panel.Calls);

        // After reactivation Enable has to run from its start again. A leftover "late" event from
        // the interrupted step would show up in the list compared below.
        panel.Owner.SetActive(true);
        animator.Play("Enable");
        host.Step(10);
        Assert.Equal(new[] { "Say(shown)", "DisablePanel", "Say(shown)" }, panel.Calls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ADisabledAnimatorOrALayerAtWeightZeroFiresNothing()
    {
        var clip = new AnimationClip("c", 0.2f).AddEvent(0.1f, "SpawnThrowable");
        var c = new AnimatorController("c");
        c.BaseLayer.AddState("Clip", clip);
        // The same clip sits on both layers, so the call count shows whether the layer with weight
        // 0 contributes.
        c.AddLayer("Upper", 0f).AddState("Clip", clip);
        var (animator, receiver) = Rig<Receiver>(c);
        // Clip is the starting state of the base layer, so with the animator enabled these ten
        // steps would have reached the event at 0.1 s.
        animator.Enabled = false;
        host.Step(10);
        Assert.Empty(receiver.Calls);

        animator.Enabled = true;
        animator.Play("Clip", 0);
        animator.Play("Clip", 1);
        host.Step(10);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void EventsFireAfterTheFrameStepsInTheAnimationPhase()
    {
        // With the event at time 0, one step is enough to record all three phases.
        var clip = new AnimationClip("c", 1f).AddEvent(0f, "SpawnThrowable");
        var obj = new SceneObject("rig");
        var order = obj.AddComponent<PhaseRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = OneState(clip);
        animator.Play("Clip");
        host.Step();
        Assert.Equal(new[] { "frame", "late", "event" }, order.Calls);
    }

    /// <summary>
    /// Writes the frame callbacks and the event into one list, so their relative order can be
    /// compared directly.
    /// </summary>
    private sealed class PhaseRecorder : Behaviour
    {
        public readonly List<string> Calls = new();

        protected override void OnFrame() => Calls.Add("frame");

        protected override void OnLateFrame() => Calls.Add("late");

        private void SpawnThrowable() => Calls.Add("event");
    }
}
