namespace Platform;

/// <summary>
/// A picture asset: a size in pixels and a name. Nothing is drawn, so no pixels are kept; render
/// targets and decoded images derive from it. Shared, never copied, by instantiate.
/// </summary>
public class Texture
{
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        }
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
