namespace Platform.UI;

/// <summary>
/// A viewport onto a larger content rectangle that a drag moves. The position is read and set as the
/// content's anchored position or as a normalised position: x from 0 (left edge shown) to 1 (right edge
/// shown), y from 0 (bottom shown) to 1 (top shown). When the content does not exceed the viewport along
/// an axis it reads 0 for x and 1 for y. Whenever the normalised position has changed by the end of a
/// frame (by a drag or by code moving the content), <see cref="OnValueChanged"/> fires once with it.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Persist] private RectLayout? content;
    [Persist] private RectLayout? viewport;
    [Persist] private bool horizontal = true;
    [Persist] private bool vertical = true;
    [Persist] private ScrollMovement movement = ScrollMovement.Clamped;
    [Persist] private UiEvent<Vector2> onValueChanged = new();
    private bool dragging;
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private Vector2 reported;
    private bool reportedOnce;

    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    public RectLayout? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectLayout Viewport
    {
        get => viewport.Exists() ? viewport : RectLayout.For(Owner);
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public ScrollMovement Movement
    {
        get => movement;
        set => movement = value;
    }

    public bool IsDragging => dragging;

    /// <summary>The content's anchored position: its offset inside the viewport, in the content's parent units.</summary>
    public Vector2 ContentOffset
    {
        get => content.Exists() ? content.AnchoredPosition : Vector2.Zero;
        set
        {
            if (content.Exists()) content.AnchoredPosition = value;
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!content.Exists()) return;
        dragging = true;
        dragStartContent = content.AnchoredPosition;
        // From where the finger went down, so the content follows it including the drag threshold.
        dragStartPointer = PointerInContentParent(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !content.Exists()) return;
        var moved = PointerInContentParent(eventData.Position) - dragStartPointer;
        if (!horizontal) moved.X = 0f;
        if (!vertical) moved.Y = 0f;
        content.AnchoredPosition = dragStartContent + moved;
        if (movement == ScrollMovement.Clamped) Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void OnStart() => TakeBaseline();

    protected override void OnLateFrame()
    {
        if (!content.Exists()) return;
        if (!reportedOnce)
        {
            TakeBaseline();
            return;
        }
        var now = NormalizedPosition;
        if (now == reported) return;
        reported = now;
        onValueChanged.Invoke(now);
    }

    private void TakeBaseline()
    {
        if (!content.Exists()) return;
        reported = NormalizedPosition;
        reportedOnce = true;
    }

    protected override void OnDisabled() => dragging = false;

    private float Normalized(int axis)
    {
        if (!content.Exists()) return axis == 0 ? 0f : 1f;
        var c = content.ScreenRect;
        var v = Viewport.ScreenRect;
        float contentSize = axis == 0 ? c.Width : c.Height;
        float viewSize = axis == 0 ? v.Width : v.Height;
        float room = contentSize - viewSize;
        if (room <= 0.0001f) return axis == 0 ? 0f : 1f;
        float offset = axis == 0 ? v.Min.X - c.Min.X : v.Min.Y - c.Min.Y;
        return offset / room;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!content.Exists() || !float.IsFinite(value)) return;
        var c = content.ScreenRect;
        var v = Viewport.ScreenRect;
        float room = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (room <= 0.0001f) return;
        float wantMin = (axis == 0 ? v.Min.X : v.Min.Y) - value * room;
        float screenShift = wantMin - (axis == 0 ? c.Min.X : c.Min.Y);
        MoveContentByScreen(axis == 0 ? new Vector2(screenShift, 0f) : new Vector2(0f, screenShift));
    }

    /// <summary>Keeps the content covering the viewport; smaller content sits at the viewport's top left.</summary>
    private void Clamp()
    {
        var c = content!.ScreenRect;
        var v = Viewport.ScreenRect;
        var shift = Vector2.Zero;
        if (horizontal) shift.X = ClampShift(c.Min.X, c.Max.X, v.Min.X, v.Max.X, alignHigh: false);
        if (vertical) shift.Y = ClampShift(c.Min.Y, c.Max.Y, v.Min.Y, v.Max.Y, alignHigh: true);
        if (shift != Vector2.Zero) MoveContentByScreen(shift);
    }

    private static float ClampShift(float cMin, float cMax, float vMin, float vMax, bool alignHigh)
    {
        if (cMax - cMin <= vMax - vMin) return alignHigh ? vMax - cMax : vMin - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    private void MoveContentByScreen(Vector2 screenShift)
    {
        var parent = content!.Transform.Parent;
        var local = parent == null
            ? screenShift
            : ToVector2(parent.InverseTransformVector(new Vector3(screenShift, 0f)));
        content.AnchoredPosition += local;
    }

    private Vector2 PointerInContentParent(Vector2 screen)
    {
        var parent = content!.Transform.Parent;
        if (parent == null) return screen;
        return ToVector2(parent.InverseTransformPoint(new Vector3(screen, 0f)));
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
