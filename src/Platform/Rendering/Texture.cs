namespace Platform;

/// <summary>A picture asset: only its name and size matter here, nothing is sampled.</summary>
public abstract class Texture
{
    protected Texture(int width, int height, string name)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs at least one pixel, not {width} x {height}.");
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
