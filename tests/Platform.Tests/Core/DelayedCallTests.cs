/*
 * Exercises calls scheduled by method name through CallLater and CallRepeating, and the immediate
 * sends made through Messages.Send. The caller classes write a line to the shared Journal when a
 * method is reached; the tests schedule calls, advance frames with Host.Step and compare the
 * Journal with the expected lines in exact order. A step moves game time on by 1/30 s, so a call
 * made before the first step with a delay of 0.1 falls due in frame 3. Since the Journal keeps
 * growing, a test with two rounds clears it in between.
 */
namespace Platform.Tests.Core;

public sealed class DelayedCallTests : HostTest
{
    public class BaseCaller : Behaviour
    {
        protected virtual void Fire() => Journal.Add("base Fire");

        private void Secret() => Journal.Add("base Secret");

        private void BaseOnly() => Journal.Add("base BaseOnly");

        /// <summary>
        /// DerivedCaller adds an overload that takes an int, so a lookup by name alone finds two
        /// candidates and has to settle on this one when no argument is given.
        /// </summary>
        public void Overloaded() => Journal.Add("base Overloaded()");

        /// <summary>
        /// Writes the frame number, so a test can tell in which frame a call ran as well as how
        /// often.
        /// </summary>
        public void Tick() => Journal.Add("tick@" + Clock.FrameCount);

        public void Say(string word) => Journal.Add("say " + word);
    }

    public sealed class DerivedCaller : BaseCaller
    {
        protected override void Fire() => Journal.Add("derived Fire");

        /// <summary>
        /// A private method can't override, so this is a second, unrelated Secret, and the lookup
        /// has to prefer it to the one in the base.
        /// </summary>
        private void Secret() => Journal.Add("derived Secret");

        private void OnlyHere() => Journal.Add("derived OnlyHere");

        public void Overloaded(int unused) => Journal.Add("derived Overloaded(int) " + unused);

        public void A() => Journal.Add("A");

        public void B() => Journal.Add("B");

        public void C() => Journal.Add("C");

        public void Again()
        {
            Journal.Add("again@" + Clock.FrameCount);
            // Reschedules in frames 1 and 2 but not in frame 3, so the chain ends by itself after
            // three runs.
            if (Clock.FrameCount < 3) CallLater(nameof(Again), 0f);
        }
    }

