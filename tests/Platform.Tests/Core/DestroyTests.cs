/*
 * Checks when destroyed objects and components go away, and what goes with them. World.Destroy
 * holds its target until a frame end, the first one at or after the delay if there is one, while
 * World.DestroyImmediate acts within the call. The tests read the outcome from Exists and from the
 * Journal lines of probe behaviours. Destroyer issues its destroy from inside a frame pass, and
 * Busy keeps a routine and delayed calls going, so that anything outliving its owner would leave a
 * line.
 */
using System.Collections;

namespace Platform.Tests.Core;

public sealed class DestroyTests : HostTest
{
    /// <summary>Destroys its target from its per-frame step and reports what it sees afterwards.</summary>
    private sealed class Destroyer : Behaviour
    {
        public EngineObject? Target;
        public bool Immediate;

        protected override void OnFrame()
        {
            // Target is also the trigger: it is null until a test sets it and is cleared after
            // use, so a destroy is issued once and not again in the next frame.
            if (Target == null) return;
            if (Immediate) World.DestroyImmediate(Target);
            else World.Destroy(Target);
            // Written right after the call and still inside the frame pass, so its place in the
            // Journal shows which teardown lines came before the call returned.
            Journal.Add("after-call:" + (Target.Exists() ? "exists" : "gone"));
            Target = null;
        }
    }

