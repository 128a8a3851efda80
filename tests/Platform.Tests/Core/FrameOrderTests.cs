/*
 * Pins down the order in which a host frame runs posted actions, hooks, behaviour callbacks,
 * routines, destruction and scene loading, and how a host hands out its modules. The ordering
 * tests register callbacks that append lines to the shared Journal, call Host.Step to run frames,
 * and compare the collected lines with an expected list. The host and an empty Journal come from
 * the HostTest constructor, which runs before each test. Set-up may write lines too, so a test
 * that wants to see one frame alone clears the Journal just before it.
 */
using System.Collections;

namespace Platform.Tests.Core;

public sealed class FrameOrderTests : HostTest
{
    private sealed class Everything : Behaviour
    {
        protected override void OnStart() => Journal.Add("e:start");

        protected override void OnPhysicsStep() => Journal.Add("e:physics");

        protected override void OnFrame() => Journal.Add("e:frame");

        protected override void OnLateFrame() => Journal.Add("e:late");

        protected override void OnGui() => Journal.Add("e:gui");

        public void Delayed() => Journal.Add("delayed-call");
    }

    /// <summary>
    /// Writes nothing until the host resumes it, so the position of its line in the Journal shows
    /// when that kind of wait ends. A null wait resumes after the frame callbacks and delayed
    /// calls.
    /// </summary>
    private static IEnumerator Resume(object? wait, string line)
    {
        yield return wait;
        Journal.Add(line);
    }

    [Fact]
    public void AFrameRunsItsStepsInTheDocumentedOrder()
    {
        foreach (var (phase, line) in new[]
                 {
                     (FramePhase.Input, "input-hook"), (FramePhase.PhysicsSimulate, "simulate-hook"),
                     (FramePhase.PhysicsAfterStep, "after-step-hook"), (FramePhase.Animation, "animation-hook"),
                     (FramePhase.Tween, "tween-hook"), (FramePhase.GuiBegin, "gui-begin-hook"),
                     (FramePhase.GuiEnd, "gui-end-hook"), (FramePhase.EndOfFrame, "end-of-frame-hook"),
                 })
        {
            Host.AddHook(phase, () => Journal.Add(line));
        }
        var e = new SceneObject("e").AddComponent<Everything>();
        // The load below destroys the objects of the old scene, as the lines for "fresh" show.
        // Without this call e would go with them and be missing from the second frame.
        World.KeepAcrossLoads(e.Owner);
        var victim = Add<Probe>("victim");
        Scenes.Register("level", _ => new SceneObject("level", typeof(Probe)));
        Scenes.SceneLoaded += s => Journal.Add("scene-loaded " + s.Name);
        Scenes.SceneLoaded += _ => Journal.Add("second handler");
        // Uses up the start calls of e and victim. "fresh" is added afterwards, so its start falls
        // inside the measured frame, and the clear drops the lines written so far.
        Host.Step();
        Add<Probe>("fresh");
        Journal.Clear();

        Host.Post(() => Journal.Add("posted"));
        e.CallLater(nameof(Everything.Delayed), 0f);
        e.StartRoutine(Resume(WaitEndOfFrame.Instance, "routine end-of-frame"));
        e.StartRoutine(Resume(null, "routine next-frame"));
        e.StartRoutine(Resume(WaitPhysicsStep.Instance, "routine physics"));
        // Destruction waits for the end of the frame: victim still logs its frame line, and its
        // disable and destroy lines come after the end-of-frame hook.
        World.Destroy(victim.Owner);
        // The load is also put off, until after the pending destruction. Both SceneLoaded handlers
        // then run in the order they subscribed, after the new object has woken.
        Scenes.Load("level");
        Host.Step();

        Assert.Equal(
            new[]
            {
                "posted", "input-hook",
                "e:physics", "simulate-hook", "after-step-hook", "routine physics",
                "fresh:start", "e:frame", "victim:frame", "fresh:frame",
                "delayed-call", "routine next-frame",
                "e:late",
                "animation-hook", "tween-hook",
                "gui-begin-hook", "e:gui", "gui-end-hook",
                "routine end-of-frame", "end-of-frame-hook",
                "victim:disable", "victim:destroy",
                "fresh:disable", "fresh:destroy", "level:wake", "level:enable", "scene-loaded level", "second handler",
            },
            Journal.Lines);

        Journal.Clear();
        Host.Step();
        // The object of the loaded scene starts one frame later, after the physics step and just
        // before its first frame call. The seven lines end there; the rest of the frame was
        // checked above.
        Assert.Equal(
            new[] { "input-hook", "e:physics", "simulate-hook", "after-step-hook", "level:start", "e:frame", "level:frame" },
            Journal.Lines.Take(7));
    }

