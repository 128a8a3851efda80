namespace Platform.UI;

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle (no layout engine): two anchors
/// as fractions of the parent's rectangle, a pivot as a fraction of its own, the pivot's offset from the
/// anchors' reference point (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span
/// (<see cref="SizeOffset"/>). With both anchors at one point the size offset is simply the size.
/// <para>
/// The object's transform carries the result: its local position is the pivot relative to the parent's
/// pivot, so under a screen canvas <c>Transform.Position</c> is the pivot in screen pixels. Code may move
/// the transform directly; the anchored position follows it (a layout added to an object already placed
/// keeps its place; one added to an unplaced object starts at its anchors' point). A parent's resize keeps the children's
/// anchored positions, as does re-parenting without keeping the world position.
/// </para>
/// </summary>
public sealed class RectLayout : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Persist] private Vector2 anchorMin = Centre;
    [Persist] private Vector2 anchorMax = Centre;
    [Persist] private Vector2 pivot = Centre;
    [Persist] private Vector2 anchoredPosition;
    [Persist] private Vector2 sizeOffset = new(100f, 100f);

    // What this layout last wrote into (or read from) the transform and the reference point it used,
    // to tell other code moving the transform from the layout's own writes.
    [Persist] private Vector2 writtenLocal;
    [Persist] private Vector2 writtenReference;
    [Persist] private bool bound;

    /// <summary>The object's layout, added when it has none.</summary>
    public static RectLayout For(SceneObject obj) => obj.GetComponent<RectLayout>() ?? obj.AddComponent<RectLayout>();

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetGeometry(ref anchorMin, value, "anchor min");
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetGeometry(ref anchorMax, value, "anchor max");
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetGeometry(ref pivot, value, "pivot");
    }

    /// <summary>Size beyond the span of the anchors, in this object's parent units.</summary>
    public Vector2 SizeOffset
    {
        get => sizeOffset;
        set => SetGeometry(ref sizeOffset, value, "size");
    }

    /// <summary>The pivot's offset from the point the anchors give it in the parent's rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncSelf();
            return anchoredPosition;
        }
        set
        {
            if (!Finite(value, "anchored position", anchoredPosition)) return;
            SyncSelf();
            if (IsRootCanvas()) return;
            anchoredPosition = value;
            var reference = ReferencePoint(ParentFrame());
            WriteLocal(reference + anchoredPosition, reference);
        }
    }

    /// <summary>The rectangle's size in its own units (before its transform's scale).</summary>
    public Vector2 Size
    {
        get => ComputeSize();
        set
        {
            if (!Finite(value, "size", ComputeSize())) return;
            SizeOffset = value - (anchorMax - anchorMin) * ParentFrame().Size;
        }
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>The rectangle in its own units, relative to its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The rectangle on the screen in pixels (origin bottom-left, y up); the bounds when rotated.</summary>
    public Rect ScreenRect
    {
        get
        {
            SyncUpward();
            return ScreenRectOfSynced();
        }
    }

    /// <summary>Sets both anchors with one relayout.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (!Finite(min, "anchor min", anchorMin) || !Finite(max, "anchor max", anchorMax)) return;
        if (min == anchorMin && max == anchorMax) return;
        SyncTree();
        anchorMin = min;
        anchorMax = max;
        SyncTree();
    }

    /// <summary>Fills the parent's rectangle: anchors at its corners, no offset, no extra size.</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SizeOffset = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point in this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        SyncUpward();
        var p = Mathx.TransformPoint(new Vector3(screenPoint, 0f), Transform.WorldToLocal);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point in this rectangle's own units (relative to its pivot) on the screen.</summary>
    public Vector2 LocalToScreenPoint(Vector2 localPoint)
    {
        SyncUpward();
        var p = Mathx.TransformPoint(new Vector3(localPoint, 0f), Transform.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point inside the rectangle as fractions of its size (0 at the left/bottom edge, 1 at the right/top).</summary>
    public Vector2 ScreenToNormalizedPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocalPoint(screenPoint);
        var size = ComputeSize();
        return new Vector2(size.X != 0f ? local.X / size.X + pivot.X : 0f, size.Y != 0f ? local.Y / size.Y + pivot.Y : 0f);
    }

    // Layout --------------------------------------------------------------------------------------

    /// <summary>The parent's rectangle, or none when the parent has no layout.</summary>
    internal LayoutFrame ParentFrame()
    {
        var parent = Transform.Parent;
        var layout = parent?.Owner.GetComponent<RectLayout>();
        return layout == null ? LayoutFrame.None : new LayoutFrame(layout.ComputeSize(), layout.pivot);
    }

    internal Vector2 ComputeSize() => IsRootCanvas() ? RootCanvasSize() : SizeIn(ParentFrame());

    internal Vector2 SizeIn(LayoutFrame parent) => (anchorMax - anchorMin) * parent.Size + sizeOffset;

    internal Vector2 FrameSize(LayoutFrame parent, bool isRootCanvas) => isRootCanvas ? RootCanvasSize() : SizeIn(parent);

    internal Vector2 PivotValue => pivot;

    /// <summary>Where the anchors put the pivot before the anchored offset, relative to the parent's pivot.</summary>
    private Vector2 ReferencePoint(LayoutFrame parent) =>
        (anchorMin + (anchorMax - anchorMin) * pivot - parent.Pivot) * parent.Size;

    /// <summary>A screen canvas at the top of a UI hierarchy: it covers the screen whatever its own values say.</summary>
    internal bool IsRootCanvas()
    {
        if (Owner.GetComponent<Canvas>() == null) return false;
        return !IsUnderCanvas(Transform);
    }

    internal static bool IsUnderCanvas(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p.Owner.GetComponent<Canvas>() != null) return true;
        }
        return false;
    }

    private Vector2 RootCanvasSize()
    {
        var screen = Owner.Host.Module<ScreenState>();
        float scale = Owner.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        return new Vector2(screen.Width, screen.Height) / scale;
    }

    /// <summary>Brings the transform in line with the layout, or the layout with a transform other code moved.</summary>
    internal void SyncSelf() => SyncSelf(ParentFrame(), IsRootCanvas());

    internal void SyncSelf(LayoutFrame parent, bool isRootCanvas)
    {
        if (isRootCanvas)
        {
            PlaceRootCanvas();
            return;
        }
        var reference = ReferencePoint(parent);
        var local = Transform.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        if (!bound && current == Vector2.Zero)
        {
            // A new layout on an object nobody placed starts at its anchors' point.
            WriteLocal(reference + anchoredPosition, reference);
            return;
        }
        if (!bound || current != writtenLocal)
        {
            // Other code placed the transform: the anchored position follows it.
            anchoredPosition = current - reference;
            writtenLocal = current;
            writtenReference = reference;
            bound = true;
            return;
        }
        if (reference == writtenReference) return;
        WriteLocal(reference + anchoredPosition, reference);
    }

    private void WriteLocal(Vector2 want, Vector2 reference)
    {
        var t = Transform;
        var local = t.LocalPosition;
        if (local.X != want.X || local.Y != want.Y) t.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        writtenLocal = want;
        writtenReference = reference;
        bound = true;
    }

    private void PlaceRootCanvas()
    {
        var t = Transform;
        var screen = Owner.Host.Module<ScreenState>();
        float scale = Owner.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var want = new Vector3(pivot.X * screen.Width, pivot.Y * screen.Height, 0f);
        if (t.Parent == null)
        {
            if (t.LocalPosition != want) t.LocalPosition = want;
        }
        else if (Vector3.DistanceSquared(t.Position, want) > 1e-6f)
        {
            t.Position = want;
        }
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var scaleVector = new Vector3(scale, scale, 1f);
        if (t.LocalScale != scaleVector) t.LocalScale = scaleVector;
        var local = t.LocalPosition;
        writtenLocal = new Vector2(local.X, local.Y);
        writtenReference = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        bound = true;
    }

    /// <summary>Syncs this layout and everything below it, parents before children.</summary>
    internal void SyncTree()
    {
        bool isRoot = IsRootCanvas();
        SyncNode(this, ParentFrame(), isRoot, isRoot || IsUnderCanvas(Transform));
    }

    private static void SyncNode(RectLayout node, LayoutFrame parent, bool isRootCanvas, bool underCanvas)
    {
        node.SyncSelf(parent, isRootCanvas);
        var frame = new LayoutFrame(node.FrameSize(parent, isRootCanvas), node.pivot);
        SyncChildren(node.Transform, frame, underCanvas || node.Owner.GetComponent<Canvas>() != null);
    }

    private static void SyncChildren(Transform t, LayoutFrame frame, bool underCanvas)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var layout = child.Owner.GetComponent<RectLayout>();
            if (layout != null)
            {
                bool root = !underCanvas && child.Owner.GetComponent<Canvas>() != null;
                SyncNode(layout, frame, root, underCanvas || root);
            }
            else
            {
                SyncChildren(child, LayoutFrame.None, underCanvas || child.Owner.GetComponent<Canvas>() != null);
            }
        }
    }

    /// <summary>Syncs the layouts above and then this one, so the transform chain is current.</summary>
    internal void SyncUpward()
    {
        var parent = Transform.Parent;
        parent?.Owner.GetComponent<RectLayout>()?.SyncUpward();
        SyncSelf();
    }

    /// <summary>The screen rectangle from the current transforms (the caller has synced them).</summary>
    internal Rect ScreenRectOfSynced() => ScreenRectOf(ComputeSize());

    internal Rect ScreenRectOf(Vector2 size)
    {
        var min = -pivot * size;
        var max = min + size;
        var m = Transform.LocalToWorld;
        var a = Mathx.TransformPoint(new Vector3(min.X, min.Y, 0f), m);
        var b = Mathx.TransformPoint(new Vector3(max.X, min.Y, 0f), m);
        var c = Mathx.TransformPoint(new Vector3(min.X, max.Y, 0f), m);
        var d = Mathx.TransformPoint(new Vector3(max.X, max.Y, 0f), m);
        var lo = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        var hi = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return Rect.FromMinMax(lo, hi);
    }

    private void SetGeometry(ref Vector2 field, Vector2 value, string what)
    {
        if (field == value || !Finite(value, what, field)) return;
        // Take in moves other code made below with the old geometry, then re-place with the new one.
        SyncTree();
        field = value;
        SyncTree();
    }

    private bool Finite(Vector2 value, string what, Vector2 kept)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) return true;
        Log.Error($"{Owner.Name}: {what} {value} is not a finite value; kept {kept}.");
        return false;
    }
}