    public static TheoryData<bool, bool> Destroys => new()
    {
        { false, false },
        { false, true },
        { true, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Destroys))]
    public void DestroyWaitsForTheEndOfTheFrameAndImmediateDestroyDoesNot(bool componentOnly, bool immediate)
    {
        // The victim is created first, so its frame step comes before the destroyer's. That is why
        // victim:frame stands in both expected lists, and an immediate destroy cuts off just the
        // late and gui steps.
        var victim = Add<StepProbe>("victim");
        var destroyer = new SceneObject("destroyer").AddComponent<Destroyer>();
        Host.Step();
        Journal.Clear();

        destroyer.Target = componentOnly ? victim : victim.Owner;
        destroyer.Immediate = immediate;
        Host.Step();

        var expected = immediate
            ? new[] { "victim:physics", "victim:frame", "victim:disable", "victim:destroy", "after-call:gone" }
            : new[] { "victim:physics", "victim:frame", "after-call:exists", "victim:late", "victim:gui", "victim:disable", "victim:destroy" };
        Assert.Equal(expected, Journal.Lines);
        Assert.False(victim.Exists());
        // Destroying the component leaves its owner alive, while destroying the object takes both,
        // so the flag itself is the expected answer.
        Assert.Equal(componentOnly, victim.Owner.Exists());
        if (componentOnly) Assert.Null(victim.Owner.GetComponent<Probe>());
    }

    public static TheoryData<float, int> DelayedDestroys => new()
    {
        { 0f, 1 },
        { 0.05f, 2 },
        { 0.1f, 3 },
        { 1f, 30 },
    };

    /// <summary>
    /// Frame n ends at n/30 s, so a delay of 0.05 is not yet over in frame 1 (0.033) and is met in
    /// frame 2 (0.067). The loop gives up at frame 100, so a destroy that never comes fails the
    /// assertion instead of hanging the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(DelayedDestroys))]
    public void ADelayedDestroyTakesEffectAtTheFirstFrameEndAtOrAfterTheDelay(float delay, int frame)
    {
        var victim = Add<Probe>("victim");
        World.Destroy(victim.Owner, delay);
        int goneAt = 0;
        while (victim.Owner.Exists() && Clock.FrameCount < 100) Host.Step();
        goneAt = Clock.FrameCount;
        Assert.Equal(frame, goneAt);
    }

    public static TheoryData<bool> Immediacy => new() { false, true };

    [Theory]
    [MemberData(nameof(Immediacy))]
    public void DestroyingAnObjectTakesItsWholeSubtreeWithItsRoutinesAndDelayedCalls(bool immediate)
    {
        var root = Add<Busy>("root");
        var child = Add<Busy>("child", root.Owner);
        var grandchild = Add<Busy>("grandchild", child.Owner);
        var bystander = Add<Busy>("bystander");
        var all = new[] { root, child, grandchild, bystander };
        foreach (var b in all) b.Begin();
        Host.Step();
        Journal.Clear();

        if (immediate) World.DestroyImmediate(root.Owner);
        else World.Destroy(root.Owner);
        Host.Step(); // a deferred destroy lets the subtree finish this frame
        // The teardown goes from the root downwards, a parent before its child.
        Assert.Equal(new[] { "root:destroy", "child:destroy", "grandchild:destroy" }, Journal.Only("destroy"));
        Journal.Clear();
        // Twenty frames are about 0.67 s, past both the first repeat at 0.1 and the single call at
        // 0.3, so a call that outlived its owner would have left a ping.
        Host.Step(20);

        foreach (var b in new[] { root, child, grandchild })
        {
            Assert.False(b.Exists());
            Assert.False(b.Owner.Exists());
            Assert.False(b.Transform.Exists());
            // The handle and the component can still be queried after the destroy; they report a
            // stopped routine and no pending call.
            Assert.False(b.Routine!.IsRunning);
            Assert.False(b.IsCallPending(nameof(Busy.Ping)));
        }
        // Only the bystander still ticks and pings.
        Assert.All(Journal.Lines.Where(l => l.Contains("tick") || l.Contains("ping")), l => Assert.StartsWith("bystander", l));
        Assert.Contains("bystander:ping", Journal.Lines);
        Assert.Contains("bystander:tick", Journal.Lines);
        Assert.Null(World.Find("child"));
    }

    private sealed class Busy : Probe
    {
        public Routine? Routine;

        public void Begin()
        {
            Routine = StartRoutine(Tick());
            // Ping is scheduled under one name both as a repeating and as a single call, so a
            // destroy has to remove both kinds.
            CallRepeating(nameof(Ping), 0.1f, 0.1f);
            CallLater(nameof(Ping), 0.3f);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                // Yields before it writes, so a tick line proves that the routine was resumed and
                // not merely started.
                yield return null;
                Journal.Add(Who + ":tick");
            }
        }

        public void Ping() => Journal.Add(Who + ":ping");
    }

    [Fact]
    public void DestroyingAChildDetachesItFromItsParent()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        World.Destroy(child);
        // The destroy is only queued here, so the child still counts until the step ends the
        // frame.
        Assert.Equal(1, root.Transform.ChildCount);
        Host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(root.Exists());
    }

    public static TheoryData<string, bool> ExistCases => new()
    {
        { "null", false },
        { "live-object", true },
        { "live-component", true },
        { "destroyed-object", false },
        { "destroyed-component", false },
        { "component-of-destroyed-object", false },
        { "queued-for-destroy", true },
        { "template-object", true },
    };

    [Theory]
    [MemberData(nameof(ExistCases))]
    public void ExistsIsFalseForNullAndForDestroyedObjects(string what, bool exists)
    {
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>();
        // Picks the subject for the cases that need no further action. The destroyed and queued
        // cases come out as null here and get their subject in the second switch; a misspelt case
        // would stay null and count as not existing.
        EngineObject? subject = what switch
        {
            "null" => null,
            "live-object" => obj,
            "live-component" => probe,
            "template-object" => Templates.Build(() => new SceneObject("t")),
            _ => null,
        };
        switch (what)
        {
            case "destroyed-object":
                subject = obj;
                World.DestroyImmediate(obj);
                break;
            case "destroyed-component":
                subject = probe;
                World.Destroy(probe);
                Host.Step();
                break;
            case "component-of-destroyed-object":
                subject = probe;
                World.Destroy(obj);
                Host.Step();
                break;
            // No step follows, so the object is still waiting for the frame to end and must count
            // as existing.
            case "queued-for-destroy":
                subject = obj;
                World.Destroy(obj);
                break;
        }
        // The subject is null in one case, so Exists has to accept null rather than throw.
        Assert.Equal(exists, subject.Exists());
    }

    [Fact]
    public void DestroyingTwiceOrDestroyingNullIsHarmless()
    {
        var probe = Add<Probe>("a");
        World.Destroy(probe.Owner);
        World.Destroy(probe.Owner);
        World.Destroy(null);
        World.DestroyImmediate(null);
        Host.Step();
        // The object is gone by now, so this pair meets a destroyed target, whereas the repeated
        // call above met one that was still queued. All of them together may leave just one
        // destroy line.
        World.Destroy(probe.Owner);
        World.DestroyImmediate(probe.Owner);
        Host.Step();
        Assert.Single(Journal.Only("destroy"));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// The refusal costs one logged error and the transform stays alive; it goes when its object is
    /// destroyed, as the subtree test checks.
    /// </summary>
    [Fact]
    public void ATransformCannotBeDestroyedAlone()
    {
        LogGuard.Expect("Can't destroy a transform");
        var obj = new SceneObject("a");
        World.DestroyImmediate(obj.Transform);
        Assert.True(obj.Transform.Exists());
        Assert.Single(Logs.Errors);
    }
}
