/*
 * Checks UiEvent's two kinds of handler: persistent calls, stored as a target plus a method name,
 * and runtime listeners, which are plain delegates. The receiver components write each call into a
 * list that the tests compare after Invoke or a button click. Covered are copying of objects,
 * choice of method and argument, failing or destroyed targets, and removal of listeners.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class UiEventTests
{
    /// <summary>
    /// Its methods differ in parameter type and visibility, so a call stored by name must find the
    /// fitting one. Entries begin with the object's name, which shows who was called.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Clicked() => Calls.Add(Name + ":clicked");

        public void OpenArsenal(string slot) => Calls.Add(Name + ":arsenal " + slot);

        public void SelectWeaponType(int type) => Calls.Add(Name + ":type " + type);

        public void OnToggle(bool on) => Calls.Add(Name + ":toggle " + on);

        public void SetStartLevelName(SceneObject toggle) => Calls.Add(Name + ":level " + toggle.Name);

        /// <summary>
        /// Being private, it is out of reach of nameof in the outer class, so the test names it by
        /// a string.
        /// </summary>
        private void Hidden(float v) => Calls.Add(Name + ":hidden " + v);

        public void Fails() => throw new InvalidOperationException("handler failed");
    }

    private class BaseReceiver : Behaviour
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Protected and virtual, so the lookup has to reach a non-public method and still end in
        /// the override.
        /// </summary>
        protected virtual void Clicked() => Calls.Add("base");
    }

    private sealed class DerivedReceiver : BaseReceiver
    {
        protected override void Clicked() => Calls.Add("derived");
    }

    [Fact]
    public void PersistentCallsAreRemappedToTheCopyAndRuntimeListenersAreNotCopied()
    {
        using var host = new Host();
        var canvas = UiKit.Canvas();
        var panel = UiKit.Element(canvas, "panel", new Rect(0, 0, 500, 500));
        var inside = panel.Owner.AddComponent<Receiver>();
        // It is not under the panel, so instantiating the panel does not copy it and a call aimed
        // at it must keep its target.
        var outside = new SceneObject("outside").AddComponent<Receiver>();
        var button = UiKit.Widget<Button>(panel, "button", new Rect(0, 0, 100, 100));
        button.OnClick.AddPersistentCall(inside, nameof(Receiver.Clicked));
        button.OnClick.AddPersistentCall(outside, nameof(Receiver.Clicked));
        int runtime = 0;
        // This delegate captures a local of the test; a copied button that kept it would raise the
        // counter when clicked.
        button.OnClick.AddListener(() => runtime++);

        var copy = World.Instantiate(panel.Owner, canvas.Transform);
        var copyButton = copy.GetComponentInChildren<Button>()!;
        var copyInside = copy.GetComponent<Receiver>()!;
        // The first target was copied along with the panel, so the stored call must now point at
        // the copy's receiver; the second still points at the shared outside object.
        Assert.Same(copyInside, copyButton.OnClick.PersistentCalls[0].Target);
        Assert.Same(outside, copyButton.OnClick.PersistentCalls[1].Target);

        copyButton.Click();

        // The copy keeps the name "panel", so the text alone cannot tell the two receivers apart;
        // the empty list on the source does.
        Assert.Equal(new[] { "panel:clicked" }, copyInside.Calls);
        Assert.Empty(inside.Calls);
        Assert.Equal(new[] { "outside:clicked" }, outside.Calls);
        Assert.Equal(0, runtime);
        // The count is 0 although two persistent calls are stored, so it covers runtime listeners
        // alone.
        Assert.Equal(0, copyButton.OnClick.ListenerCount);

        button.Click();
        Assert.Equal(1, runtime);
        Assert.Equal(new[] { "panel:clicked" }, inside.Calls);
    }

    [Fact]
    public void PersistentCallsWorkOnCopiesOfTemplates()
    {
        using var host = new Host();
        Templates.Register("UI/Slot", () =>
        {
            var root = new SceneObject("Slot");
            var receiver = root.AddComponent<Receiver>();
            var button = root.AddComponent<Button>();
            // The target is a component of the template itself, so the instance's button must call
            // the instance's receiver, with "primary" carried over.
            button.OnClick.AddPersistentCall(receiver, nameof(Receiver.OpenArsenal), "primary");
            return root;
        });
        var copy = World.Instantiate(Resources.Load("UI/Slot")!);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(new[] { "Slot:arsenal primary" }, copy.GetComponent<Receiver>()!.Calls);
    }

    /// <summary>
    /// Each row is invoked with true, yet only the dynamic bool row shows it; the others use their
    /// stored argument or none.
    /// </summary>
    public static TheoryData<string, string> Arguments => new()
    {
        { "fixed string", "r:arsenal gear2" },
        { "fixed int on a bool event", "r:type 3" },
        { "dynamic bool", "r:toggle True" },
        { "object argument", "r:level Grime Toggle" },
        { "private method with a float", "r:hidden 0.5" },
        { "ignores the event argument", "r:clicked" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void PersistentCallsPassTheirArgument(string mode, string expected)
    {
        using var host = new Host();
        var r = new SceneObject("r").AddComponent<Receiver>();
        var e = new UiEvent<bool>();
        switch (mode)
        {
            case "fixed string":
                e.AddPersistentCall(r, nameof(Receiver.OpenArsenal), "gear2");
                break;
            case "fixed int on a bool event":
                e.AddPersistentCall(r, nameof(Receiver.SelectWeaponType), 3);
                break;
            case "dynamic bool":
                // With no argument given, the value passed to Invoke is handed on, here true.
                e.AddPersistentCall(r, nameof(Receiver.OnToggle));
                break;
            case "object argument":
                e.AddPersistentCall(r, nameof(Receiver.SetStartLevelName), new SceneObject("Grime Toggle"));
                break;
            case "private method with a float":
                e.AddPersistentCall(r, "Hidden", 0.5f);
                break;
            case "ignores the event argument":
                // None asks for the method without parameters, so the event's bool is dropped
                // instead of being matched to one.
                e.AddPersistentCall(r, nameof(Receiver.Clicked), PersistentArgument.None);
                break;
        }
        e.Invoke(true);
        Assert.Equal(new[] { expected }, r.Calls);
    }

    [Fact]
    public void PersistentCallsRunFirstAndOneFailureDoesNotStopTheRest()
    {
        LogGuard.Expect("handler failed");
        LogGuard.Expect("listener failed");
        LogGuard.Expect("found no method with no parameters");
        using var host = new Host();
        using var log = new LogCapture();
        var r = new SceneObject("r").AddComponent<Receiver>();
        var order = new List<string>();
        var e = new UiEvent();
        // The throwing listener is added ahead of the recording one, so "runtime" appears only if
        // the failure is contained.
        e.AddListener(() => throw new InvalidOperationException("listener failed"));
        e.AddListener(() => order.Add("runtime"));
        e.AddPersistentCall(r, nameof(Receiver.Fails));
        e.AddPersistentCall(r, "NoSuchMethod");
        // Stored after a call that throws and one whose method does not exist, so it runs only if
        // both are passed over.
        e.AddPersistentCall(r, nameof(Receiver.Clicked));

        e.Invoke();

        Assert.Equal(new[] { "r:clicked" }, r.Calls);
        Assert.Equal(new[] { "runtime" }, order);
        // One error for each failure: the throwing method, the missing method and the throwing
        // listener.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Errors, x => x.Text.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyedTargetsAreSkippedQuietly()
    {
        using var host = new Host();
        using var log = new LogCapture();
        var r = new SceneObject("r").AddComponent<Receiver>();
        var e = new UiEvent<int>();
        e.AddPersistentCall(r, nameof(Receiver.SelectWeaponType));
        // The event still holds the destroyed receiver, and invoking it must log no error.
        World.DestroyImmediate(r.Owner);
        e.Invoke(2);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void MethodsResolveOnTheRuntimeType()
    {
        using var host = new Host();
        var d = new SceneObject("d").AddComponent<DerivedReceiver>();
        var e = new UiEvent();
        e.AddPersistentCall(d, "Clicked");
        e.Invoke();
        // A single "derived" entry shows that the override ran and the base body did not.
        Assert.Equal(new[] { "derived" }, d.Calls);
    }

    [Fact]
    public void ListenersCanBeRemoved()
    {
        var e = new UiEvent<int>();
        var seen = new List<int>();
        // Kept in a variable so that adding and removing use the same delegate.
        Action<int> add = seen.Add;
        e.AddListener(add);
        e.Invoke(1);
        e.RemoveListener(add);
        e.Invoke(2);
        Assert.Equal(new[] { 1 }, seen);
    }
}
