namespace Platform;

/// <summary>A rectangle of a texture shown by the interface (a picture of a weapon, a button face).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Rect rect, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public Sprite(string name, Texture texture)
        : this(name, texture, new Rect(0f, 0f, texture.Width, texture.Height))
    {
    }

    public string Name { get; set; }

    public Texture? Texture { get; }

    /// <summary>The pixel rectangle inside the texture, y up.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public override string ToString() => Name;
}
