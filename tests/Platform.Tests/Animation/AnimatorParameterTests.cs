/*
 * Checks how an animator stores, reports and consumes the parameters its controller declares.
 * Tests set values by name or id, step the host where the animator has to update, and then read
 * back values, the current state and the captured log. Controller supplies one parameter set with
 * defaults that differ from zero or false where that matters, while the trigger tests build small
 * state machines of their own. Host and log capture belong to a single test and are released in
 * reverse order of creation.
 */
namespace Platform.Tests.Animation;

public sealed class AnimatorParameterTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static Animator NewAnimator(AnimatorController controller)
    {
        var animator = new SceneObject("body").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The defaults true, 0.25 and 3 differ from what an unset bool, float or int would hold, so a
    /// test can tell that they were really applied.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("soldier")
            .AddBool("moving")
            .AddBool("dead", defaultValue: true)
            .AddFloat("movement x", 0.25f)
            .AddInt("seated type", 3)
            .AddTrigger("reset");
        c.BaseLayer.AddState("Idle");
        return c;
    }

    [Fact]
    public void ValuesStartAtTheControllerDefaultsAndKeepWhatIsSet()
    {
        var a = NewAnimator(Controller());
        Assert.False(a.GetBool("moving"));
        Assert.True(a.GetBool("dead"));
        Assert.Equal(0.25f, a.GetFloat("movement x"));
        Assert.Equal(3, a.GetInteger("seated type"));
        Assert.False(a.IsTriggerSet("reset"));

        a.SetBool("moving", true);
        a.SetFloat("movement x", -0.5f);
        a.SetInteger("seated type", 1);
        // Steps the animator in between to show that its updates do not put the defaults back.
        host.Step(3);

        Assert.True(a.GetBool("moving"));
        Assert.Equal(-0.5f, a.GetFloat("movement x"));
        Assert.Equal(1, a.GetInteger("seated type"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void IdsReachTheSameValuesAsNames()
    {
        var a = NewAnimator(Controller());
        // Writes through the id and reads through the name, so both must lead to the same stored
        // value.
        a.SetFloat(Animator.ParameterId("movement x"), 2f);
        a.SetTrigger(Animator.ParameterId("reset"));
        Assert.Equal(2f, a.GetFloat("movement x"));
        Assert.True(a.IsTriggerSet("reset"));
    }

    /// <summary>
    /// What happens to the trigger between being set and being checked; each case selects the
    /// trigger and the steps of the theory below.
    /// </summary>
    public enum TriggerFate
    {
        NoTransitionUsesIt,
        ATransitionUsesIt,
        ResetByCode,
    }

    [Theory]
    [InlineData(TriggerFate.NoTransitionUsesIt, true)]
    [InlineData(TriggerFate.ATransitionUsesIt, false)]
    [InlineData(TriggerFate.ResetByCode, false)]
    public void ATriggerStaysSetUntilConsumedOrReset(TriggerFate fate, bool stillSet)
    {
        var c = new AnimatorController("weapon").AddTrigger("fire").AddTrigger("reload");
        c.BaseLayer.AddState("Idle");
        c.BaseLayer.AddState("Fire", new AnimationClip("fire", 0.2f));
        c.BaseLayer.AddTransition("Idle", "Fire").When("fire");
        var a = NewAnimator(c);
        // Only "fire" appears in a transition. "reload" is declared but no transition waits for
        // it, so nothing but ResetTrigger can clear it.
        string trigger = fate == TriggerFate.ATransitionUsesIt ? "fire" : "reload";

        a.SetTrigger(trigger);
        if (fate == TriggerFate.ResetByCode) a.ResetTrigger(trigger);
        // Ten steps outlast the 0.2 s clip, yet Fire stays current because no transition leads out
        // of it.
        host.Step(10);

        Assert.Equal(stillSet, a.IsTriggerSet(trigger));
        Assert.Equal(fate == TriggerFate.ATransitionUsesIt ? "Fire" : "Idle", a.GetCurrentStateName());
    }

    [Fact]
    public void ATriggerSetTwiceBeforeAStepIsUsedOnce()
    {
        var c = new AnimatorController("weapon").AddTrigger("fire");
        var idle = c.BaseLayer.AddState("Idle");
        var fire = c.BaseLayer.AddState("Fire", new AnimationClip("fire", 1f));
        // Both directions wait for the same trigger. If the two sets counted as two uses, the
        // second would lead back to Idle within the three steps.
        idle.AddTransition(fire).When("fire");
        fire.AddTransition(idle).When("fire");
        var a = NewAnimator(c);

        a.SetTrigger("fire");
        a.SetTrigger("fire");
        host.Step(3);

        Assert.Equal("Fire", a.GetCurrentStateName());
        Assert.False(a.IsTriggerSet("fire"));
    }

    /// <summary>
    /// The first case names an unknown parameter, the second an int addressed as a bool.
    /// </summary>
    [Theory]
    [InlineData("no such parameter", "does not exist")]
    [InlineData("seated type", "is a Int, not a Bool")]
    public void AWrongNameOrTypeIsReportedOnceAndChangesNothing(string name, string message)
    {
        var a = NewAnimator(Controller());
        // Five identical calls must leave a single warning, so a mistake repeated on each frame
        // does not flood the log.
        for (int i = 0; i < 5; i++) a.SetBool(name, true);

        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains(message, StringComparison.Ordinal));
        // Still the default of 3, so the call with the wrong type did not write to the int.
        Assert.Equal(3, a.GetInteger("seated type"));
    }

    [Fact]
    public void WithoutAControllerParametersAreIgnoredWithOneWarning()
    {
        // No controller is assigned, so no parameter is declared at all.
        var a = new SceneObject("body").AddComponent<Animator>();
        a.SetBool("moving", true);
        a.SetTrigger("reset");
        host.Step();

        Assert.False(a.GetBool("moving"));
        // Counted after two setters, a step and a getter, so the one warning covers them together.
        Assert.Single(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ACopyStartsFromTheDefaultsNotFromTheOriginalsValues()
    {
        var a = NewAnimator(Controller());
        a.SetBool("moving", true);
        a.SetInteger("seated type", 9);

        // Instantiating the component yields the animator on the copied object.
        var copy = World.Instantiate(a);

        // The controller is shared between the two, while the parameter values belong to each
        // animator: the copy has 3 where the source was set to 9.
        Assert.Same(a.Controller, copy.Controller);
        Assert.False(copy.GetBool("moving"));
        Assert.Equal(3, copy.GetInteger("seated type"));
        // Copying must leave the values of the source animator alone.
        Assert.True(a.GetBool("moving"));
    }
}
