namespace Platform;

/// <summary>
/// A picture cut from a texture (or standing alone): its rectangle in pixels and its pivot as a
/// fraction of that rectangle. An asset: shared, never copied, by instantiate.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "A sprite needs a positive size.");
        }
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite of a whole texture, pivot at the centre unless given.</summary>
    public static Sprite FromTexture(Texture texture, Vector2? pivot = null, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>A stand-alone sprite of a given size, for content built by code.</summary>
    public static Sprite Blank(string name, float width, float height) =>
        new(name, null, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));

    public string Name { get; }

    public Texture? Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Size => Rect.Size;

    public override string ToString() => Name;
}
