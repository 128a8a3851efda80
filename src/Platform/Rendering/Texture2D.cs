namespace Platform;

/// <summary>A texture with pixels that code may write (small generated pictures); the pixels are kept only when written.</summary>
public sealed class Texture2D : Texture
{
    private Color[]? pixels;

    public Texture2D(int width, int height, string name = "Texture")
        : base(width, height, name)
    {
    }

    /// <summary>How many times written pixels were applied (uploaded, in a drawing engine).</summary>
    public int ApplyCount { get; private set; }

    /// <summary>The colour of a pixel; an unwritten texture reads white, coordinates outside are clamped.</summary>
    public Color GetPixel(int x, int y)
    {
        if (pixels == null) return Color.White;
        return pixels[Index(x, y)];
    }

    public void SetPixel(int x, int y, Color color)
    {
        pixels ??= NewPixels();
        pixels[Index(x, y)] = color;
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        pixels ??= NewPixels();
        Array.Fill(pixels, color);
    }

    public void Apply() => ApplyCount++;

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] EncodeToPng() => PngEncoding.Encode(Width, Height, GetPixel);

    private Color[] NewPixels()
    {
        var p = new Color[Width * Height];
        Array.Fill(p, Color.White);
        return p;
    }

    private int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);
}
