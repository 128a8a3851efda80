namespace Platform.UI;

/// <summary>
/// A visible UI widget with a rectangle and a colour. Nothing is drawn; the state is kept for tests and
/// for hit-testing: an active, enabled graphic with <see cref="RaycastTarget"/> set under a shown canvas
/// catches pointers inside its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Persist] private Color color = Color.White;
    [Persist] private bool raycastTarget = true;
    private RectLayout? layout;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The rectangle of the graphic's object, added when it has none.</summary>
    public RectLayout Layout
    {
        get
        {
            if (!layout.Exists()) layout = RectLayout.For(Owner);
            return layout;
        }
    }

    /// <summary>The nearest canvas above (or on) the graphic's object, active or not.</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Drawn: active, enabled and under a shown canvas.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var canvas = Canvas;
            return canvas != null && canvas.IsShown;
        }
    }

    /// <summary>The colour's opacity times the opacities of the canvas groups above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            CanvasGroup.Combine(Transform, out float groups, out _, out _);
            return color.A * groups;
        }
    }

    /// <summary>Sets only the colour's opacity.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);
}
