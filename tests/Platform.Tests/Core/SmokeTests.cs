/*
 * Checks the basic life of objects on a Host that each test creates and disposes itself: the order
 * of callbacks, a routine's timed wait and the copying of a hierarchy. Recorder writes its
 * callbacks to a static list that outlives a test, so the tests using it clear the list first.
 * Entries carrying Clock.FrameCount tie an event to the step it happened in.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public sealed class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Label = "";

        protected override void OnWake() => Calls.Add(Label + ":wake");

        protected override void OnStart() => Calls.Add(Label + ":start");

        protected override void OnFrame() => Calls.Add(Label + ":frame" + Clock.FrameCount);

        protected override void OnDestroyed() => Calls.Add(Label + ":destroyed");

        public IEnumerator Count()
        {
            Calls.Add(Label + ":r0");
            yield return new WaitSeconds(0.1f);
            Calls.Add(Label + ":r1@" + Clock.FrameCount);
        }
    }

    [Fact]
    public void ObjectsWakeStartStepAndDestroyInOrder()
    {
        using var host = new Host();
        Recorder.Calls.Clear();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Wake runs inside AddComponent, before the caller has set the label.
        Assert.Equal(new[] { ":wake" }, Recorder.Calls);
        r.Label = "a";
        // The routine runs to its first yield inside this call, so "a:r0" comes before the start,
        // which waits for the first step.
        r.StartRoutine(r.Count());
        Assert.Equal(new[] { ":wake", "a:r0" }, Recorder.Calls);

        host.Step();
        Assert.Equal(new[] { ":wake", "a:r0", "a:start", "a:frame1" }, Recorder.Calls);

        // Destroying takes effect at the end of the next step, so the object still exists here and
        // still gets frame 2.
        World.Destroy(obj);
        Assert.True(obj.Exists());
        host.Step(4);

        // Gone at the end of the next frame, its routine with it (due at frame 3), and never stepped again.
        Assert.False(obj.Exists());
        Assert.Equal(new[] { ":wake", "a:r0", "a:start", "a:frame1", "a:frame2", "a:destroyed" }, Recorder.Calls);
    }

    [Fact]
    public void RoutineWaitsForGameTime()
    {
        using var host = new Host();
        Recorder.Calls.Clear();
        var r = new SceneObject("b").AddComponent<Recorder>();
        r.Label = "b";
        r.StartRoutine(r.Count());
        host.Step(5);
        Assert.Contains("b:r1@3", Recorder.Calls);
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsReferences()
    {
        using var host = new Host();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var rec = root.AddComponent<Holder>();
        rec.Target = child.Transform;
        var copy = World.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(child.Transform, h.Target);
        // A reference to an object inside the copied hierarchy must lead to that object's copy,
        // not to the source's child.
        Assert.Same(copy.Transform.GetChild(0), h.Target);
        // The copied child keeps its local offset under the new root: (10, 0, 0) plus (1, 2, 3),
        // unrotated, gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), h.Target!.Position);
    }

    private sealed class Holder : Behaviour
    {
        public Transform? Target;
    }
}
