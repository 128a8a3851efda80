/*
 * Resizes the owner's RectLayout so that its width divided by its height matches a stored ratio.
 * Both setters, enabling and the late-frame hook lead to Apply, which picks a target size from the
 * mode and passes it to SetIfChanged. The two single-axis modes keep one side of the current size
 * and derive the other, while the parent modes also reset anchors and position.
 */
namespace Platform.UI;

/// <summary>How an aspect-ratio fitter sizes its rectangle.</summary>
public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent.</summary>
    FitInParent,

    /// <summary>As small as covers the parent.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its object's rectangle at a width-to-height ratio, checked when enabled, when changed and after each frame's updates.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    [Persist] private AspectMode mode;
    [Persist] private float aspectRatio = 1f;

    public AspectMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            Apply();
        }
    }

    /// <summary>Width over height; must be positive.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // The negated comparison also catches NaN, which fails every ordering test; a refused
            // value keeps the old ratio and skips Apply.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"{Name}: aspect ratio {value} must be positive; kept {aspectRatio}.");
                return;
            }
            aspectRatio = value;
            Apply();
        }
    }

    /// <summary>Sizes the rectangle now.</summary>
    public void Apply()
    {
        if (IsDestroyed || mode == AspectMode.None) return;
        var layout = RectLayout.For(Owner);
        var size = layout.Size;
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
                SetIfChanged(layout, new Vector2(size.X, size.X / aspectRatio));
                break;
            case AspectMode.HeightControlsWidth:
                SetIfChanged(layout, new Vector2(size.Y * aspectRatio, size.Y));
                break;
            default:
            {
                var parent = layout.ParentFrame().Size;
                bool fit = mode == AspectMode.FitInParent;
                // With ratio 1 in a 200 x 100 parent, wide is true: fitting takes the height and
                // gives 100 x 100, covering takes the width and gives 200 x 200. A parent of zero
                // height counts as not wide, which avoids dividing by it.
                bool wide = parent.Y > 0f && parent.X / parent.Y > aspectRatio;
                var want = wide == fit
                    ? new Vector2(parent.Y * aspectRatio, parent.Y)
                    : new Vector2(parent.X, parent.X / aspectRatio);
                if (layout.AnchorMin != Vector2.Zero || layout.AnchorMax != Vector2.One) layout.SetAnchors(Vector2.Zero, Vector2.One);
                if (layout.AnchoredPosition != Vector2.Zero) layout.AnchoredPosition = Vector2.Zero;
                SetIfChanged(layout, want);
                break;
            }
        }
    }

    protected override void OnEnabled() => Apply();

    protected override void OnLateFrame() => Apply();

    /// <summary>
    /// Apply runs on every late frame, so a difference within 0.0001 units (1e-8 squared) is not
    /// written again.
    /// </summary>
    private static void SetIfChanged(RectLayout layout, Vector2 want)
    {
        if (Vector2.DistanceSquared(layout.Size, want) > 1e-8f) layout.Size = want;
    }
}
