namespace Platform.UI;

/// <summary>
/// Turns raw pointer input into widget events, one state per pointer id so several fingers work at once.
/// On down the topmost widget under the pointer is found and the down event bubbles up from it; the object
/// that took it receives the up event wherever the pointer lifts, and a click when it lifts over the same
/// object without having dragged. Drag events go to the nearest drag handler found at
/// the press, once the pointer has moved <see cref="DragThreshold"/> pixels from where it went down.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly UiSystem ui;
    private readonly List<PointerState> active = new();
    private readonly List<PointerState> spare = new();

    internal PointerDispatcher(UiSystem ui) => this.ui = ui;

    /// <summary>Distance in pixels a pointer must move from its press before dragging starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Pointers now down.</summary>
    public int ActiveCount => active.Count;

    /// <summary>The event data of a pointer now down, or null.</summary>
    public PointerEventData? Get(int pointerId) => Find(pointerId)?.Data;

    /// <summary>Whether a pointer now down is over a widget that catches pointers.</summary>
    public bool IsOverUi(int pointerId) => Find(pointerId)?.Data.Hit != null;

    internal void Down(int id, Vector2 position)
    {
        var existing = Find(id);
        if (existing != null) Release(existing, existing.Data.Position);

        var st = spare.Count > 0 ? Pop() : new PointerState();
        active.Add(st);
        var d = st.Data;
        var hit = ui.HitTest(position)?.Owner;
        d.PointerId = id;
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vector2.Zero;
        d.Hit = hit;
        d.PressHit = hit;
        d.IsDragging = false;
        d.PressTime = Clock.Time;
        d.PressTarget = null;
        d.DragTarget = null;
        d.Phase = PointerPhase.Down;

        ui.Select(SelectableAbove(hit));

        var pressed = PointerRouter.Bubble(hit, PointerPhase.Down, d);
        st.Press = pressed ?? PointerRouter.FindHandler(hit, PointerPhase.Click);
        st.Drag = PointerRouter.FindHandler(hit, PointerPhase.Drag);
        st.EligibleForClick = true;
        d.PressTarget = st.Press;
        d.DragTarget = st.Drag;
    }

    internal void Move(int id, Vector2 position)
    {
        var st = Find(id);
        if (st == null) return;
        var d = st.Data;
        d.Delta = position - d.Position;
        d.Position = position;
        d.Hit = ui.HitTest(position)?.Owner;

        if (st.Drag != null && !d.IsDragging && Vector2.Distance(position, d.PressPosition) >= DragThreshold)
        {
            d.IsDragging = true;
            // A drag is not a tap: no click at the end of it.
            st.EligibleForClick = false;
            Deliver(st.Drag, PointerPhase.BeginDrag, d);
            if (st.Press != null && st.Press != st.Drag)
            {
                // The drag takes the press away from whatever else was pressed: it lifts at once.
                Deliver(st.Press, PointerPhase.Up, d);
                st.Press = null;
                d.PressTarget = null;
            }
        }
        if (d.IsDragging && st.Drag != null) Deliver(st.Drag, PointerPhase.Drag, d);
    }

    internal void Up(int id, Vector2 position)
    {
        var st = Find(id);
        if (st == null) return;
        Release(st, position);
    }

    private void Release(PointerState st, Vector2 position)
    {
        var d = st.Data;
        d.Delta = position - d.Position;
        d.Position = position;
        var hit = ui.HitTest(position)?.Owner;
        d.Hit = hit;

        if (st.Press != null)
        {
            Deliver(st.Press, PointerPhase.Up, d);
            if (st.EligibleForClick && PointerRouter.FindHandler(hit, PointerPhase.Click) == st.Press)
            {
                Deliver(st.Press, PointerPhase.Click, d);
            }
        }
        if (d.IsDragging)
        {
            d.Phase = PointerPhase.Drop;
            PointerRouter.Bubble(hit, PointerPhase.Drop, d);
            if (st.Drag != null) Deliver(st.Drag, PointerPhase.EndDrag, d);
        }

        active.Remove(st);
        st.Press = null;
        st.Drag = null;
        d.Hit = d.PressHit = d.PressTarget = d.DragTarget = null;
        d.IsDragging = false;
        spare.Add(st);
    }

    private static void Deliver(SceneObject target, PointerPhase phase, PointerEventData d)
    {
        if (!target.Exists()) return;
        d.Phase = phase;
        PointerRouter.Forward(target, phase, d);
    }

    private static Selectable? SelectableAbove(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var s = t.Owner.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private PointerState? Find(int id)
    {
        foreach (var st in active)
        {
            if (st.Data.PointerId == id) return st;
        }
        return null;
    }

    private PointerState Pop()
    {
        var st = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        return st;
    }

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public SceneObject? Press;
        public SceneObject? Drag;
        public bool EligibleForClick;
    }
}
