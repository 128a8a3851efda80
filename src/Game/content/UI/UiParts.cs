namespace Game.Content;

/// <summary>
/// Small builders for interface templates: objects with a rectangle placed against a corner or
/// stretched over their parent, and the usual widgets on them. Sizes are canvas units (pixels at
/// scale 1); positions are the pivot's offset from the anchor point.
/// </summary>
public static class UiParts
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A top-level canvas drawn at a sort order (higher on top).</summary>
    public static Canvas Canvas(SceneObject obj, int sortOrder)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object under a parent with its rectangle anchored at one point of the parent's.</summary>
    public static SceneObject Place(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var layout = obj.AddComponent<RectLayout>();
        layout.SetAnchors(anchor, anchor);
        layout.SizeOffset = size;
        layout.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An object covering a part of its parent given as fractions (0 to 1) of its rectangle.</summary>
    public static SceneObject Span(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var layout = obj.AddComponent<RectLayout>();
        layout.SetAnchors(min, max);
        layout.SizeOffset = Vector2.Zero;
        layout.AnchoredPosition = Vector2.Zero;
        return obj;
    }

    /// <summary>An object covering its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name) => Span(parent, name, Vector2.Zero, Vector2.One);

    /// <summary>An image; decorations do not catch pointers, touch areas do.</summary>
    public static Image Image(SceneObject obj, Color color, bool catchesPointers = false)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointers;
        return image;
    }

    /// <summary>An invisible image that makes the object a touch area.</summary>
    public static Image TouchArea(SceneObject obj) => Image(obj, Color.White.WithAlpha(0f), true);

    public static Text Text(SceneObject obj, string value = "", int fontSize = 24, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A text on its own child object covering the parent, as labels of buttons are.</summary>
    public static Text Label(SceneObject parent, string value = "", int fontSize = 24, string name = "Text") =>
        Text(Fill(parent, name), value, fontSize);

    /// <summary>A button that calls a method by name on a target when tapped.</summary>
    public static Button Button(SceneObject obj, EngineObject target, string method, Color? color = null)
    {
        Image(obj, color ?? Color.White, true);
        var button = obj.AddComponent<Button>();
        button.OnClick.AddPersistentCall(target, method, PersistentArgument.None);
        return button;
    }

    /// <summary>A horizontal slider with a fill rectangle.</summary>
    public static Slider Slider(SceneObject obj, float min, float max, float value, bool interactable = false)
    {
        Image(obj, new Color(0f, 0f, 0f, 0.5f), interactable);
        var fill = Span(obj, "Fill", Vector2.Zero, Vector2.One);
        Image(fill, Color.White);
        var slider = obj.AddComponent<Slider>();
        slider.Interactable = interactable;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill.GetComponent<RectLayout>();
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
