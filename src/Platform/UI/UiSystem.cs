namespace Platform.UI;

/// <summary>
/// The UI of one host: its canvases, hit-testing, the selected widget and pointer dispatch. Pointer input
/// arrives from <see cref="InputSystem"/> in the host's input phase, before the per-frame step.
/// <para>
/// Draw order, bottom to top: canvases by sort order (equal orders by creation of their objects), and
/// within a canvas its hierarchy depth-first, parents before children, siblings in order. Hit tests take
/// the topmost active, enabled graphic with its raycast flag set whose rectangle holds the point, under a
/// shown canvas, not blocked by a canvas group and inside every rect mask above it.
/// </para>
/// </summary>
public sealed class UiSystem : IHostModule
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawLists = new();
    private readonly List<Graphic> scratchHits = new();
    private Selectable? selected;
    private ScreenState? screen;
    private int screenVersion;

    public UiSystem() => Pointers = new PointerDispatcher(this);

    public PointerDispatcher Pointers { get; }

    /// <summary>Every woken canvas, in the order they woke.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The selected widget (the last one pressed); an input field takes typed text while selected.</summary>
    public Selectable? Selected => selected.Exists() ? selected : null;

    public void Attach(Host owner)
    {
        screen = owner.Module<ScreenState>();
        screenVersion = screen.Version;
        // Before pointer dispatch, so a new screen size is laid out before anything is hit-tested.
        owner.AddHook(HookPlace.ScreenLayout, FollowScreen);
    }

    /// <summary>The topmost graphic that catches pointers at a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Raycast(screenPoint, scratchHits);
        return scratchHits.Count > 0 ? scratchHits[0] : null;
    }

    /// <summary>Every graphic that catches pointers at a screen point, topmost first; returns the count.</summary>
    public int Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        CollectDrawLists();
        foreach (var canvas in drawLists)
        {
            bool blocks = true;
            var above = canvas.Transform.Parent;
            if (above != null) CanvasGroup.Combine(above, out _, out _, out blocks);
            bool hasClip = InheritedClip(canvas.Transform, out var clip);
            var layout = canvas.Layout;
            bool isRoot = canvas.IsRoot;
            Walk(canvas.Owner, isRoot ? LayoutFrame.None : layout.ParentFrame(), isRoot, true, blocks, hasClip, clip, screenPoint, results);
        }
        results.Reverse();
        return results.Count;
    }

    /// <summary>Selects a widget (null clears); the previous one is told first.</summary>
    public void Select(Selectable? widget)
    {
        var previous = Selected;
        if (previous == widget) return;
        selected = widget;
        previous?.NotifyDeselected();
        if (widget.Exists() && selected == widget) widget.NotifySelected();
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void SubmitFocused()
    {
        if (Selected is InputField field && field.IsFocused) field.Submit();
    }

    internal void TypeIntoFocused(string text)
    {
        if (Selected is InputField field && field.IsFocused)
        {
            field.TypeText(text);
            return;
        }
        Log.Warning($"Typed \"{text}\" with no input field focused; ignored.");
    }

    /// <summary>
    /// Re-places the canvases' transforms after the screen changed. Rectangles read through a layout
    /// follow a new size at once; transforms read directly follow here, at the start of the next frame.
    /// </summary>
    private void FollowScreen()
    {
        if (screen == null || screen.Version == screenVersion) return;
        screenVersion = screen.Version;
        RelayoutRootCanvases();
    }

    private void RelayoutRootCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Exists() && c.IsRoot) c.Layout.SyncTree();
        }
    }

    private void CollectDrawLists()
    {
        drawLists.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Exists() || !c.StartsDrawList || !c.IsShown) continue;
            // Insertion keeps equal sort orders in creation order of their objects.
            int at = drawLists.Count;
            while (at > 0 && Before(c, drawLists[at - 1])) at--;
            drawLists.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Owner.Id < b.Owner.Id);

    private static void Walk(SceneObject obj, LayoutFrame parentFrame, bool isRootCanvas, bool isStart, bool blocks,
        bool hasClip, Rect clip, Vector2 point, List<Graphic> results)
    {
        if (!obj.ActiveSelf) return;
        RectLayout? layout = null;
        bool masks = false;
        bool groupReset = false;
        bool groupBlocks = true;
        int count = obj.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            switch (obj.ComponentAt(i))
            {
                case Canvas c when !isStart:
                    // A hidden nested canvas hides its widgets; one with its own sorting is its own draw list.
                    if (!c.Enabled || c.OverrideSorting) return;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    groupBlocks &= g.BlocksRaycasts;
                    groupReset |= g.IgnoreParentGroups;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    masks = true;
                    break;
                case RectLayout r:
                    layout = r;
                    break;
            }
        }
        blocks = groupReset ? groupBlocks : blocks && groupBlocks;

        var frame = LayoutFrame.None;
        if (layout != null)
        {
            layout.SyncSelf(parentFrame, isRootCanvas);
            var size = layout.FrameSize(parentFrame, isRootCanvas);
            frame = new LayoutFrame(size, layout.PivotValue);
            Rect rect = default;
            bool rectKnown = false;
            if (blocks && (!hasClip || clip.Contains(point)))
            {
                for (int i = 0; i < count; i++)
                {
                    if (obj.ComponentAt(i) is not Graphic g || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                    if (!rectKnown)
                    {
                        rect = layout.ScreenRectOf(size);
                        rectKnown = true;
                    }
                    if (rect.Contains(point)) results.Add(g);
                }
            }
            if (masks)
            {
                if (!rectKnown) rect = layout.ScreenRectOf(size);
                clip = hasClip ? Intersect(clip, rect) : rect;
                hasClip = true;
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i).Owner, frame, false, false, blocks, hasClip, clip, point, results);
        }
    }

    /// <summary>The rect masks above a canvas that overrides sorting still clip it.</summary>
    private static bool InheritedClip(Transform start, out Rect clip)
    {
        clip = default;
        bool has = false;
        for (var t = start.Parent; t != null; t = t.Parent)
        {
            var mask = t.Owner.GetComponent<RectMask>();
            if (mask == null || !mask.IsActiveAndEnabled) continue;
            var r = mask.Layout.ScreenRect;
            clip = has ? Intersect(clip, r) : r;
            has = true;
        }
        return has;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
