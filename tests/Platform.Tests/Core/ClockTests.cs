/*
 * Checks how Clock divides time between frames and physics steps, and how the host's RunFor and
 * RunUntil measure it. StepCounter records what each physics step and frame sees, and the tests
 * compare its lists with the clock after a number of 1/30 s frames. Physics steps run before the
 * frame callback of the same frame, which is how a frame knows its own step count. A new component
 * misses the first frame's step, so tests either step once and clear the lists or allow for it.
 */
namespace Platform.Tests.Core;

public sealed class ClockTests : HostTest
{
    private sealed class StepCounter : Behaviour
    {
        public readonly List<int> StepsPerFrame = new();
        public readonly List<float> DeltaInStep = new();
        public readonly List<float> TimeInStep = new();
        /// <summary>
        /// Steps since the last frame callback, which stores the number and sets it back to 0.
        /// </summary>
        private int steps;

        protected override void OnPhysicsStep()
        {
            steps++;
            DeltaInStep.Add(Clock.DeltaTime);
            TimeInStep.Add(Clock.Time);
            Assert.True(Clock.InPhysicsStep);
        }

        protected override void OnFrame()
        {
            StepsPerFrame.Add(steps);
            steps = 0;
            Assert.False(Clock.InPhysicsStep);
        }
    }

    /// <summary>
    /// Scale, game seconds, total steps and the step counts a single frame may have, over 30
    /// frames. At scale 0.5 a frame adds half a fixed step, so steps come in every other frame: 15
    /// in all.
    /// </summary>
    public static TheoryData<float, double, int, int[]> Scales => new()
    {
        { 1f, 1.0, 30, new[] { 1 } },
        { 0f, 0.0, 0, new[] { 0 } },
        { 0.5f, 0.5, 15, new[] { 0, 1 } },
        { 2f, 2.0, 60, new[] { 2 } },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void TimeScaleDrivesGameTimeAndPhysicsStepsButNotUnscaledTime(float scale, double gameSeconds, int steps, int[] stepPattern)
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Host.Step(); // started; the first frame's step came before that
        counter.StepsPerFrame.Clear();
        counter.DeltaInStep.Clear();
        double time0 = Clock.Time, unscaled0 = Clock.UnscaledTime, fixed0 = Clock.FixedTime;
        Clock.TimeScale = scale;

        Host.Step(30);

        Assert.Equal(gameSeconds, Clock.Time - time0, 4);
        Assert.Equal(1.0, Clock.UnscaledTime - unscaled0, 4);
        // Measured from the unscaled start, so this also requires RealTime and UnscaledTime to
        // agree.
        Assert.Equal(1.0, Clock.RealTime - unscaled0, 4);
        Assert.Equal(gameSeconds, Clock.FixedTime - fixed0, 4);
        Assert.Equal(31, Clock.FrameCount);
        Assert.Equal(steps, counter.StepsPerFrame.Sum());
        Assert.All(counter.StepsPerFrame, n => Assert.Contains(n, stepPattern));
        // Inside a step DeltaTime is the fixed step, whatever the scale; the scale changes how
        // many steps run. Outside, as checked next, it is the scaled frame time.
        Assert.All(counter.DeltaInStep, d => Assert.Equal(1f / 30f, d));
        Assert.Equal(1f / 30f * scale, Clock.DeltaTime, 6);
        Assert.Equal(1f / 30f, Clock.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void FixedFramesOfAThirtiethGiveExactlyOnePhysicsStepEachOverALongRun()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        // 9000 frames, five minutes: rounding that built up would sooner or later give a frame
        // with no step or with two.
        Host.Step(30 * 60 * 5);
        // The first frame's step came before the counter's start.
        Assert.All(counter.StepsPerFrame.Skip(1), n => Assert.Equal(1, n));
        Assert.Equal(Clock.Time, Clock.FixedTime, 3);
    }

    [Fact]
    public void PhysicsStepTimeIsTheFixedClock()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Host.Step(4);
        // The first step is missed, so the list starts at 2/30. The time seen in a step already
        // includes that step.
        Assert.Equal(new[] { 2, 3, 4 }.Select(n => n / 30f), counter.TimeInStep, new FloatNear(1e-5f));
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Nearly equal floats cannot be given matching hashes by value, so one constant keeps the
        /// rule that equal items have equal hashes.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void ASmallerFixedStepRunsSeveralStepsPerFrame()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Host.Step();
        counter.StepsPerFrame.Clear();
        Clock.FixedDeltaTime = 1f / 90f;
        Host.Step(30);
        // Three steps of 1/90 s fit a frame, 90 over the run. Rounding at the edges may move one
        // step into a neighbouring frame, hence the ranges.
        Assert.InRange(counter.StepsPerFrame.Sum(), 89, 91);
        Assert.All(counter.StepsPerFrame, n => Assert.InRange(n, 2, 4));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void ANegativeTimeScaleReadsAsZero(float set, float read)
    {
        Clock.TimeScale = set;
        Assert.Equal(read, Clock.TimeScale);
    }

    [Fact]
    public void RunForAndRunUntilCountUnscaledSeconds()
    {
        Clock.TimeScale = 0f;
        Host.RunFor(1f);
        Assert.Equal(30, Clock.FrameCount);
        // Stops as soon as the condition holds, 10 frames on and well within the 1 s limit. The
        // next call uses up its whole 0.5 s, 15 frames, which makes 55.
        Assert.True(Host.RunUntil(() => Clock.FrameCount == 40, 1f));
        Assert.False(Host.RunUntil(() => false, 0.5f));
        Assert.Equal(55, Clock.FrameCount);
    }
}