    [Fact]
    public void NamedHooksRunInTheListedOrderThenUnnamedOnesByRegistrationAndCanBeRemoved()
    {
        LogGuard.Expect("hook failed");
        // Has a name so that the same method can be given to RemoveHook later; delegates are equal
        // when method and target match, which two separate lambdas would not be.
        void A() => Journal.Add("a");
        Host.AddHook(FramePhase.Input, A);
        Host.AddHook(HookPlace.ReceivedMessages, () => Journal.Add("received"));
        Host.AddHook(FramePhase.Input, () => throw new InvalidOperationException("hook failed"));
        Host.AddHook(FramePhase.Input, () => Journal.Add("c"));
        Host.AddHook(HookPlace.PathDeliveries, () => Journal.Add("paths"));
        Host.AddHook(HookPlace.FakeHttpAnswers, () => Journal.Add("http"));
        Host.Post(() => Journal.Add("posted"));
        Host.Step();
        Host.RemoveHook(FramePhase.Input, A);
        Host.Step();
        // Named places follow the HookOrder list although they were registered in another order.
        // In the second frame "posted" is missing because a posted action runs once, and "a"
        // because its hook was removed.
        Assert.Equal(new[] { "http", "paths", "posted", "received", "a", "c", "http", "paths", "received", "c" }, Journal.Lines);
        // The throwing hook stays registered, so two steps give two entries. "c", registered after
        // it, still runs in both frames.
        Assert.Equal(2, Logs.Entries.Count(l => l.Level == LogLevel.Exception));
    }

    [Fact]
    public void EveryHookPlaceIsListedOnceAndThePhasesFollowTheFrame()
    {
        var places = HookOrder.Places;
        Assert.Equal(Enum.GetValues<HookPlace>().OrderBy(p => p), places.Select(p => p.Place).OrderBy(p => p));
        Assert.Equal(places.Count, places.Select(p => p.Place).Distinct().Count());
        // Listed phase by phase, in frame order, so the list reads as the frame runs.
        Assert.True(places.Zip(places.Skip(1)).All(pair => pair.First.Phase <= pair.Second.Phase));
        Assert.True(HookOrder.RankOf(HookPlace.PostedActions) < HookOrder.RankOf(HookPlace.ReceivedMessages));
        Assert.Equal(FramePhase.Input, HookOrder.PhaseOf(HookPlace.ReceivedMessages));
    }

    [Fact]
    public void TheGuiPhaseIsTheStartOfTheGuiPass()
    {
        // Registered in the reverse of the expected order, so the phase and not the registration
        // must decide the result.
        Host.AddHook(FramePhase.EndOfFrame, () => Journal.Add("end of frame"));
        Host.AddHook(FramePhase.GuiEnd, () => Journal.Add("end"));
        Host.AddHook(FramePhase.Gui, () => Journal.Add("gui"));
        Host.Step();
        Assert.Equal(new[] { "gui", "end", "end of frame" }, Journal.Lines);
        // GetNames counts an alias as a name of its own, while Distinct folds equal values, so a
        // difference of one means that exactly one name repeats the value of another.
        Assert.Equal(Enum.GetNames<FramePhase>().Length - 1, Enum.GetValues<FramePhase>().Distinct().Count());
    }

    private sealed class Counter : IHostModule
    {
        public int Attached;

        public void Attach(Host host) => Attached++;
    }

    /// <summary>
    /// Turns a list of type arguments into as many distinct module types without declaring a class
    /// for each.
    /// </summary>
    private sealed class Kind<T>
    {
    }

    [Fact]
    public void ManyModuleTypesEachKeepTheirOwnInstancePerHost()
    {
        // More types than a host first makes room for, each with its own instance.
        var kinds = new[]
        {
            typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long),
            typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(bool), typeof(string),
            typeof(object), typeof(Guid), typeof(TimeSpan), typeof(DateTime), typeof(Vector2), typeof(Vector3),
            typeof(Quaternion), typeof(Matrix4x4), typeof(Uri), typeof(Version), typeof(Half), typeof(nint),
        }.Select(t => typeof(Kind<>).MakeGenericType(t)).ToArray();
        // The module type is known only at run time, so the generic method is closed by
        // reflection. GetMethod by name alone needs Host.Module to have a single public overload;
        // a second one would make it throw.
        object ModuleOf(Host host, Type type) =>
            typeof(Host).GetMethod(nameof(Host.Module))!.MakeGenericMethod(type).Invoke(host, null)!;

        var first = kinds.Select(k => ModuleOf(Host, k)).ToArray();
        Assert.Equal(kinds, first.Select(m => m.GetType()));
        // Kind has no Equals of its own, so this compares references: asking again must return the
        // same instances.
        Assert.Equal(first, kinds.Select(k => ModuleOf(Host, k)));
        using var next = new Host();
        // Asks the second host in the opposite order, then turns the results back to line up with
        // kinds. A lookup that relied on the order of first use would return wrong types here.
        var second = kinds.Reverse().Select(k => ModuleOf(next, k)).Reverse().ToArray();
        Assert.Equal(kinds, second.Select(m => m.GetType()));
        Assert.All(first.Zip(second), pair => Assert.NotSame(pair.First, pair.Second));
        Assert.Equal(second, kinds.Select(k => ModuleOf(next, k)));
    }

    [Fact]
    public void AModuleIsCreatedOncePerHostAndAttachedOnce()
    {
        var first = Host.Module<Counter>();
        Assert.Same(first, Host.Module<Counter>());
        Assert.Equal(1, first.Attached);
        using var next = new Host();
        Assert.NotSame(first, next.Module<Counter>());
    }
}
