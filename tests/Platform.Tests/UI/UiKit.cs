using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Builds the small UI pieces the tests need, laid out in screen pixels on a scale-1 canvas.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a rectangle whose bottom-left corner sits at the given offset from the parent's bottom-left.</summary>
    public static RectLayout Element(Component parent, string name, Rect rect)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var layout = obj.AddComponent<RectLayout>();
        layout.SetAnchors(Vector2.Zero, Vector2.Zero);
        layout.Pivot = Vector2.Zero;
        layout.SizeOffset = rect.Size;
        layout.AnchoredPosition = rect.Position;
        return layout;
    }

    public static Image Image(Component parent, string name, Rect rect) =>
        Element(parent, name, rect).Owner.AddComponent<Image>();

    public static T Widget<T>(Component parent, string name, Rect rect) where T : Component, new()
    {
        var layout = Element(parent, name, rect);
        layout.Owner.AddComponent<Image>();
        return layout.Owner.AddComponent<T>();
    }

    public static InputSystem Input(this Host host) => host.Module<InputSystem>();

    public static UiSystem Ui(this Host host) => host.Module<UiSystem>();
}

/// <summary>Writes every pointer event it takes into a shared journal as "name:phase".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Journal = new();
    public readonly List<(PointerPhase Phase, Vector2 Position, Vector2 Delta, Vector2 Press, int Id)> Events = new();

    public void OnPointerDown(PointerEventData e) => Note(e);

    public void OnPointerUp(PointerEventData e) => Note(e);

    public void OnPointerClick(PointerEventData e) => Note(e);

    public void OnBeginDrag(PointerEventData e) => Note(e);

    public void OnDrag(PointerEventData e) => Note(e);

    public void OnEndDrag(PointerEventData e) => Note(e);

    public void OnDrop(PointerEventData e) => Note(e);

    private void Note(PointerEventData e)
    {
        Journal.Add(Name + ":" + e.Phase);
        Events.Add((e.Phase, e.Position, e.Delta, e.PressPosition, e.PointerId));
    }
}

/// <summary>Takes only presses (down and up), the way the touch widgets do.</summary>
internal sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public List<string> Journal = new();

    public void OnPointerDown(PointerEventData e) => Journal.Add(Name + ":Down:" + e.PointerId);

    public void OnPointerUp(PointerEventData e) => Journal.Add(Name + ":Up:" + e.PointerId);

    public void OnDrag(PointerEventData e) => Journal.Add(Name + ":Drag:" + e.PointerId + ":" + e.Delta.X);
}
