/*
 * Checks how touches become pointer events on widgets: who receives the press, when movement turns
 * into a drag, and who gets the lift, the click and the drop. A test lays out widgets on a canvas,
 * injects taps, drags or single touches, steps the host, and compares a journal of event names in
 * order. Several widgets often share one journal list, which makes the order between them visible
 * as well. A press binds its pointer to the widget that took it, and later events of that pointer
 * go there even outside the widget's rectangle, except the drop, which goes to what lies under the
 * lift.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointerEventTests
{
    private static readonly Rect Square = new(0, 0, 100, 100);

    /// <summary>
    /// Writes pointer events and frame steps to one list with their frame number, so their order
    /// within a frame can be compared.
    /// </summary>
    private sealed class FrameWatcher : Behaviour, IPointerDownHandler
    {
        public readonly List<string> Journal = new();

        public void OnPointerDown(PointerEventData e) => Journal.Add("down@" + Clock.FrameCount);

        protected override void OnFrame() => Journal.Add("frame@" + Clock.FrameCount);
    }

    [Fact]
    public void PointerEventsArriveBeforeThePerFrameStepOfTheSameFrame()
    {
        using var host = new Host();
        var watcher = UiKit.Widget<FrameWatcher>(UiKit.Canvas(), "pad", Square);
        host.Step();
        // Forgets frame 1, so the expected entries start at frame 2.
        watcher.Journal.Clear();

        host.Input().Down(0, new Vector2(50, 50));
        // Injection alone delivers nothing; the event waits for the next step.
        Assert.Empty(watcher.Journal);
        host.Step();

        Assert.Equal(new[] { "down@2", "frame@2" }, watcher.Journal);
    }

    [Fact]
    public void EventsBubbleToTheNearestParentThatHandlesThem()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        var outer = UiKit.Widget<PointerProbe>(c, "outer", Square);
        var middle = UiKit.Widget<PressProbe>(outer, "middle", Square);
        UiKit.Image(middle, "leaf", Square);
        // Both probes now write to one list, so an event reaching the outer widget would show up
        // in the comparison.
        middle.Journal = outer.Journal;

        host.Step(host.Input().Tap(new Vector2(50, 50)));

        // The tap hits the leaf; down and up bubble to the nearest press handler in the middle. The click
        // handler further out did not take the press, so it gets no click.
        Assert.Equal(new[] { "middle:Down:0", "middle:Up:0" }, outer.Journal);
    }

    [Fact]
    public void ClickGoesToTheObjectThatTookThePress()
    {
        using var host = new Host();
        var probe = UiKit.Widget<PointerProbe>(UiKit.Canvas(), "probe", Square);
        // The icon covers the tapped point and handles no events itself, so the press has to
        // bubble up to the probe, and the click must follow it there.
        UiKit.Image(probe, "icon", new Rect(10, 10, 20, 20));

        host.Step(host.Input().Tap(new Vector2(15, 15)));

        Assert.Equal(new[] { "probe:Down", "probe:Up", "probe:Click" }, probe.Journal);
    }

    public static TheoryData<float, string[]> DragCases => new()
    {
        // Moved less than the drag threshold: still a tap.
        { 6f, new[] { "probe:Down", "probe:Up", "probe:Click" } },
        // Moved further: a drag, and no click after it.
        { 40f, new[] { "probe:Down", "probe:BeginDrag", "probe:Drag", "probe:Drag", "probe:Up", "probe:Drop", "probe:EndDrag" } },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void DragStartsPastTheThresholdAndCancelsTheClick(float distance, string[] expected)
    {
        using var host = new Host();
        var probe = UiKit.Widget<PointerProbe>(UiKit.Canvas(), "probe", new Rect(0, 0, 200, 200));
        var input = host.Input();
        var from = new Vector2(20, 20);

        // The distance is split over 2 moves. With 40 the first move covers 20 pixels, which
        // already starts the drag, so BeginDrag and the first Drag come from the same move and the
        // second move adds another Drag. With 6 the whole path stays under the threshold.
        host.Step(input.Drag(3, from, from + new Vector2(distance, 0), 2));

        Assert.Equal(expected, probe.Journal);
    }

    [Fact]
    public void DragEventsCarryDeltasPositionsAndThePressPosition()
    {
        using var host = new Host();
        var probe = UiKit.Widget<PointerProbe>(UiKit.Canvas(), "pad", new Rect(0, 0, 800, 800));
        var from = new Vector2(100, 100);
        var to = new Vector2(400, 220);

        // The path of (300, 120) in 3 moves gives a delta of (100, 40) for each of them.
        host.Step(host.Input().Drag(7, from, to, 3));

        var drags = probe.Events.Where(e => e.Phase == PointerPhase.Drag).ToArray();
        Assert.Equal(3, drags.Length);
        foreach (var d in drags)
        {
            // Compared to 3 decimals, since the steps are computed in floats.
            Assert.Equal(100f, d.Delta.X, 3);
            Assert.Equal(40f, d.Delta.Y, 3);
            // The press position stays at the start of the gesture while the current position
            // advances.
            Assert.Equal(from, d.Press);
            Assert.Equal(7, d.Id);
        }
        Assert.Equal(to, drags[^1].Position);
        Assert.All(probe.Events, e => Assert.Equal(7, e.Id));
    }

    [Fact]
    public void DragsFollowThePressedWidgetOutsideItsRectAndTheLiftReachesIt()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        var stick = UiKit.Widget<PressProbe>(c, "stick", Square);
        var other = UiKit.Widget<PointerProbe>(c, "other", new Rect(500, 0, 100, 100));
        // The shared list also proves that the other widget receives the drop and nothing else.
        other.Journal = stick.Journal;

        // A single move jumps from inside the stick to inside the other widget, so the drag entry
        // carries the full 500 pixels: the fields are name, phase, pointer id and horizontal
        // delta.
        host.Step(host.Input().Drag(0, new Vector2(50, 50), new Vector2(550, 50), 1));

        // The drop goes to what lies under the lift.
        Assert.Equal(new[] { "stick:Down:0", "stick:Drag:0:500", "stick:Up:0", "other:Drop" }, stick.Journal);
    }

    [Fact]
    public void SeveralFingersAreTrackedApart()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        var stick = UiKit.Widget<PressProbe>(c, "stick", new Rect(0, 0, 300, 300));
        var fire = UiKit.Widget<PressProbe>(c, "fire", new Rect(1500, 0, 300, 300));
        fire.Journal = stick.Journal;
        var input = host.Input();

        input.Down(0, new Vector2(100, 100));
        input.Down(1, new Vector2(1600, 100));
        host.Step();
        input.Move(0, new Vector2(160, 100));
        input.Move(1, new Vector2(1620, 100));
        host.Step();
        // Finger 1 is lifted before finger 0 moves in the same frame, and the journal expects that
        // order: events are delivered in the order they were injected.
        input.Up(1, new Vector2(1620, 100));
        input.Move(0, new Vector2(200, 100));
        host.Step();
        Assert.True(input.IsPointerDown(0));
        Assert.False(input.IsPointerDown(1));
        input.Up(0, new Vector2(200, 100));
        host.Step();

        // The deltas are counted per finger and per move: 160 - 100 = 60 and 1620 - 1600 = 20,
        // then 200 - 160 = 40 for the finger that stays down.
        Assert.Equal(new[]
        {
            "stick:Down:0", "fire:Down:1",
            "stick:Drag:0:60", "fire:Drag:1:20",
            "fire:Up:1", "stick:Drag:0:40",
            "stick:Up:0",
        }, stick.Journal);
    }

    /// <summary>
    /// Handles the press and the lift itself and passes both on to Pad, so the pad sees a whole
    /// gesture that never touched its own rectangle.
    /// </summary>
    private sealed class FireButton : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public PressProbe? Pad;

        public void OnPointerDown(PointerEventData e) => PointerRouter.Forward(Pad, e);

        public void OnPointerUp(PointerEventData e) => PointerRouter.Forward(Pad, e);
    }

    [Fact]
    public void AWidgetCanHandItsEventsToAnother()
    {
        using var host = new Host();
        var c = UiKit.Canvas();
        var pad = UiKit.Widget<PressProbe>(c, "pad", new Rect(0, 0, 900, 900));
        var fire = UiKit.Widget<FireButton>(c, "fire", new Rect(1500, 0, 100, 100));
        fire.Pad = pad;

        // The point lies outside the pad, which ends at x 900, so the pad's entries can only come
        // from forwarding. Pointer id 4 must survive the hand-over.
        host.Step(host.Input().Tap(new Vector2(1550, 50), pointerId: 4));

        Assert.Equal(new[] { "pad:Down:4", "pad:Up:4" }, pad.Journal);
    }

    [Fact]
    public void DisabledAndDeactivatedHandlersReceiveNothingMoreAndNothingBreaks()
    {
        using var host = new Host();
        using var log = new LogCapture();
        var c = UiKit.Canvas();
        var stick = UiKit.Widget<PressProbe>(c, "stick", Square);
        var input = host.Input();

        input.Down(0, new Vector2(50, 50));
        host.Step();
        stick.Enabled = false;
        input.Move(0, new Vector2(90, 50));
        host.Step();
        // Enabled again first, so that the lift tests the deactivated object alone and not the
        // disabled component.
        stick.Enabled = true;
        stick.Owner.SetActive(false);
        input.Up(0, new Vector2(90, 50));
        host.Step();

        // Only the press from before the disabling is recorded; the move and the lift reach
        // nobody, and no error is logged.
        Assert.Equal(new[] { "stick:Down:0" }, stick.Journal);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void PointerOverEmptyScreenIsNotOverUi()
    {
        using var host = new Host();
        UiKit.Widget<PressProbe>(UiKit.Canvas(), "pad", Square);
        var input = host.Input();
        input.Down(0, new Vector2(50, 50));
        input.Down(1, new Vector2(500, 500));
        host.Step();
        Assert.True(host.Ui().Pointers.IsOverUi(0));
        Assert.False(host.Ui().Pointers.IsOverUi(1));
        // The touch on the empty screen counts as active too, although it is over no widget.
        Assert.Equal(2, host.Ui().Pointers.ActiveCount);
    }
}