    /// <summary>
    /// Pairs a method name with the line expected from a DerivedCaller. The names are plain strings
    /// because nameof can't reach private or protected members from here. BaseOnly is the hard
    /// case: reflection on a derived type doesn't return the private methods of its base, so a
    /// reflective lookup must visit the base types as well.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Fire", "derived Fire" },
        { "Secret", "derived Secret" },
        { "OnlyHere", "derived OnlyHere" },
        { "BaseOnly", "base BaseOnly" },
        { "Overloaded", "base Overloaded()" },
    };

    /// <summary>
    /// Takes both routes to a method, the delayed call and the immediate message, against one
    /// expectation, so the two must resolve a name alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void ACallByNameReachesTheMostDerivedMethodOfAnyVisibility(string method, string expected)
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        caller.CallLater(method, 0f);
        Host.Step();
        Assert.Equal(new[] { expected }, Journal.Lines);

        Journal.Clear();
        Assert.True(Messages.Send(caller.Owner, method));
        Assert.Equal(new[] { expected }, Journal.Lines);
    }

    public sealed class FailingCaller : BaseCaller
    {
        /// <summary>
        /// Goes up by 1 in Fail and by 10 in Counted, so one number shows how often each ran: 13
        /// means three failures and one counted call.
        /// </summary>
        public int Fails;

        public void Fail()
        {
            // Counts before throwing, so a run that fails still shows in the total.
            Fails++;
            throw new InvalidOperationException("call failed");
        }

        // A result is dropped; the call still runs.
        public int Counted() => Fails += 10;
    }

    [Fact]
    public void EachTypeKeepsItsOwnMethodOfAName()
    {
        // One name, three types: each call must reach its own type's method, whichever ran first.
        Add<DerivedCaller>("derived").CallRepeating("Fire", 0f, 1f / 30f);
        Add<BaseCaller>("base").CallRepeating("Fire", 0f, 1f / 30f);
        // FailingCaller declares no Fire of its own, so this call has to land on the inherited
        // method.
        Add<FailingCaller>("inherits").CallLater("Fire", 0f);
        Host.Step(2);
        // Frame 1 runs all three calls in the order they were scheduled; frame 2 runs just the two
        // repeating ones.
        Assert.Equal(new[] { "derived Fire", "base Fire", "base Fire", "derived Fire", "base Fire" }, Journal.Lines);
    }

    [Fact]
    public void AFailingRepeatingCallIsLoggedEachTimeAndKeepsRepeating()
    {
        LogGuard.Expect("call failed");
        var caller = new SceneObject("c").AddComponent<FailingCaller>();
        caller.CallRepeating(nameof(FailingCaller.Fail), 0f, 1f / 30f);
        caller.CallLater(nameof(FailingCaller.Counted), 0f);
        caller.CallLater(nameof(BaseCaller.Tick), 0f);
        Host.Step(3);

        Assert.Equal(13, caller.Fails);
        // Tick was scheduled behind the failing call and still runs in frame 1, so an exception
        // doesn't cut off the calls that follow it.
        Assert.Equal(new[] { "tick@1" }, Journal.Lines);
        Assert.Equal(3, Logs.Entries.Count(e => e.Level == LogLevel.Exception && e.Text == "InvalidOperationException: call failed"));
        Assert.True(caller.IsCallPending(nameof(FailingCaller.Fail)));
    }

    [Fact]
    public void CallsScheduledAfterOthersRanOrWereCancelledFireOnceEach()
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        var other = new SceneObject("o").AddComponent<DerivedCaller>();
        caller.CallLater(nameof(DerivedCaller.A), 0.05f);
        caller.CallLater(nameof(DerivedCaller.B), 0.05f);
        other.CallRepeating(nameof(BaseCaller.Tick), 0f, 1f / 30f);
        caller.CancelCall(nameof(DerivedCaller.A));
        Host.Step(3);
        other.CancelAllCalls();
        Host.Step();
        // Tick's second run is due at 1/30 s, so in frame 2 it comes ahead of B, which is due at
        // 0.05. Frame 4 adds no line because the repeating call was cancelled before it.
        Assert.Equal(new[] { "tick@1", "tick@2", "B", "tick@3" }, Journal.Lines);

        // New calls now take the places of the ones that ran or were cancelled.
        Journal.Clear();
        caller.CallLater(nameof(DerivedCaller.C), 0f);
        caller.CallLater(nameof(DerivedCaller.A), 0f);
        other.CallLater(nameof(DerivedCaller.B), 0.05f);
        caller.CancelCall(nameof(DerivedCaller.C));
        caller.CallRepeating(nameof(BaseCaller.Tick), 0f, 1f / 30f);
        Host.Step(3);

        // Four frames have passed, so the time is about 0.133 and B falls due at about 0.183,
        // which frame 6 at 0.2 is the first to reach. A runs once, in frame 5, ahead of the Tick
        // scheduled after it.
        Assert.Equal(new[] { "A", "tick@5", "tick@6", "B", "tick@7" }, Journal.Lines);
        Assert.False(caller.IsCallPending(nameof(DerivedCaller.A)));
        Assert.False(other.IsAnyCallPending());
        Assert.True(caller.IsCallPending(nameof(BaseCaller.Tick)));
    }

    /// <summary>
    /// Send tells through its result whether a receiver was found: an unknown name gives false and
    /// leaves no line in the Journal.
    /// </summary>
    [Fact]
    public void AMessageCarriesItsArgumentAndMayTargetAComponent()
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        Assert.True(Messages.Send(caller.Owner, nameof(BaseCaller.Say), "hello"));
        Assert.True(Messages.Send(caller, nameof(BaseCaller.Say), "again"));
        Assert.False(Messages.Send(caller.Owner, "Nobody"));
        Assert.Equal(new[] { "say hello", "say again" }, Journal.Lines);
    }

    /// <summary>
    /// A name that can't be resolved costs one logged error, and the valid call behind it still
    /// runs in the same frame.
    /// </summary>
    [Fact]
    public void AMissingMethodIsLoggedAndNothingElseHappens()
    {
        LogGuard.Expect("does not exist");
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        caller.CallLater("Missing", 0f);
        caller.CallLater(nameof(DerivedCaller.A), 0f);
        Host.Step();
        Assert.Equal(new[] { "A" }, Journal.Lines);
        Assert.Single(Logs.Errors);
    }

    public static TheoryData<string> Pauses => new() { "disabled component", "inactive object", "inactive parent" };

    /// <summary>
    /// Pending calls depend on the component existing, not on its being enabled or active: the
    /// pause is applied before the first step, yet Tick runs in all three frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pauses))]
    public void DelayedCallsRunOnADisabledComponentAndAnInactiveObject(string how)
    {
        var parent = new SceneObject("parent");
        var caller = Add<DerivedCaller>("c", parent);
        caller.CallRepeating(nameof(BaseCaller.Tick), 0f, 1f / 30f);
        if (how == "disabled component") caller.Enabled = false;
        if (how == "inactive object") caller.Owner.SetActive(false);
        if (how == "inactive parent") parent.SetActive(false);
        Host.Step(3);
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@3" }, Journal.Lines);
        Assert.True(caller.IsCallPending(nameof(BaseCaller.Tick)));
    }

    /// <summary>
    /// The last entry has no case of its own in the switch and takes the default branch, so a new
    /// entry without a case would quietly test CancelAllCalls again.
    /// </summary>
    public static TheoryData<string> Ends => new()
    {
        "destroy", "destroy immediately", "destroy object", "destroy parent", "cancel by name", "cancel all",
    };

    /// <summary>
    /// The calls are due in frame 3, while a deferred destroy takes effect at the end of frame 1,
    /// so each way of ending them acts in time. B, on a caller left alone, proves that the run does
    /// reach the due time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void DestroyAndCancelEndPendingCalls(string how)
    {
        var parent = new SceneObject("parent");
        var caller = Add<DerivedCaller>("c", parent);
        var other = Add<DerivedCaller>("other");
        caller.CallLater(nameof(DerivedCaller.A), 0.1f);
        caller.CallRepeating(nameof(BaseCaller.Tick), 0.1f, 0.1f);
        other.CallLater(nameof(DerivedCaller.B), 0.1f);
        switch (how)
        {
            case "destroy": World.Destroy(caller); break;
            case "destroy immediately": World.DestroyImmediate(caller); break;
            case "destroy object": World.Destroy(caller.Owner); break;
            case "destroy parent": World.Destroy(parent); break;
            case "cancel by name":
                caller.CancelCall(nameof(DerivedCaller.A));
                caller.CancelCall(nameof(BaseCaller.Tick));
                break;
            default: caller.CancelAllCalls(); break;
        }
        Host.Step(10);

        Assert.Equal(new[] { "B" }, Journal.Lines);
        // The caller may be destroyed by now, and the query must still answer false.
        Assert.False(caller.IsAnyCallPending());
    }

    /// <summary>
    /// A is scheduled twice, for 0.1 and 0.2, and one cancel by name must remove both. Ten frames
    /// reach about 0.33 s, past both due times, so a leftover would show.
    /// </summary>
    [Fact]
    public void CancellingByNameLeavesTheOtherCalls()
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        caller.CallLater(nameof(DerivedCaller.A), 0.1f);
        caller.CallLater(nameof(DerivedCaller.B), 0.1f);
        caller.CallLater(nameof(DerivedCaller.A), 0.2f);
        caller.CancelCall(nameof(DerivedCaller.A));
        Assert.False(caller.IsCallPending(nameof(DerivedCaller.A)));
        Assert.True(caller.IsCallPending(nameof(DerivedCaller.B)));
        Host.Step(10);
        Assert.Equal(new[] { "B" }, Journal.Lines);
        Assert.False(caller.IsCallPending(nameof(DerivedCaller.B)));
    }

    [Fact]
    public void CallsFireInDueOrderAndFirstInFirstOutAtEqualDueTimes()
    {
        var first = new SceneObject("first").AddComponent<DerivedCaller>();
        var second = new SceneObject("second").AddComponent<DerivedCaller>();
        // All fall due in frame 3; C is due a little earlier, the rest at the same time.
        second.CallLater(nameof(DerivedCaller.B), 0.1f);
        first.CallLater(nameof(DerivedCaller.A), 0.1f);
        second.CallLater(nameof(DerivedCaller.A), 0.1f);
        first.CallLater(nameof(DerivedCaller.C), 0.09f);
        Host.Step(2);
        Assert.Empty(Journal.Lines);
        Host.Step();
        // C was scheduled last but is due first, at 0.09. The three calls due at 0.1 keep their
        // scheduling order across both callers: B of second, A of first, A of second.
        Assert.Equal(new[] { "C", "B", "A", "A" }, Journal.Lines);
    }

    /// <summary>
    /// A row holds the delay, the rate and the frames expected within 14 steps. With 0.1 and 0.2
    /// the call is due at 0.1, 0.3 and 0.5, which are frames 3, 9 and 15, and the last lies beyond
    /// the run.
    /// </summary>
    public static TheoryData<float, float, int[]> Repeats => new()
    {
        // Due at 0, 0.1, 0.2, ...: the first frame at or after each due time.
        { 0f, 0.1f, new[] { 1, 3, 6, 9, 12 } },
        { 0.1f, 0.2f, new[] { 3, 9 } },
        { 0.2f, 1f / 30f, new[] { 6, 7, 8, 9, 10, 11, 12, 13, 14 } },
        // A rate of 0 makes it a one-shot call.
        { 0.1f, 0f, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void RepeatingCallsFireAtTheirRate(float delay, float rate, int[] frames)
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        caller.CallRepeating(nameof(BaseCaller.Tick), delay, rate);
        Host.Step(14);
        Assert.Equal(frames.Select(f => "tick@" + f), Journal.Lines);
    }

    /// <summary>
    /// Again asks for a delay of 0, so without the wait for the next frame its calls would chain
    /// within a single one. The two steps after frame 3 show that the chain has ended.
    /// </summary>
    [Fact]
    public void ACallScheduledByADelayedCallWaitsForTheNextFrame()
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        caller.CallLater(nameof(DerivedCaller.Again), 0f);
        Host.Step(5);
        Assert.Equal(new[] { "again@1", "again@2", "again@3" }, Journal.Lines);
    }

    /// <summary>
    /// With a time scale of 0 game time stands still, so the ten frames use up none of the 0.1 s
    /// delay and the call still needs its full three frames afterwards.
    /// </summary>
    [Fact]
    public void GameTimeDrivesCallsSoAPauseHoldsThem()
    {
        var caller = new SceneObject("c").AddComponent<DerivedCaller>();
        caller.CallLater(nameof(DerivedCaller.A), 0.1f);
        Clock.TimeScale = 0f;
        Host.Step(10);
        Assert.Empty(Journal.Lines);
        Clock.TimeScale = 1f;
        Host.Step(3);
        Assert.Equal(new[] { "A" }, Journal.Lines);
    }
}
