namespace Platform.UI;

/// <summary>
/// A choice of one option from a list. Setting a different value shows its caption and then fires
/// <see cref="OnValueChanged"/> once; setting the same value fires nothing. A tap opens the list on top of
/// everything (items one below the other under the dropdown, each the dropdown's height unless
/// <see cref="ItemHeight"/> is set); tapping an item chooses it, tapping anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sort order of the open list's canvas, above ordinary canvases.</summary>
    public const int ListSortOrder = 30000;

    [Persist] private List<DropdownOption> options = new();
    [Persist] private int value;
    [Persist] private Text? captionText;
    [Persist] private Image? captionImage;
    [Persist] private float itemHeight;
    [Persist] private UiEvent<int> onValueChanged = new();
    private SceneObject? list;
    private SceneObject? blocker;
    private readonly List<RectLayout> items = new();

    public UiEvent<int> OnValueChanged => onValueChanged;

    /// <summary>The options; after changing the list directly, call <see cref="RefreshShownValue"/>.</summary>
    public List<DropdownOption> Options => options;

    /// <summary>The chosen index, kept within the options; a different value fires the event once.</summary>
    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The text showing the chosen option's caption.</summary>
    public Text? CaptionText
    {
        get => captionText;
        set
        {
            captionText = value;
            RefreshShownValue();
        }
    }

    public Image? CaptionImage
    {
        get => captionImage;
        set
        {
            captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>Height of one item of the open list in canvas units; 0 takes the dropdown's own height.</summary>
    public float ItemHeight
    {
        get => itemHeight;
        set => itemHeight = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The caption of the chosen option, or empty without options.</summary>
    public string CaptionOfValue => value >= 0 && value < options.Count ? options[value].Text : "";

    public bool IsExpanded => list.Exists();

    /// <summary>The items of the open list, in option order; empty while closed.</summary>
    public IReadOnlyList<RectLayout> Items => items;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    public void AddOptions(IEnumerable<string> captions)
    {
        foreach (var c in captions) options.Add(new DropdownOption(c));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> entries)
    {
        foreach (var e in entries) options.Add(e);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0 without an event.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption text and image.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText.Exists()) captionText.Value = option?.Text ?? "";
        if (captionImage.Exists())
        {
            captionImage.Sprite = option?.Image;
            captionImage.Enabled = option?.Image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Show();

    /// <summary>Opens the list, as a tap does (not while inactive, disabled or not interactable).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        var canvas = Owner.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null)
        {
            Log.Warning($"{Name}: a dropdown needs a canvas above it to open its list.");
            return;
        }
        float scale = canvas.ScaleFactor;
        var own = RectLayout.For(Owner).ScreenRect;
        float rowHeight = itemHeight > 0f ? itemHeight : own.Height / scale;

        blocker = Overlay(canvas, "Dropdown Blocker", ListSortOrder - 1);
        var blockerLayout = RectLayout.For(blocker);
        blockerLayout.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Source = this;

        list = Overlay(canvas, "Dropdown List", ListSortOrder);
        var listLayout = RectLayout.For(list);
        listLayout.SetAnchors(Vector2.Zero, Vector2.Zero);
        listLayout.Pivot = new Vector2(0f, 1f);
        listLayout.SizeOffset = new Vector2(own.Width / scale, rowHeight * options.Count);
        listLayout.AnchoredPosition = new Vector2(own.X / scale, own.Y / scale);
        list.AddComponent<Image>();

        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var item = new SceneObject("Item " + i + ": " + options[i].Text);
            item.Transform.SetParent(list.Transform, false);
            var layout = RectLayout.For(item);
            layout.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            layout.Pivot = new Vector2(0.5f, 1f);
            layout.SizeOffset = new Vector2(0f, rowHeight);
            layout.AnchoredPosition = new Vector2(0f, -i * rowHeight);
            var image = item.AddComponent<Image>();
            image.Sprite = options[i].Image;
            var entry = item.AddComponent<DropdownItem>();
            entry.Source = this;
            entry.Index = i;

            var label = new SceneObject("Item Label");
            label.Transform.SetParent(item.Transform, false);
            RectLayout.For(label).Stretch();
            label.AddComponent<Text>().Value = options[i].Text;
            items.Add(layout);
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        items.Clear();
        Close(ref list);
        Close(ref blocker);
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int requested, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(requested, 0, options.Count - 1);
        if (v != requested) Log.Warning($"{Name}: option {requested} is out of range (0 to {options.Count - 1}); {v} taken.");
        if (v == value) return;
        value = v;
        // The caption changes first: handlers read it.
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    private static SceneObject Overlay(Canvas root, string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.SetAsLastSibling();
        var canvas = obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = sortOrder;
        return obj;
    }

    private static void Close(ref SceneObject? obj)
    {
        if (obj.Exists())
        {
            // Gone for input at once; the objects go at the end of the frame.
            obj.SetActive(false);
            World.Destroy(obj);
        }
        obj = null;
    }

    protected override void OnWake()
    {
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected override void OnDestroyed() => Hide();
}
