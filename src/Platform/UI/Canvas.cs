namespace Platform.UI;

/// <summary>
/// A screen-space surface for UI widgets. A canvas at the top of a UI hierarchy covers the whole screen
/// (its size is the screen size divided by <see cref="ScaleFactor"/>); disabling it hides and
/// deactivates input for everything under it. Canvases draw in <see cref="SortOrder"/> (higher on top;
/// equal orders by creation order), and widgets within a canvas in hierarchy order. A nested canvas
/// draws with its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Persist] private int sortOrder;
    [Persist] private float scaleFactor = 1f;
    [Persist] private bool overrideSorting;

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>Pixels per canvas unit; widgets keep their units and grow on screen with it.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"{Name}: canvas scale {value} must be positive; kept {scaleFactor}.");
                return;
            }
            if (value == scaleFactor) return;
            scaleFactor = value;
            if (!IsDestroyed) Layout.SyncTree();
        }
    }

    /// <summary>A nested canvas that draws by its own <see cref="SortOrder"/> instead of with its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    public RectLayout Layout => RectLayout.For(Owner);

    /// <summary>At the top of its UI hierarchy: it covers the screen and starts its own draw list.</summary>
    public bool IsRoot => !RectLayout.IsUnderCanvas(Transform);

    /// <summary>The top canvas of this canvas's hierarchy (itself when it is the top one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var top = this;
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var c = p.Owner.GetComponent<Canvas>();
                if (c != null) top = c;
            }
            return top;
        }
    }

    /// <summary>Enabled itself and every canvas above enabled: its widgets are shown.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var c = p.Owner.GetComponent<Canvas>();
                if (c != null && !c.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>Draws as its own list: a top canvas or one that overrides sorting.</summary>
    internal bool StartsDrawList => IsRoot || overrideSorting;

    /// <summary>Order among canvases for drawing and hit tests; the list's first canvas is drawn first.</summary>
    internal int EffectiveSortOrder => StartsDrawList ? sortOrder : RootCanvas.sortOrder;

    protected override void OnWake()
    {
        var ui = Owner.Host.Module<UiSystem>();
        ui.Register(this);
        Layout.SyncTree();
    }

    protected override void OnDestroyed() => Owner.Host.Module<UiSystem>().Unregister(this);
}
