/*
 * Tests how scene loads fit into the frame loop: when new objects wake and start, when old ones
 * go, when an asynchronous load completes, what survives a load and what an unknown scene does.
 * The constructor fills the build list, menu at 0 and level at 1, and the tests load from it by
 * name or index. A load call only makes a request, so the tests then step Host and read the order
 * of events from Journal, which the probes and handlers write to. Journal is cleared between
 * phases so that an assertion sees one phase only.
 */
using System.Collections;

namespace Platform.Tests.Core;

public sealed class SceneTests : HostTest
{
    public SceneTests()
    {
        Scenes.Register("menu", _ => new SceneObject("menu object", typeof(Probe)));
        Scenes.Register("level", _ =>
        {
            // The order of these calls is the order in which the tests expect the wakes and
            // starts, and their number is the 3 that Waiter reports.
            Add<Probe>("first");
            var second = Add<Probe>("second");
            Add<Probe>("nested", second.Owner);
        });
    }

    public static TheoryData<bool> Modes => new() { false, true };

    [Theory]
    [MemberData(nameof(Modes))]
    public void SceneLoadedComesAfterTheNewScenesWakesAndBeforeItsStartsInSubscriptionOrder(bool async)
    {
        LogGuard.Expect("handler failed");
        Scenes.SceneLoaded += s => Journal.Add($"loaded-1 {s.Name} {s.BuildIndex} {Scenes.Active.Name}");
        Scenes.SceneLoaded += s => Journal.Add($"loaded-2 {s.Name}");
        // It throws from third place, so "loaded-4" in the journal shows that a failing handler
        // does not stop those after it; the exception is logged once instead.
        Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler failed");
        Scenes.SceneLoaded += _ => Journal.Add("loaded-4");

        if (async) Scenes.LoadAsync("level");
        else Scenes.Load(1);
        Assert.Empty(Journal.Lines); // not in the call
        // The two modes may land in different frames, so this runs until the first entry rather
        // than for a fixed number of steps.
        Host.RunUntil(() => Journal.Lines.Count > 0, 1f);
        Assert.Equal(
            new[]
            {
                "first:wake", "first:enable", "second:wake", "second:enable", "nested:wake", "nested:enable",
                "loaded-1 level 1 level", "loaded-2 level", "loaded-4",
            },
            Journal.Lines);
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Exception);

        Journal.Clear();
        Host.Step();
        Assert.Equal(new[] { "first:start", "second:start", "nested:start" }, Journal.Only("start"));
    }

    [Fact]
    public void ASynchronousLoadTakesEffectAtTheEndOfTheFrame()
    {
        var old = Add<Probe>("old");
        // This step gets the old object's start over with, so after the clear the next step's
        // journal begins with its frame.
        Host.Step();
        Journal.Clear();

        Scenes.Load("level");
        Assert.Equal("Startup", Scenes.Active.Name);
        Assert.True(old.Exists());
        Host.Step();

        Assert.Equal("old:frame", Journal.Lines[0]);
        // The old object still gets its whole frame; only then is it disabled and destroyed,
        // before the first new object wakes.
        Assert.Equal(new[] { "old:disable", "old:destroy", "first:wake" }, Journal.Lines.Skip(1).Take(3));
        Assert.Equal("level", Scenes.Active.Name);
        Assert.Equal(1, Scenes.Active.BuildIndex);
        Assert.False(old.Exists());
    }

    [Fact]
    public void AnAsynchronousLoadCompletesInALaterFrameNotInTheCall()
    {
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        // Without this the load would destroy the waiter, and its routine could not resume.
        World.KeepAcrossLoads(waiter.Owner);
        var op = Scenes.LoadAsync("level");
        Assert.False(op.IsDone);
        waiter.StartRoutine(waiter.WaitFor(op));
        int completedAt = -1;
        op.Completed += _ => completedAt = Clock.FrameCount;

        Host.Step();
        Assert.False(op.IsDone);
        Assert.Equal("Startup", Scenes.Active.Name);
        // Steps to frame 4: the load completes in frame 2 and the routine needs one more.
        Host.Step(3);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(2, completedAt);
        Assert.Equal("level", Scenes.Active.Name);
        // The routine resumes after the scene is in place, in the frame after completion.
        Assert.Contains("resumed in level with 3 probes", Journal.Lines);
    }

    private sealed class Waiter : Behaviour
    {
        public IEnumerator WaitFor(AsyncOperation op)
        {
            yield return op;
            Journal.Add($"resumed in {Scenes.Active.Name} with {World.FindAll<Probe>().Length} probes");
        }
    }

    public static TheoryData<string, bool> Keeps => new()
    {
        { "kept root", true },
        { "kept child keeps its root", true },
        { "not kept", false },
    };

    [Theory]
    [MemberData(nameof(Keeps))]
    public void ObjectsKeptAcrossLoadsSurviveAndTheOthersAreDestroyed(string how, bool survives)
    {
        var root = Add<Ticker>("root");
        var child = Add<Ticker>("child", root.Owner);
        var other = Add<Probe>("other");
        if (how == "kept root") World.KeepAcrossLoads(root.Owner);
        // Only the child is named here, yet the root above it must survive too.
        if (how == "kept child keeps its root") World.KeepAcrossLoads(child.Owner);
        root.Begin();
        Host.Step();

        Scenes.Load("menu");
        Host.Step();
        // The second load shows that keeping lasts beyond one load, and that the menu's own object
        // goes with its scene.
        Scenes.Load("level");
        Host.Step();
        Journal.Clear();
        // The journal was just cleared, so a tick or call found now comes from a routine or
        // repeating call that outlived both loads.
        Host.Step(6);

        Assert.Equal(survives, root.Exists());
        Assert.Equal(survives, child.Exists());
        Assert.False(other.Exists());
        Assert.False(World.Find("menu object").Exists());
        Assert.Equal(survives, Journal.Lines.Contains("root:tick"));
        Assert.Equal(survives, Journal.Lines.Contains("root:call"));
        if (survives) Assert.Same(root.Owner, World.Find("root"));
    }

    private sealed class Ticker : Probe
    {
        public void Begin()
        {
            StartRoutine(Tick());
            CallRepeating(nameof(Call), 0f, 0.1f);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return null;
                Journal.Add(Who + ":tick");
            }
        }

        private void Call() => Journal.Add(Who + ":call");
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndNothingChanges()
    {
        LogGuard.Expect("couldn't be loaded because it is not in the build list");
        var keep = Add<Probe>("keep");
        Scenes.Load("nowhere");
        // Index 7 is past the two registered scenes; with the two unknown names that makes the
        // three errors counted below.
        Scenes.Load(7);
        var op = Scenes.LoadAsync("nowhere");
        Host.Step();

        // A failed load still finishes its operation, so a routine yielding on it is not left
        // waiting.
        Assert.True(op.IsDone);
        Assert.True(keep.Exists());
        Assert.Equal("Startup", Scenes.Active.Name);
        Assert.Equal(3, Logs.Errors.Count());
    }

    [Fact]
    public void TheBuildListKeepsRegistrationOrder()
    {
        Assert.Equal(0, Scenes.IndexOf("menu"));
        Assert.Equal(1, Scenes.IndexOf("level"));
        Assert.Equal("level", Scenes.NameAt(1));
        // Registering a known name again returns its old index, 1, and adds no entry, so the count
        // stays 2.
        Assert.Equal(1, Scenes.Register("level", _ => { }));
        Assert.Equal(2, Scenes.Count);
    }
}
