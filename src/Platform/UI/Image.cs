namespace Platform.UI;

/// <summary>A sprite shown in a rectangle, optionally filled in part (a reload sweep, a progress bar).</summary>
public sealed class Image : Graphic
{
    [Persist] private Sprite? sprite;
    [Persist] private ImageType type;
    [Persist] private FillMethod fillMethod = FillMethod.Radial360;
    [Persist] private float fillAmount = 1f;
    [Persist] private int fillOrigin;
    [Persist] private bool fillClockwise = true;
    [Persist] private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The shown part of a filled image, kept in [0, 1]; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error($"{Name}: fill amount NaN ignored; kept {fillAmount}.");
                return;
            }
            fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The edge or corner the fill starts from (0 is left, bottom or the bottom corner, by method).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Gives the rectangle the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) Layout.Size = sprite.Rect.Size;
    }
}
