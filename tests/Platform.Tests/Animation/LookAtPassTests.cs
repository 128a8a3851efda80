/*
 * Checks the look-at pass, in which an Animator calls the ILookAtPass handlers on its own object
 * once a frame. Rig() puts an Aim handler and an Animator on one object; Aim records the order of
 * its callbacks and sets a target, and Counter only counts passes. Look-at position and weights
 * can be set only during the pass but stay readable after it. The later tests change, disable or
 * break handlers between steps and compare the counts.
 */
namespace Platform.Tests.Animation;

public sealed class LookAtPassTests : IDisposable
{
    private readonly Host host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private sealed class Aim : Behaviour, ILookAtPass
    {
        public readonly List<string> Calls = new();
        public Vector3 AimPoint = new(1, 2, 3);
        /// <summary>
        /// When false, the body weight is sent as 0 while the head keeps Weight.
        /// </summary>
        public bool TurnBody = true;
        public float Weight = 1f;
        public bool Throw;

        protected override void OnFrame() => Calls.Add("frame");

        protected override void OnLateFrame() => Calls.Add("late");

        public void OnLookAtPass(Animator animator)
        {
            // The recorded word depends on InLookAtPass, so comparing the call list also checks
            // that the flag is set during the callback.
            Calls.Add(animator.InLookAtPass ? "look-at" : "look-at outside the pass");
            // Throws after the call is recorded and before any look-at value is set.
            if (Throw) throw new InvalidOperationException("broken rig");
            animator.SetLookAtPosition(AimPoint);
            animator.SetLookAtWeight(Weight, TurnBody ? Weight : 0f, Weight, 0f, 0.5f);
        }
    }

    private sealed class Counter : Behaviour, ILookAtPass
    {
        /// <summary>
        /// A copy made by Instantiate starts with the value reached so far, which the last test
        /// counts on.
        /// </summary>
        public int Passes;

        public void OnLookAtPass(Animator animator) => Passes++;
    }

    private static (Animator, Aim) Rig()
    {
        var obj = new SceneObject("animated body");
        // The handler is added before the animator, so the animator has to find handlers whatever
        // side of it they were added on.
        var aim = obj.AddComponent<Aim>();
        var animator = obj.AddComponent<Animator>();
        return (animator, aim);
    }

    [Fact]
    public void ThePassRunsEachFrameAfterTheFrameSteps()
    {
        var (animator, aim) = Rig();
        host.Step(2);
        // Two whole frames in order: the pass comes after both the frame and the late frame
        // callbacks, so a handler can use what they worked out.
        Assert.Equal(new[] { "frame", "late", "look-at", "frame", "late", "look-at" }, aim.Calls);
        Assert.False(animator.InLookAtPass);
    }

    /// <summary>
    /// Weights above 1 are cut to 1, so 3 reads as 1. Body is not multiplied by the overall weight:
    /// 0.8 for both reads as 0.8, not 0.64.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8f, 0.8f)]
    [InlineData(false, 0.8f, 0f)]
    [InlineData(true, 3f, 1f)]
    public void PositionAndWeightsSetInThePassCanBeReadAfterIt(bool turnBody, float weight, float body)
    {
        var (animator, aim) = Rig();
        aim.TurnBody = turnBody;
        aim.Weight = weight;
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), animator.LookAtPosition);
        Assert.Equal(body, animator.LookAtWeights.Body);
        Assert.Equal(MathF.Min(weight, 1f), animator.LookAtWeights.Head);
    }

    [Fact]
    public void SettingLookAtOutsideThePassIsIgnoredWithAWarning()
    {
        var (animator, aim) = Rig();
        // With Aim still enabled, its own pass would write (1, 2, 3) and hide whether the calls
        // below were ignored.
        aim.Enabled = false;
        animator.SetLookAtPosition(new Vector3(9, 9, 9));
        animator.SetLookAtWeight(1f);
        host.Step();
        Assert.Equal(Vector3.Zero, animator.LookAtPosition);
        Assert.Equal(LookAtWeights.None, animator.LookAtWeights);
        // Both setters were refused, yet only one warning is logged.
        Assert.Single(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        LogGuard.Expect("broken rig");
        var (animator, aim) = Rig();
        aim.Throw = true;
        var counter = animator.Owner.AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, counter.Passes);
        // One exception for each of the three frames: a handler that throws is called again in the
        // next frame, not dropped.
        Assert.Equal(3, log.Texts(LogLevel.Exception).Count());
    }

    [Fact]
    public void NoPassRunsForADisabledAnimatorOrADisabledHandler()
    {
        var (animator, _) = Rig();
        var counter = animator.Owner.AddComponent<Counter>();
        animator.Enabled = false;
        host.Step(2);
        Assert.Equal(0, counter.Passes);

        // The roles are swapped, so the second half shows that the handler's own Enabled counts
        // too, with the animator running.
        animator.Enabled = true;
        counter.Enabled = false;
        host.Step(2);
        Assert.Equal(0, counter.Passes);
    }

    /// <summary>
    /// In the first two frames the first handler counts 2. Destroyed at once, it stays at 2;
    /// destroyed at the end of the frame, it still gets the third frame's pass and ends at 3. A
    /// handler added later sees only the last two frames.
    /// </summary>
    public static TheoryData<string, int, int> HandlerChanges => new()
    {
        // Passes seen by the first and by the later handler over 2 + 2 frames.
        { "added later", 4, 2 },
        { "first destroyed at once", 2, 2 },
        { "first destroyed at the end of the frame", 3, 2 },
        // The copy starts from the original's count of 2.
        { "copy made after passes ran", 4, 4 },
    };

    [Theory]
    [MemberData(nameof(HandlerChanges))]
    public void HandlersFollowTheObjectsComponentsAfterPassesRan(string change, int firstPasses, int laterPasses)
    {
        var (animator, _) = Rig();
        var first = animator.Owner.AddComponent<Counter>();
        // Passes must have run before the change, so that a handler list the animator might have
        // kept from them would be out of date.
        host.Step(2);

        Counter later;
        switch (change)
        {
            case "copy made after passes ran":
                // The copy's own handlers answer its own pass; the original's keep theirs.
                var copy = World.Instantiate(animator.Owner);
                later = copy.GetComponent<Counter>()!;
                break;
            default:
                later = animator.Owner.AddComponent<Counter>();
                if (change == "first destroyed at once") World.DestroyImmediate(first);
                if (change == "first destroyed at the end of the frame") World.Destroy(first);
                break;
        }
        host.Step(2);

        // A destroyed component is still an ordinary object in memory, so its count can be read.
        Assert.Equal(firstPasses, first.Passes);
        Assert.Equal(laterPasses, later.Passes);
    }
}
