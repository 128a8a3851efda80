/*
 * Checks how an Animator moves between the states of its controller: by name, by trigger, bool and
 * number conditions, at a clip's end and from any state. Most tests take the controller from
 * Weapon(), hand it to NewAnimator, change a parameter or call Play, then step the host and read
 * the state back. A host frame lasts 1/30 s, so the frame counts passed to Step are clip times in
 * disguise. Play and the parameter setters act on the animator directly, while transitions need a
 * Step to be taken. Warnings and errors are read from the log capture that lives beside the host.
 */
namespace Platform.Tests.Animation;

public sealed class AnimatorStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so these initialisers give each
    /// case its own host and an empty log.
    /// </summary>
    private readonly Host host = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Releases in the reverse order of creation: the capture goes while the host it was opened
    /// under still exists.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static Animator NewAnimator(AnimatorController controller)
    {
        var animator = new SceneObject("weapon").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Idle is the hub: each transition starts or ends there, so a test can tell from the state
    /// name which condition fired. Idle comes first and is the state a new animator shows. Aim, Run
    /// and Burst have no clip and are left only through their conditions, while Reload leaves by
    /// exit time.
    /// </summary>
    private static AnimatorController Weapon()
    {
        var c = new AnimatorController("weapon").AddTrigger("reload").AddBool("aim").AddFloat("speed").AddInt("mode");
        var idle = c.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var reload = c.BaseLayer.AddState("Reload", new AnimationClip("reload", 0.5f));
        var aim = c.BaseLayer.AddState("Aim");
        var run = c.BaseLayer.AddState("Run");
        var burst = c.BaseLayer.AddState("Burst");
        idle.AddTransition(reload).When("reload");
        reload.AddTransition(idle).AfterExitTime();
        idle.AddTransition(aim).When("aim");
        aim.AddTransition(idle).WhenNot("aim");
        // Both speed comparisons are strict, so at exactly 0.5 neither holds and the animator
        // stays in whichever of Idle and Run it is in.
        idle.AddTransition(run).WhenGreater("speed", 0.5f);
        run.AddTransition(idle).WhenLess("speed", 0.5f);
        idle.AddTransition(burst).WhenEquals("mode", 2);
        burst.AddTransition(idle).WhenNotEqual("mode", 2);
        // Becomes layer 1, after the base layer 0. It has no states; the layer weight test needs
        // its starting weight of 0.75.
        c.AddLayer("Override", 0.75f);
        return c;
    }

    [Fact]
    public void PlayingAStateByNameShowsAtOnceAndRestartsIt()
    {
        var a = NewAnimator(Weapon());
        Assert.Equal("Idle", a.GetCurrentStateName());
        a.Play("Reload");
        Assert.Equal("Reload", a.GetCurrentStateName());
        // Six frames are 0.2 s of the 0.5 s clip, a normalized time of about 0.4, which leaves a
        // margin over the 0.3 checked next.
        host.Step(6);
        Assert.True(a.GetCurrentState().NormalizedTime > 0.3f);
        // Playing the state that is already current must rewind it, and at once: no step comes
        // between this call and the check for 0.
        a.Play("Reload");
        Assert.Equal(0f, a.GetCurrentState().NormalizedTime);
    }

    [Fact]
    public void PlayingAnUnknownStateWarnsAndKeepsTheCurrentOne()
    {
        var a = NewAnimator(Weapon());
        a.Play("Nope");
        Assert.Equal("Idle", a.GetCurrentStateName());
        // Single fails unless exactly one warning was logged, and hands back its text for the
        // search.
        Assert.Contains("no state 'Nope'", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [Fact]
    public void AClipEndTransitionReturnsAfterTheClip()
    {
        var a = NewAnimator(Weapon());
        a.SetTrigger("reload");
        // One frame is enough for the trigger to be seen and the transition taken.
        host.Step();
        Assert.Equal("Reload", a.GetCurrentStateName());
        // 0.5 s of clip at 30 frames a second: the end is reached on the 15th frame in the state.
        host.Step(14);
        Assert.Equal("Reload", a.GetCurrentStateName());
        host.Step(2);
        Assert.Equal("Idle", a.GetCurrentStateName());
    }

    /// <summary>
    /// Each parameter has one value that meets its condition and one that does not. Speed 0.5 is
    /// the boundary: "greater than 0.5" is false, so Idle stays, while 0.6 reaches Run.
    /// </summary>
    [Theory]
    [InlineData("aim", 1f, "Aim")]
    [InlineData("aim", 0f, "Idle")]
    [InlineData("speed", 0.6f, "Run")]
    [InlineData("speed", 0.5f, "Idle")]
    [InlineData("mode", 2f, "Burst")]
    [InlineData("mode", 1f, "Idle")]
    public void ConditionsOnBoolsAndNumbersChooseTheState(string parameter, float value, string expected)
    {
        var a = NewAnimator(Weapon());
        switch (parameter)
        {
            case "aim":
                a.SetBool(parameter, value != 0f);
                break;
            case "speed":
                a.SetFloat(parameter, value);
                break;
            default:
                a.SetInteger(parameter, (int)value);
                break;
        }
        // The second frame gives the way back a chance to fire, so a state that was entered and
        // left again at once would show as Idle.
        host.Step(2);
        Assert.Equal(expected, a.GetCurrentStateName());
    }

    [Fact]
    public void ConditionsGoingBackLeaveTheState()
    {
        var a = NewAnimator(Weapon());
        a.SetBool("aim", true);
        host.Step(2);
        a.SetBool("aim", false);
        host.Step(2);
        Assert.Equal("Idle", a.GetCurrentStateName());
    }

    [Fact]
    public void SpeedZeroHoldsTheStateStill()
    {
        var a = NewAnimator(Weapon());
        a.Play("Reload");
        a.Speed = 0f;
        // Two seconds, four times the length of the reload clip, so any progress at all would show
        // in the time or the state.
        host.Step(60);
        Assert.Equal("Reload", a.GetCurrentStateName());
        Assert.Equal(0f, a.GetCurrentState().NormalizedTime);
    }

    [Fact]
    public void ATimeScaleOfZeroPausesNormalAnimatorsButNotUnscaledOnes()
    {
        var game = NewAnimator(Weapon());
        var ui = NewAnimator(Weapon());
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        game.Play("Reload");
        ui.Play("Reload");
        // The scale is static and so applies to both animators; only their update modes differ.
        // The 30 frames are still 1 s of unscaled time, twice the reload clip, so the unscaled
        // animator has gone through its exit transition back to Idle.
        Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal("Reload", game.GetCurrentStateName());
        Assert.Equal("Idle", ui.GetCurrentStateName());
    }

    /// <summary>
    /// The base layer reads 1 whatever is set, so 0.3 on layer 0 changes nothing. Other layers are
    /// held to 0..1: 7 reads as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f, 1f)]
    [InlineData(1, 0.3f, 0.3f)]
    [InlineData(1, 7f, 1f)]
    [InlineData(1, -1f, 0f)]
    public void LayerWeightsAreClampedAndTheBaseLayerStaysFull(int layer, float set, float expected)
    {
        var a = NewAnimator(Weapon());
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(layer == 0 ? 1f : 0.75f, a.GetLayerWeight(layer));
        a.SetLayerWeight(layer, set);
        Assert.Equal(expected, a.GetLayerWeight(layer));
    }

    [Fact]
    public void AMissingLayerIsReportedAndIgnored()
    {
        var a = NewAnimator(Weapon());
        a.SetLayerWeight(5, 1f);
        Assert.Equal(0f, a.GetLayerWeight(5));
        // One warning for the two calls together: only one of setting and reading a missing layer
        // reports it.
        Assert.Single(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ATransitionOnAnUndeclaredParameterIsReportedAndNeverTaken()
    {
        // The expected error is registered before the controller is built, ahead of anything that
        // could log it.
        LogGuard.Expect("unknown parameter 'typo'");
        var c = new AnimatorController("broken");
        c.BaseLayer.AddState("A");
        c.BaseLayer.AddState("B");
        c.BaseLayer.AddTransition("A", "B").When("typo");
        var a = NewAnimator(c);
        // Several frames, so that a condition which cannot be evaluated is shown to stay false and
        // not just to be late.
        host.Step(5);
        Assert.Equal("A", a.GetCurrentStateName());
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("unknown parameter 'typo'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnyStateTransitionsWinAndDoNotRestartTheirOwnState()
    {
        var c = new AnimatorController("actor").AddBool("dead");
        c.BaseLayer.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        c.BaseLayer.AddState("Dead", new AnimationClip("dead", 1f));
        c.BaseLayer.AddAnyStateTransition("Dead").When("dead");
        var a = NewAnimator(c);
        a.SetBool("dead", true);
        // The bool stays true for all 20 frames, so the any-state condition holds even while Dead
        // is current. Without a restart the 1 s clip is about 0.67 through; restarting in each
        // frame would keep it near 0 and fail the last check.
        host.Step(20);
        Assert.Equal("Dead", a.GetCurrentStateName());
        Assert.True(a.GetCurrentState().NormalizedTime > 0.5f);
    }

    [Fact]
    public void EditingTheControllerReachesAnimatorsThatUseIt()
    {
        var c = new AnimatorController("late");
        c.BaseLayer.AddState("A");
        var a = NewAnimator(c);
        // The parameter is added after the animator took the controller, so the animator must not
        // be limited to the parameters that existed at that moment.
        c.AddBool("late bool");
        a.SetBool("late bool", true);
        Assert.True(a.GetBool("late bool"));
    }
}
